using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// One part of a character (states, animation, locomotion ...). Modules reach one another through fields that the
/// character's own container injects; code outside the character uses <see cref="ActorInstaller.GetModule{T}"/>.
/// </summary>
public abstract class ActorModule : Component
{
    /// <summary>Binds this module in the character's container under its concrete type and every interface it implements.</summary>
    public virtual void Bind(DiContainer container) =>
        container.BindInterfacesAndSelfTo(GetType()).FromInstance(this).AsSingle().NonLazy();

    /// <summary>What keeps this module from working as authored (checked once when the character is built), or null.</summary>
    public virtual string? FindAuthoringProblem() => null;

    /// <summary>The module's one-time initialisation, at the character's first activation, in module order.</summary>
    public abstract void InitializeModule();
}
