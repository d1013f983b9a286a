/*
 * Checks Color parsing, byte conversion and arithmetic, and the Matrices helpers for building,
 * applying and inverting transforms. The tests are independent and compare with values worked out
 * by hand; matrix results go through MathAssert.Near or a rounded comparison because rotation and
 * projection are not exact in floats.
 */
using System.Numerics;

namespace Zoo.Engine.Tests.Mathematics;

public class ColorAndMatrixTests
{
    /// <summary>
    /// Six digits give alpha 255 and eight carry alpha last, so 80 is 128. The hash is optional,
    /// case does not matter and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("336699", 51, 102, 153, 255)]
    [InlineData(" #010203FF ", 1, 2, 3, 255)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        Assert.Equal(color, Color.FromHex(hex));
    }

    /// <summary>
    /// "#+12345" has the right length, but a sign is not a hex digit; only one leading hash is
    /// accepted. On failure the out colour is Clear.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("##123456")]
    public void Malformed_hex_is_rejected(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var color));
        Assert.Equal(Color.Clear, color);
        Assert.Throws<FormatException>(() => Color.FromHex(hex!));
    }

    [Fact]
    public void Bytes_round_trip_and_clamp()
    {
        for (var i = 0; i < 256; i++)
        {
            var b = (byte)i;
            Assert.Equal((b, b, b, b), Color.FromBytes(b, b, b, b).ToBytes());
        }

        // Channels clamp to 0..1 before scaling; 0.5 * 255 = 127.5 rounds up to 128, and NaN
        // becomes 0.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)0), new Color(2f, -1f, 0.5f, float.NaN).ToBytes());
    }

    [Fact]
    public void Colour_arithmetic()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        // Scaling by a number also scales alpha, and neither products nor sums are clamped: the
        // two opaque colours added below reach alpha 2.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.Red * Color.Green);
        Assert.Equal(new Color(1f, 1f, 0f, 2f), Color.Red + Color.Green);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1f), Color.Grey.ToVector4());
        Assert.Equal(1f, Color.White.Grayscale, 4);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f));
        Assert.Equal(Color.Cyan, Color.FromHsv(0.5f, 1f, 1f));
    }

    [Fact]
    public void Trs_scales_then_rotates_then_translates()
    {
        var m = Matrices.Trs(new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), new Vector3(2, 2, 2));
        // Worked through: (0, 0, 1) scales to (0, 0, 2), turns to (2, 0, 0) and moves by (1, 2, 3)
        // to (3, 2, 3). MultiplyVector leaves out the move.
        MathAssert.Near(new Vector3(3, 2, 3), Matrices.MultiplyPoint(m, Vector3.UnitZ));
        MathAssert.Near(new Vector3(2, 0, 0), Matrices.MultiplyVector(m, Vector3.UnitZ));

        Assert.True(Matrices.TryInverse(m, out var inverse));
        MathAssert.Near(Vector3.UnitZ, Matrices.MultiplyPoint(inverse, new Vector3(3, 2, 3)));
    }

    [Fact]
    public void Singular_matrix_has_no_inverse_and_gives_identity()
    {
        // A Y scale of zero flattens space, so the determinant is 0 and no inverse exists.
        var flat = Matrices.Trs(Vector3.One, Quat.Identity, new Vector3(1, 0, 1));
        Assert.False(Matrices.TryInverse(flat, out var inverse));
        Assert.Equal(Matrix4x4.Identity, inverse);
        Assert.Equal(Matrix4x4.Identity, Matrices.Inverse(flat));
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_for_projections()
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1f, 1f, 100f);
        // The near plane maps to depth 0 and the far plane to 1. At z = -100 both the raw z and w
        // are 100, so without the division the result would be 100.
        Assert.Equal(0f, Matrices.MultiplyPoint(projection, new Vector3(0, 0, -1)).Z, 4);
        Assert.Equal(1f, Matrices.MultiplyPoint(projection, new Vector3(0, 0, -100)).Z, 4);
    }
}
