/*
 * Exercises the character core in a headless world that moves on when a frame is stepped:
 * injection between modules, temporary values, and the state machine. Each test builds its own
 * ActorWorld, and the module and state tests fill their characters inside the Character callback,
 * so the components exist before the character is used. The nested classes serve as probes:
 * modules expose what was injected into them, and JournalState writes its callbacks into a list.
 * State tests pass one list to several states, and one also lets the StateChanged handler write
 * there, so comparing that list checks the order of calls across objects.
 */
using System.Collections;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorCoreTests
{
    public interface IProbe
    {
    }

    /// <summary>A module that records its injected neighbours and its initialisation.</summary>
    public sealed class ProbeModule : ActorModule, IProbe
    {
        /// <summary>
        /// Field type decides what is injected: a sibling module here, then the actor under its
        /// base type, then the same actor under its concrete type.
        /// </summary>
        [Inject]
        public StateMachineModule Machine = null!;

        [Inject]
        public ActorBase Root = null!;

        [Inject]
        public PlainActor ConcreteRoot = null!;

        /// <summary>
        /// A counter instead of a flag, so that a second initialisation would show up as 2.
        /// </summary>
        public int Initialized;

        public override void InitializeModule() => Initialized++;
    }

    public sealed class ListenerModule : ActorModule
    {
        /// <summary>
        /// Asks for the interface, so it is filled only if a module is also bound under the
        /// interfaces it implements.
        /// </summary>
        [Inject]
        public IProbe Probe = null!;

        public override void InitializeModule()
        {
        }
    }

    /// <summary>A state that journals its calls; its routine logs, waits a frame, and may change state from inside.</summary>
    public sealed class JournalState : StateBase
    {
        /// <summary>
        /// StateID reads this field, which lets one class play several states. Id and Journal must
        /// both be set before the machine initialises the state, because the callbacks write to
        /// Journal without a null check.
        /// </summary>
        public ActorStates Id;
        public List<string> Journal = null!;
        /// <summary>
        /// None means that the routine leaves the machine alone; another value makes the first
        /// stretch request that state.
        /// </summary>
        public ActorStates ChangeFromRoutine = ActorStates.None;

        public override ActorStates StateID => Id;

        public override void OnInitializeState() => Journal.Add($"{Id}.init");

        public override void OnDestroyState() => Journal.Add($"{Id}.destroy");

        /// <summary>
        /// Records the machine's IDs as seen from inside the start callback, where the current
        /// state still reads None: going from Idle to Walk logs "cur=None prev=Idle".
        /// </summary>
        public override void OnStartState() => Journal.Add($"{Id}.start cur={StateMachine.CurrentStateID} prev={StateMachine.PreviousStateID}");

        /// <summary>
        /// Everything up to the yield runs in the pass that starts the routine, and the last line
        /// only if the routine is resumed on a later frame.
        /// </summary>
        public override IEnumerator StepByStep()
        {
            Journal.Add($"{Id}.routine");
            if (ChangeFromRoutine != ActorStates.None)
            {
                // The change runs to its end inside this call. An iterator cannot be cut off in
                // the middle of a pass, so control comes back here and the next entry is still
                // written, although this state has already ended.
                StateMachine.ChangeState(ChangeFromRoutine);
                Journal.Add($"{Id}.rest-of-pass");
            }

            yield return null;
            Journal.Add($"{Id}.routine-after-frame");
        }

        public override void OnUpdateState()
        {
        }

        public override void OnEndState() => Journal.Add($"{Id}.end");
    }

    /// <summary>
    /// Puts the state on a child object of its own, so a test can switch off one state without
    /// touching the others. The parent must already belong to a scene. Fields are filled after
    /// AddComponent, so this relies on initialisation coming later.
    /// </summary>
    private static JournalState State(SceneObject parent, ActorStates id, List<string> journal)
    {
        var obj = parent.Scene!.CreateObject(id.ToString(), parent.Transform);
        var state = obj.AddComponent<JournalState>();
        state.Id = id;
        state.Journal = journal;
        return state;
    }

    [Fact]
    public void Modules_share_the_characters_container_and_are_found_by_exact_type_only()
    {
        using var world = ActorWorld.Build();
        ProbeModule? hidden = null;
        var actor = world.Character<PlainActor>("Visitor", root =>
        {
            root.AddComponent<StateMachineModule>();
            root.AddComponent<ProbeModule>();
            root.AddComponent<ListenerModule>();
            // The inner object stays active itself; only its parent is off. The probe on it
            // therefore tests activity through the hierarchy, not just the object's own flag.
            var off = world.Scene.CreateObject("Off", root.Transform);
            off.SetActive(false);
            hidden = world.Scene.CreateObject("Deeper", off.Transform).AddComponent<ProbeModule>();
        });
        // A second character with the same module type shows that the container belongs to one
        // character: a shared one could hand the probe the wrong state machine.
        var other = world.Character<PlainActor>("Other", root => root.AddComponent<StateMachineModule>());
        world.Host.StepFrame();

        var installer = actor.ActorInstaller!;
        var probe = installer.GetModule<ProbeModule>()!;
        Assert.Same(installer.GetModule<StateMachineModule>(), probe.Machine);
        Assert.Same(actor, probe.Root);
        Assert.Same(actor, probe.ConcreteRoot);
        Assert.Same(probe, installer.GetModule<ListenerModule>()!.Probe);
        Assert.NotSame(other.ActorInstaller!.GetModule<StateMachineModule>(), probe.Machine);

        // Base types find nothing here, although injection did fill the ActorBase field: lookup by
        // GetModule and injection follow different rules.
        Assert.Null(installer.GetModule<ActorBase>());
        Assert.Null(installer.GetModule<ActorModule>());
        // The actor is itself listed as a module, which explains the count of four: actor, state
        // machine, probe and listener.
        Assert.Same(actor, installer.GetModule<PlainActor>());

        // A module on a switched-off child is neither listed nor initialised.
        Assert.Equal(4, installer.Modules.Count);
        Assert.DoesNotContain(hidden!, installer.Modules);
        Assert.Equal(0, hidden!.Initialized);
        Assert.Equal(1, probe.Initialized);

        // Initialisation runs once, also across a despawn and a spawn.
        actor.Despawn();
        actor.Spawn(null, 3);
        world.Host.StepFrame();
        installer.TryInitializeActor();
        Assert.Equal(1, probe.Initialized);
    }

    [Fact]
    public void Temporary_values_survive_despawn_and_read_as_default_when_unset_or_of_another_type()
    {
        using var world = ActorWorld.Build();
        var actor = world.Character<PlainActor>("Visitor");
        var point = world.Scene.CreateObject("Point").Transform;

        // Nothing has been stored under this key yet, so the read falls back to false.
        Assert.False(actor.GetTemp<bool>(ActorTempValues.CanEnterIdle));
        actor.SetTemp(ActorTempValues.CanReactToDamage, true);
        actor.SetTemp(ActorTempValues.LastStayPoint, point);
        actor.Despawn();
        Assert.False(actor.SceneObject.ActiveSelf);
        actor.Spawn(point, 7);
        Assert.True(actor.SceneObject.ActiveSelf);

        Assert.True(actor.GetTemp<bool>(ActorTempValues.CanReactToDamage));
        Assert.Same(point, actor.GetTemp<Transform>(ActorTempValues.LastStayPoint));
        // Asking with the wrong type gives that type's default, false for bool and null for
        // Transform, and does not throw.
        Assert.False(actor.GetTemp<bool>(ActorTempValues.LastStayPoint));
        Assert.Null(actor.GetTemp<Transform>(ActorTempValues.CanReactToDamage));
    }

    [Fact]
    public void A_change_ends_the_old_state_starts_the_new_one_and_runs_its_first_stretch_before_the_event()
    {
        using var world = ActorWorld.Build();
        var journal = new List<string>();
        StateMachineModule machine = null!;
        world.Character<PlainActor>("Visitor", root =>
        {
            machine = root.AddComponent<StateMachineModule>();
            machine._firstState = ActorStates.Idle;
            State(root, ActorStates.Idle, journal);
            State(root, ActorStates.Walk, journal);
            var off = State(root, ActorStates.Knockout, journal);
            off.SceneObject.SetActive(false);
        });
        // Subscribed before the first frame is stepped, otherwise the change from None to Idle
        // would be missed.
        machine.StateChanged += (prev, cur) => journal.Add($"changed {prev}->{cur}");
        world.Host.StepFrame();

        // Both active states are initialised before the first one starts, so a start callback can
        // count on its siblings being ready.
        Assert.Equal(new[] { "Idle.init", "Walk.init", "Idle.start cur=None prev=None", "Idle.routine", "changed None->Idle" }, journal);

        journal.Clear();
        // Changing to the current state does nothing: no end, no restart and no event.
        machine.ChangeState(ActorStates.Idle);
        Assert.Empty(journal);

        machine.ChangeState(ActorStates.Walk);
        Assert.Equal(new[] { "Idle.end", "Walk.start cur=None prev=Idle", "Walk.routine", "changed Idle->Walk" }, journal);
        // One match among the arguments is enough, and an empty list matches nothing.
        Assert.True(machine.IsState(ActorStates.Knockout, ActorStates.Walk));
        Assert.False(machine.IsState());
        Assert.True(machine.IsPreviousState(ActorStates.Idle));

        // A state on a switched-off object is not collected: the change is refused with the log line.
        journal.Clear();
        using (var log = Log.Capture())
        {
            machine.ChangeState(ActorStates.Knockout);
            Assert.Contains("StateMachine There is no such stateID: Knockout", log.Errors);
        }

        Assert.False(machine.CanChangeTo(ActorStates.Knockout));
        Assert.Equal(ActorStates.Walk, machine.CurrentStateID);
        Assert.Equal(ActorStates.Idle, machine.PreviousStateID);
        Assert.Empty(journal);

        world.Host.StepFrames(2);
        // Comparing the whole list also proves that Idle's routine was stopped by the change,
        // since it would have added its own entry.
        Assert.Equal(new[] { "Walk.routine-after-frame" }, journal);
    }

    [Fact]
    public void A_routine_that_changes_state_never_resumes_and_despawn_keeps_the_state_without_ending_it()
    {
        using var world = ActorWorld.Build();
        var journal = new List<string>();
        StateMachineModule machine = null!;
        var actor = world.Character<PlainActor>("Visitor", root =>
        {
            machine = root.AddComponent<StateMachineModule>();
            State(root, ActorStates.Idle, journal).ChangeFromRoutine = ActorStates.Walk;
            State(root, ActorStates.Walk, journal);
        });

        // No first state is set and no frame has been stepped, so this call alone brings the
        // machine into Idle.
        machine.ChangeState(ActorStates.Idle);
        Assert.Equal(ActorStates.Walk, machine.CurrentStateID);
        // Walk's complete entry is nested between two lines of Idle's routine, because the inner
        // change finishes before the outer call goes on.
        Assert.Equal(new[] { "Idle.init", "Walk.init", "Idle.start cur=None prev=None", "Idle.routine", "Idle.end", "Walk.start cur=None prev=Idle", "Walk.routine", "Idle.rest-of-pass" }, journal);

        // Despawned at once: the held state stays current, is not ended, and its routine does not go on.
        actor.Despawn();
        world.Host.StepFrames(3);
        Assert.Equal(ActorStates.Walk, machine.CurrentStateID);
        Assert.DoesNotContain("Idle.routine-after-frame", journal);
        Assert.DoesNotContain("Walk.end", journal);
        Assert.DoesNotContain("Walk.routine-after-frame", journal);
    }

    [Fact]
    public void A_state_entered_from_another_states_first_stretch_has_its_routine_stopped_by_the_next_change()
    {
        using var world = ActorWorld.Build();
        var journal = new List<string>();
        StateMachineModule machine = null!;
        world.Character<PlainActor>("Visitor", root =>
        {
            machine = root.AddComponent<StateMachineModule>();
            State(root, ActorStates.Idle, journal).ChangeFromRoutine = ActorStates.Walk;
            State(root, ActorStates.Walk, journal);
            State(root, ActorStates.Knockout, journal);
        });

        // Idle's first stretch turns to Walk at once (as a walk to a point with no point free turns to leaving).
        machine.ChangeState(ActorStates.Idle);
        Assert.Equal(ActorStates.Walk, machine.CurrentStateID);

        // No frame passes between the two changes, so Walk's routine is still waiting at its
        // yield. The machine must hold Walk's routine here and not Idle's, although Idle's outer
        // call returned last; otherwise Walk would resume after having ended.
        machine.ChangeState(ActorStates.Knockout);
        world.Host.StepFrames(3);

        Assert.Contains("Walk.end", journal);
        // Shows that the stepped frames do resume a live routine, which gives the two absences
        // below their meaning.
        Assert.Contains("Knockout.routine-after-frame", journal);
        Assert.DoesNotContain("Walk.routine-after-frame", journal);
        Assert.DoesNotContain("Idle.routine-after-frame", journal);
    }
}
