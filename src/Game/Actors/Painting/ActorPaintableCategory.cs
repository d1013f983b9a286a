namespace Veltrane.Actors;

/// <summary>What a character's paint layer holds; a brush paints only the layers of its own category.</summary>
public enum ActorPaintableCategory
{
    Default = 0,
    Hair = 1,
    Bruises = 2,
    Shit = 3,
}
