using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>
/// A small distance check for scenes without the shared one: each frame it tests every active
/// <see cref="SimpleCheckAgent"/> against every active <see cref="SimpleCheckArea"/> of its scene and raises
/// enter and leave once per agent and area. Agents standing in an area when the checker starts count as already
/// inside: they raise nothing until they leave.
/// </summary>
[ExecutionOrder(-999)]
public sealed class SimpleAreaChecker : Component, IDistanceCheckEvents
{
    private readonly List<SimpleCheckAgent> _agents = new();
    private readonly List<SimpleCheckArea> _areas = new();
    private readonly HashSet<(SimpleCheckAgent Agent, SimpleCheckArea Area)> _inside = new();
    private readonly HashSet<(SimpleCheckAgent Agent, SimpleCheckArea Area)> _now = new();
    private readonly List<(SimpleCheckAgent Agent, SimpleCheckArea Area)> _changes = new();

    public event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentInArea;

    public event Action<IDistanceCheckAgent, IDistanceCheckArea>? OnAgentLeaveArea;

    /// <summary>Runs one check now (also run every frame).</summary>
    public void Check() => Check(raise: true);

    protected override void OnStart() => Check(raise: false);

    protected override void OnUpdate() => Check(raise: true);

    private void Check(bool raise)
    {
        _agents.Clear();
        _areas.Clear();
        var scene = SceneObject.Scene;
        scene.FindObjectsOfType(_agents);
        scene.FindObjectsOfType(_areas);
        _now.Clear();
        foreach (var agent in _agents)
        {
            if (!agent.IsActiveAndEnabled)
            {
                continue;
            }

            var p = agent.Transform.Position;
            foreach (var area in _areas)
            {
                if (area.IsActiveAndEnabled && area.Contains(p))
                {
                    _now.Add((agent, area));
                }
            }
        }

        _changes.Clear();
        foreach (var pair in _inside)
        {
            if (!_now.Contains(pair))
            {
                _changes.Add(pair);
            }
        }

        foreach (var pair in _changes)
        {
            _inside.Remove(pair);
            if (raise)
            {
                OnAgentLeaveArea?.Invoke(pair.Agent, pair.Area);
            }
        }

        _changes.Clear();
        foreach (var pair in _now)
        {
            if (_inside.Add(pair))
            {
                _changes.Add(pair);
            }
        }

        if (!raise)
        {
            return;
        }

        foreach (var pair in _changes)
        {
            OnAgentInArea?.Invoke(pair.Agent, pair.Area);
        }
    }
}
