namespace Zoo.Engine.Raylib;

/// <summary>The last frame's draw calls by pass: skinned characters, other opaque draws, outline shells, particles and lines, transparent draws, the stencil outline pass and command buffers.</summary>
public readonly record struct DrawCallBreakdown(int Skinned, int Opaque, int Shells, int Particles, int Transparent, int Outlines, int Commands)
{
    public override string ToString() =>
        $"skinned {Skinned}, opaque {Opaque}, shells {Shells}, particles {Particles}, transparent {Transparent}, outlines {Outlines}, commands {Commands}";
}
