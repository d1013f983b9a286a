using Zoo.Engine;

/// <summary>A food eaten bite by bite by an <see cref="Veltrane.Zoo.EaterMouth"/>; the bite sounds follow the eater.</summary>
public interface IEdibleFood
{
    void Bite(Transform soundParent);
}
