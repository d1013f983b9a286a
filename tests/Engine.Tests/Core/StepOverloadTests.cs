using Zoo.Engine;
using Zoo.Engine.Diagnostics;

namespace Zoo.Engine.Tests.Core;

public sealed class StepOverloadTests
{
    /// <summary>Has a per-frame step and, beside it, an overload of the same name with a parameter.</summary>
    private sealed class Overloaded : Component
    {
        public int Frames;

        public void OnUpdate(List<int> values) => values.Add(1);

        protected internal override void OnUpdate() => Frames++;
    }

    /// <summary>Has only the overload: no per-frame step.</summary>
    private sealed class OnlyOverload : Component
    {
        public void OnUpdate(List<int> values) => values.Add(1);
    }

    [Fact]
    public void A_same_named_overload_beside_a_step_neither_hides_the_step_nor_breaks_the_component()
    {
        using var host = new HeadlessHost();
        var overloaded = host.CreateObject("a").AddComponent<Overloaded>();
        host.CreateObject("b").AddComponent<OnlyOverload>();
        host.StepFrames(3);
        Assert.Equal(3, overloaded.Frames);
    }

    [Fact]
    public void The_debugger_pause_does_nothing_without_an_attached_debugger()
    {
        Assert.Equal(System.Diagnostics.Debugger.IsAttached && DebugBuild, DebuggerPause.WouldPause);
        if (!System.Diagnostics.Debugger.IsAttached)
        {
            DebuggerPause.Request(); // returns at once
        }
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif
}
