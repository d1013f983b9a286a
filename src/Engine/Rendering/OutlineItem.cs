using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>One outline shell of a frame: a mesh, where it is, and the outline's colour and width in pixels (a skinned one with its palette and blend-shape weights).</summary>
public readonly record struct OutlineItem(Mesh Mesh, Matrix4x4 World, Color Color, float Width, Matrix4x4[]? Skin = null, float[]? Shapes = null);
