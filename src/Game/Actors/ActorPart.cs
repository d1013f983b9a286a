using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// Marks an object that belongs to a character but lies outside its hierarchy (the ragdoll's container leaves the
/// character when it is created): what an item hits there still leads to the character.
/// </summary>
public sealed class ActorPart : Component
{
    public SceneObject? _actorRoot;

    public ActorInstaller? Installer => _actorRoot is { IsDestroyed: false } root ? root.GetComponent<ActorInstaller>() : null;

    public ActorBase? Actor => _actorRoot is { IsDestroyed: false } root ? root.GetComponent<ActorBase>() : null;

    /// <summary>The character's installer among <paramref name="obj"/> and its parents, or through the part they belong to.</summary>
    public static ActorInstaller? InstallerOf(SceneObject? obj) =>
        obj == null ? null : obj.GetComponentInParent<ActorInstaller>() ?? obj.GetComponentInParent<ActorPart>()?.Installer;

    /// <summary>The character's root module among <paramref name="obj"/> and its parents, or through the part they belong to.</summary>
    public static ActorBase? ActorOf(SceneObject? obj) =>
        obj == null ? null : obj.GetComponentInParent<ActorBase>() ?? obj.GetComponentInParent<ActorPart>()?.Actor;
}
