/*
 * Tests how materials are sorted into classes that can be drawn together as instances. ClassOf
 * returns the same non-zero number for materials that differ in base colour alone, and 0 for a
 * material that has to be drawn apart. BeginFrame marks the passing of frames, which decides when
 * a material whose values changed may join a class again. The classes live in the InstanceClasses
 * object, so numbers are compared only within one.
 */
using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

public class InstanceClassesTests
{
    private static readonly Shader Known = Shader.Toon;

    private static Material Toon(Color color, Action<Material>? edit = null)
    {
        var m = Material.Toon(color, "Part");
        edit?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Each row holds a label for the failure message, an edit made to the second of two equal
    /// materials, and whether both should still share a class. The row with another order sets the
    /// values the material already has, so the order of setting must not count.
    /// </summary>
    public static TheoryData<string, Action<Material>, bool> Pairs => new()
    {
        { "colour alone", m => m.Color = Color.Red, true },
        { "the same values set in another order", m => { m.SetFloat("_Rim", 0.5f); m.SetFloat("_Bands", 4); }, true },
        { "another float", m => m.SetFloat("_Bands", 2), false },
        { "another texture", m => m.MainTexture = Texture2D.Solid(1, 1, Color.White), false },
        { "a keyword", m => m.EnableKeyword("_HAIR"), false },
        { "another queue", m => m.RenderQueue = 2100, false },
        { "another shader", m => m.Shader = Shader.Unlit, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Materials_share_a_class_when_they_differ_in_their_base_colour_alone(string what, Action<Material> edit, bool shared)
    {
        // Unlit is among the known shaders so that the row that switches to it compares two real
        // classes, not a class with 0.
        var classes = new InstanceClasses(Known, Shader.Unlit);
        var first = Toon(Color.White, m => { m.SetFloat("_Bands", 4); m.SetFloat("_Rim", 0.5f); });
        var second = Toon(Color.White, m => { m.SetFloat("_Bands", 4); m.SetFloat("_Rim", 0.5f); edit(m); });

        var a = classes.ClassOf(first, null);
        var b = classes.ClassOf(second, null);

        Assert.NotEqual(0, a);
        Assert.True(shared == (a == b), what);
    }

    /// <summary>
    /// Four lookups, over two materials and two renderers, give a single warning. The repeat is
    /// therefore recognised by something the copies have in common, not by instance. The message
    /// names the root object, not the part that holds the renderer.
    /// </summary>
    [Fact]
    public void A_shader_the_path_does_not_know_draws_apart_with_one_line_naming_its_template()
    {
        using var host = new HeadlessHost();
        var classes = new InstanceClasses(Known);
        using var log = Log.Capture();
        for (var i = 0; i < 2; i++)
        {
            var root = host.CreateObject("Juggler");
            var part = host.CreateObject("Hand");
            part.Transform.SetParent(root.Transform);
            var r = part.AddComponent<MeshRenderer>();
            var odd = new Material(Shader.Find("Custom/Glitter"), "Glitter");

            Assert.Equal(0, classes.ClassOf(odd, r));
            Assert.Equal(0, classes.ClassOf(odd, r));
        }

        var line = Assert.Single(log.Warnings);
        Assert.Contains("'Juggler'", line);
        Assert.Contains("Custom/Glitter", line);
    }

    [Fact]
    public void A_material_whose_values_change_draws_apart_until_they_hold_still_while_colour_changes_keep_its_class()
    {
        var classes = new InstanceClasses(Known);
        var steady = Toon(Color.White);
        var flashing = Toon(Color.Blue);
        var shared = classes.ClassOf(steady, null);
        // This lookup lets the classes record the material's values, so that the edit further down
        // is seen as a change.
        Assert.Equal(shared, classes.ClassOf(flashing, null));

        flashing.Color = Color.Green;
        Assert.Equal(shared, classes.ClassOf(flashing, null));

        flashing.SetColor("_TopColor", new Color(1, 1, 1, 0.5f));
        // The material stays at 0 for SettleFrames frames after the change and gets a class in the
        // frame after those. BeginFrame has to come before the lookup, as it does in the loop.
        for (var f = 0; f < InstanceClasses.SettleFrames; f++)
        {
            classes.BeginFrame();
            Assert.Equal(0, classes.ClassOf(flashing, null));
        }

        classes.BeginFrame();
        var settled = classes.ClassOf(flashing, null);
        Assert.NotEqual(0, settled);
        Assert.NotEqual(shared, settled);
        // A new material with the same values joins the settled class at once, since it has no
        // change to wait out, and its red base colour makes no difference.
        Assert.Equal(settled, classes.ClassOf(Toon(Color.Red, m => m.SetColor("_TopColor", new Color(1, 1, 1, 0.5f))), null));
        Assert.Equal(shared, classes.ClassOf(steady, null));
    }
}
