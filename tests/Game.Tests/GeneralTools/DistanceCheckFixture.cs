/*
 * Builds a headless scene around one distance check system and turns its enter and leave events
 * into strings that tests can compare exactly. The constructor loads the scene and subscribes to
 * the system, so entries collect in Events from the first stepped frame. Tests add agents and
 * areas, change them, then call Step, which advances the host and returns just the entries added
 * meanwhile. Disposing the fixture disposes the host.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

/// <summary>A scene with a distance check system; records every enter and leave event with its frame.</summary>
internal sealed class DistanceCheckFixture : IDisposable
{
    public DistanceCheckFixture()
    {
        // The callback assigns System while the scene loads, and the subscriptions below depend on
        // that having happened.
        Host.LoadScene("distance", scene => System = TestScene.Context(scene).Bind(scene.CreateObject("DistanceCheckSystem").AddComponent<DistanceCheckSystem>()));
        System.OnAgentInArea += (agent, area) => Events.Add($"{Frame}:in:{agent.Name}:{area.Name}");
        System.OnAgentLeaveArea += (agent, area) => Events.Add($"{Frame}:out:{agent.Name}:{area.Name}");
    }

    public HeadlessHost Host { get; } = new();

    public DistanceCheckSystem System { get; private set; } = null!;

    public List<string> Events { get; } = new();

    public long Frame => Host.Time.FrameCount;

    public DistanceCheckAgent Agent(string name, Vector3 position, bool collectAreas = true, bool recordOwnEvents = false)
    {
        var obj = Host.CreateObject(name);
        // The object stays inactive until its pose, flags and handlers are set, so that activation
        // meets a fully configured agent.
        obj.SetActive(false);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<DistanceCheckAgent>();
        agent.collectAreas = collectAreas;
        if (recordOwnEvents)
        {
            agent.OnAgentInArea += area => Events.Add($"{Frame}:own-in:{name}:{area.Name}");
            agent.OnAgentLeaveArea += area => Events.Add($"{Frame}:own-out:{name}:{area.Name}");
        }

        obj.SetActive(true);
        return agent;
    }

    public DistanceCheckArea Area(string name, Vector3 position, Vector3 scale, AreaFormType form = AreaFormType.Sphere, Quaternion? rotation = null, int zone = 0)
    {
        var obj = Host.CreateObject(name);
        obj.SetActive(false);
        obj.Transform.Position = position;
        // A sphere takes its diameter from the x scale, while a box takes a full edge length from
        // each axis.
        obj.Transform.LocalScale = scale;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var area = obj.AddComponent<DistanceCheckArea>();
        area.AreaFormType = form;
        area.AreaZoneType = new AreaZoneType(zone);
        obj.SetActive(true);
        return area;
    }

    public DistanceCheckArea Sphere(string name, Vector3 position, float diameter, int zone = 0) =>
        Area(name, position, new Vector3(diameter), AreaFormType.Sphere, zone: zone);

    /// <summary>Steps frames and returns the events raised during them.</summary>
    public List<string> Step(int frames = 1)
    {
        // Remembering the old count lets Events keep the whole history while the caller sees only
        // the new tail.
        var start = Events.Count;
        Host.StepFrames(frames);
        return Events.Skip(start).ToList();
    }

    public void Dispose() => Host.Dispose();
}
