namespace Zoo.Engine.Injection;

/// <summary>
/// A bound single instance that wants a call when its container starts (in binding order), or, when it is
/// created or bound after the start, right after it has been created and injected.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
