using System.Runtime.CompilerServices;

namespace Zoo.Engine;

/// <summary>
/// One value per host behind a static facade (a pool, a registry): <see cref="Current"/> is the value of the host
/// running on the calling thread (<see cref="GameHost.Running"/>: a frame, a scene's build, a component's steps), or
/// one of the process's own while no host runs, so games in one process never share it.
/// </summary>
public sealed class HostLocal<T>
    where T : class
{
    private readonly ConditionalWeakTable<GameHost, T> _values = new();
    private readonly ConditionalWeakTable<GameHost, T>.CreateValueCallback _create;

    public HostLocal(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = _ => create();
        Outside = create();
    }

    /// <summary>The value of no host: what code running outside every host uses.</summary>
    public T Outside { get; }

    /// <summary>The running host's value, or <see cref="Outside"/>.</summary>
    public T Current => GameHost.Running is { } host ? Of(host) : Outside;

    /// <summary>The value of <paramref name="host"/>, made on first use.</summary>
    public T Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return _values.TryGetValue(host, out var value) ? value : _values.GetValue(host, _create);
    }
}
