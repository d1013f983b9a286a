namespace Veltrane.Batcher;

/// <summary>One bit per merged vertex attribute (texture coordinates one bit per dimension), in merged-vertex order.</summary>
[Flags]
public enum VertexAttributeFlags
{
    Nothing = 0,
    Position = 1,
    Normal = 2,
    Tangent = 4,
    Color = 8,
    TexCoord0_2 = 16,
    TexCoord0_3 = 32,
    TexCoord0_4 = 64,
    TexCoord1_2 = 128,
    TexCoord1_3 = 256,
    TexCoord1_4 = 512,
    TexCoord2_2 = 1024,
    TexCoord2_3 = 2048,
    TexCoord2_4 = 4096,
    TexCoord3_2 = 8192,
    TexCoord3_3 = 16384,
    TexCoord3_4 = 32768,
    BlendWeight = 65536,
    BlendIndices = 131072,
    Instancing = 262144,
}
