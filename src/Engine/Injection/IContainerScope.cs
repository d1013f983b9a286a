namespace Zoo.Engine.Injection;

/// <summary>An injection scope backed by a <see cref="DiContainer"/>; contexts and container-made scopes implement it.</summary>
public interface IContainerScope : IInjectionScope
{
    DiContainer Container { get; }
}
