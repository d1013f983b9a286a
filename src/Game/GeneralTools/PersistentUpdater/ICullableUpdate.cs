namespace GeneralTools;

/// <summary>A visibility source that an <see cref="UpdateHandle"/> can be tied to.</summary>
public interface ICullableUpdate
{
    bool IsVisible { get; }
}
