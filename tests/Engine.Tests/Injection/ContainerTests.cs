/*
 * Specifies the behaviour of DiContainer through small nested types, each shaped to exercise one
 * rule: constructor choice, member injection, error messages, duplicate bindings, parent lookup or
 * lifetime. Tests bind these types in containers of their own, resolve or instantiate them, and
 * compare instances, messages or journal entries. Some types count or record in static fields,
 * which a test has to reset before relying on them.
 */
using Zoo.Engine.Injection;

namespace Zoo.Engine.Tests.Injection;

public sealed class ContainerTests
{
    public interface IClock
    {
    }

    public interface IScore
    {
    }

    /// <summary>
    /// Never bound or implemented here, so a required request for it fails and an optional one
    /// stays null.
    /// </summary>
    public interface IMissing
    {
    }

    public interface IModule
    {
        string Label { get; }
    }

    public sealed class Clock : IClock
    {
        /// <summary>
        /// Shows when the container really constructs a Clock. The start test resets it, since
        /// other tests create clocks too.
        /// </summary>
        public static int Created;

        public Clock() => Created++;
    }

    /// <summary>
    /// Implements two contracts so that a test can check whether both lead to one instance.
    /// </summary>
    public sealed class Score : IScore, IClock
    {
    }

    public sealed class ModuleA : IModule
    {
        public string Label => "a";
    }

    public sealed class ModuleB : IModule
    {
        public string Label => "b";
    }

    /// <summary>Uses the public constructor with the most parameters.</summary>
    public sealed class Game
    {
        /// <summary>
        /// Picking this constructor would leave Clock null and fail the test's comparison with the
        /// bound score.
        /// </summary>
        public Game() => Clock = null!;

        public Game(IClock clock, DiContainer container)
        {
            Clock = clock;
            Container = container;
        }

        public IClock Clock { get; }

        public DiContainer? Container { get; }
    }

    public sealed class MarkedConstructor
    {
        /// <summary>
        /// Has more parameters than the marked constructor, and both could be resolved in the test.
        /// Throwing here proves that [Inject] outranks the parameter count.
        /// </summary>
        public MarkedConstructor(IClock clock, IScore score) => throw new InvalidOperationException("wrong constructor");

        [Inject]
        public MarkedConstructor(IClock clock) => Clock = clock;

        public IClock Clock { get; }
    }

    public abstract class BaseHolder
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so the injector
        /// has to walk up the base types to reach this one.
        /// </summary>
        [Inject]
        private IClock _baseClock = null!;

        public IClock BaseClock => _baseClock;
    }

    public sealed class Holder : BaseHolder
    {
        public readonly List<string> Seen = new();

        [Inject]
        private IScore _score = null!;

        /// <summary>
        /// The nullable annotation makes the dependency optional: with nothing bound, the field is
        /// left as it is and no error is raised.
        /// </summary>
        [Inject]
        private IMissing? _missing = null;

        /// <summary>
        /// The initial value tells "left alone" apart from "overwritten with null" when no string
        /// is bound.
        /// </summary>
        [Inject]
        public string? Optional { get; set; } = "kept";

        [Inject]
        public IClock PrivateSet { get; private set; } = null!;

        /// <summary>
        /// Has no setter, so the value can only arrive through the property's backing field.
        /// </summary>
        [Inject]
        public IScore GetOnly { get; } = null!;

        /// <summary>
        /// A list asks for all bindings of its element type, where a single IModule would be
        /// ambiguous with two of them bound.
        /// </summary>
        [Inject]
        public List<IModule> Modules = null!;

        public IScore Score => _score;

        public IMissing? Missing => _missing;

        /// <summary>
        /// Runs as part of injection and records what it finds. A nullable parameter without a
        /// binding is passed as null, whereas a required one would make the injection fail.
        /// </summary>
        [Inject]
        private void Construct(IClock clock, IMissing? missing)
        {
            // Methods run after fields and properties.
            Seen.Add(_score != null && BaseClock != null && Modules != null ? "fields-first" : "fields-missing");
            Seen.Add(missing == null ? "optional-null" : "optional-set");
        }
    }

    public sealed class NeedsMissingField
    {
        [Inject]
        public IMissing Dependency = null!;
    }

    public sealed class NeedsMissingProperty
    {
        [Inject]
        private IMissing Dependency { get; set; } = null!;
    }

    public sealed class NeedsMissingMethod
    {
        [Inject]
        public void Setup(IMissing dependency)
        {
        }
    }

    /// <summary>
    /// Its only constructor needs IMissing, so the failure comes while the object is being created
    /// and not while its members are filled.
    /// </summary>
    public sealed class NeedsMissingCtor(IMissing dependency)
    {
        public IMissing Dependency { get; } = dependency;
    }

    /// <summary>
    /// Adds one level above the failing type, so that the error has a path to show.
    /// </summary>
    public sealed class Outer(NeedsMissingCtor inner)
    {
        public NeedsMissingCtor Inner { get; } = inner;
    }

    /// <summary>
    /// CycleA needs CycleB and CycleB needs CycleA, so neither can be constructed first.
    /// </summary>
    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB(CycleA a)
    {
        public CycleA A { get; } = a;
    }

    /// <summary>
    /// Mixes both sources of arguments: the clock comes from the container and the label from the
    /// caller.
    /// </summary>
    public sealed class Spawned(IClock clock, string label)
    {
        public IClock Clock { get; } = clock;

        public string Label { get; } = label;
    }

    public sealed class Life : IInitializable, IDisposable
    {
        /// <summary>
        /// Static because the tests create Life with a parameterless constructor and so cannot
        /// inject a list. While it is null, both steps record nothing.
        /// </summary>
        public static List<string>? Journal;

        public string Label = "";

        public Life()
        {
        }

        public void Initialize() => Journal?.Add($"{Label}.init");

        public void Dispose() => Journal?.Add($"{Label}.dispose");
    }

    public sealed class First : IInitializable, IDisposable
    {
        public First(List<string> journal) => Journal = journal;

        public List<string> Journal { get; }

        public void Initialize() => Journal.Add("first.init");

        public void Dispose() => Journal.Add("first.dispose");
    }

    public sealed class Second(List<string> journal) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("second.init");

        public void Dispose() => journal.Add("second.dispose");
    }

    public sealed class Eager
    {
        public static int Created;

        public Eager() => Created++;
    }

    [Fact]
    public void Single_instance_is_shared_by_all_contracts_and_constructor_injection_picks_the_right_constructor()
    {
        var c = new DiContainer();
        // Binds Score, IScore and IClock to one shared instance, which the three resolves below
        // confirm.
        c.BindInterfacesAndSelfTo<Score>().AsSingle();
        c.Bind<Game>().AsSingle();
        c.Bind<MarkedConstructor>();

        var score = c.Resolve<Score>();
        Assert.Same(score, c.Resolve<IScore>());
        Assert.Same(score, c.Resolve<IClock>());
        var game = c.Resolve<Game>();
        Assert.Same(score, game.Clock);
        // The container can be injected although nobody bound it, because it holds itself as a
        // binding.
        Assert.Same(c, game.Container);
        Assert.Same(game, c.Resolve<Game>());
        Assert.Same(score, c.Resolve<MarkedConstructor>().Clock);

        // Interfaces only: the concrete type itself is not a contract.
        var d = new DiContainer();
        d.BindInterfacesTo<Score>();
        Assert.NotNull(d.Resolve<IScore>());
        // TryResolve answers null for an unbound type, where Resolve would throw.
        Assert.Null(d.TryResolve<Score>());
        Assert.Same(d, d.Resolve<DiContainer>());
    }

    [Fact]
    public void Members_are_injected_private_and_inherited_with_optional_ones_left_alone_and_methods_last()
    {
        var c = new DiContainer();
        c.Bind<IClock, Clock>();
        c.Bind<IScore, Score>();
        c.Bind<IModule, ModuleA>();
        c.Bind<IModule, ModuleB>();

        // Holder itself is not bound; Instantiate creates and injects it all the same.
        var h = c.Instantiate<Holder>();
        Assert.Same(c.Resolve<IClock>(), h.BaseClock);
        Assert.Same(c.Resolve<IClock>(), h.PrivateSet);
        Assert.Same(c.Resolve<IScore>(), h.Score);
        Assert.Same(c.Resolve<IScore>(), h.GetOnly);
        Assert.Null(h.Missing);
        Assert.Equal("kept", h.Optional);
        // The list keeps binding order, ModuleA before ModuleB.
        Assert.Equal(new[] { "a", "b" }, h.Modules.Select(m => m.Label));
        Assert.Equal(new[] { "fields-first", "optional-null" }, h.Seen);

        // Inject fills an existing object; Instantiate does not bind what it makes.
        var existing = new Holder();
        c.Inject(existing);
        Assert.Same(c.Resolve<IScore>(), existing.Score);
        Assert.Null(c.TryResolve<Holder>());

        // The extra argument is matched to the string parameter, for which the container has no
        // binding.
        var spawned = c.Instantiate<Spawned>("extra");
        Assert.Equal("extra", spawned.Label);
        Assert.Same(c.Resolve<IClock>(), spawned.Clock);
    }

    /// <summary>
    /// Each row pairs a type with the words its error must contain, covering the four places a
    /// dependency can enter: field, property, method and constructor.
    /// </summary>
    public static TheoryData<Type, string> MissingMembers => new()
    {
        { typeof(NeedsMissingField), "field 'Dependency'" },
        { typeof(NeedsMissingProperty), "property 'Dependency'" },
        { typeof(NeedsMissingMethod), "parameter 'dependency' of method 'Setup'" },
        { typeof(NeedsMissingCtor), "constructor parameter 'dependency'" },
    };

    [Theory]
    [MemberData(nameof(MissingMembers))]
    public void Unresolved_required_dependency_names_missing_type_member_and_target(Type target, string member)
    {
        // An empty container is enough, as each target depends on IMissing alone.
        var c = new DiContainer();
        var e = Assert.Throws<InjectionException>(() => c.Instantiate(target));
        Assert.Contains(nameof(IMissing), e.Message);
        Assert.Contains(member, e.Message);
        Assert.Contains(target.Name, e.Message);
    }

    [Fact]
    public void Resolve_errors_name_the_types_and_nested_failures_show_the_path()
    {
        var c = new DiContainer(null, "test");
        var missing = Assert.Throws<InjectionException>(() => c.Resolve<IMissing>());
        Assert.Contains("IMissing", missing.Message);
        Assert.Null(c.TryResolve<IMissing>());

        c.Bind<IModule, ModuleA>();
        c.Bind<IModule, ModuleB>();
        // With two candidates Resolve refuses to choose, and the message lists both so the reader
        // can find the bindings.
        var ambiguous = Assert.Throws<InjectionException>(() => c.Resolve<IModule>());
        Assert.Contains("IModule", ambiguous.Message);
        Assert.Contains("ModuleA", ambiguous.Message);
        Assert.Contains("ModuleB", ambiguous.Message);

        // Both types are bound, so the failure happens one level down, while the argument for
        // Outer is being made. The message has to name both levels.
        c.Bind<NeedsMissingCtor>();
        c.Bind<Outer>();
        var nested = Assert.Throws<InjectionException>(() => c.Resolve<Outer>());
        Assert.Contains("Cannot create NeedsMissingCtor", nested.Message);
        Assert.Contains("while injecting Outer", nested.Message);

        c.Bind<CycleA>();
        c.Bind<CycleB>();
        // The cycle is detected and reported as a path that ends where it began, instead of
        // recursing until the stack overflows.
        var cycle = Assert.Throws<InjectionException>(() => c.Resolve<CycleA>());
        Assert.Contains("CycleA -> CycleB -> CycleA", cycle.Message);

        // Binding an interface without an implementation is accepted; the error appears only when
        // an instance is requested.
        c.Bind<IScore>();
        var noImpl = Assert.Throws<InjectionException>(() => c.Resolve<IScore>());
        Assert.Contains("IScore is an interface", noImpl.Message);
    }

    /// <summary>
    /// Each action binds one concrete type twice by a different route. Two separate Clock objects
    /// still clash, because the rule goes by type and not by instance. The last row needs a single
    /// call, since a container already holds a binding for DiContainer.
    /// </summary>
    public static TheoryData<Action<DiContainer>> Duplicates => new()
    {
        c => { c.Bind<Clock>(); c.Bind<Clock>(); },
        c => { c.Bind<IClock, Clock>(); c.BindInterfacesAndSelfTo<Clock>(); },
        c => { c.BindInstance(new Clock()); c.BindInstance<IClock>(new Clock()); },
        c => { c.BindInterfacesTo<Clock>(); c.Bind<IClock>().FromInstance(new Clock()); },
        c => c.BindInstance(new DiContainer()),
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Binding_one_concrete_type_twice_in_a_container_fails_naming_it(Action<DiContainer> bindTwice)
    {
        var c = new DiContainer();
        var e = Assert.Throws<InjectionException>(() => bindTwice(c));
        Assert.Contains("is already bound", e.Message);
        Assert.Matches("(Clock|DiContainer) is already bound", e.Message);

        // The same type in a child container is fine and shadows the parent.
        var parent = new DiContainer();
        var inParent = new Clock();
        parent.BindInstance<IClock>(inParent);
        var child = new DiContainer(parent);
        var inChild = new Clock();
        child.BindInstance<IClock>(inChild);
        Assert.Same(inChild, child.Resolve<IClock>());
        // Resolve stops at the nearest binding, while ResolveAll also returns the shadowed one,
        // nearest container first.
        Assert.Equal(new IClock[] { inChild, inParent }, child.ResolveAll<IClock>());
    }

    [Fact]
    public void Resolve_all_covers_this_container_then_its_parents_and_resolve_falls_back()
    {
        var root = new DiContainer(null, "root");
        root.Bind<IModule, ModuleA>();
        var mid = new DiContainer(root, "mid");
        var leaf = new DiContainer(mid, "leaf");
        leaf.Bind<IModule, ModuleB>();
        leaf.BindInterfacesTo<Score>();

        // ModuleB is bound in the leaf and ModuleA two levels up, so the order follows the
        // distance from the asking container.
        Assert.Equal(new[] { "b", "a" }, leaf.ResolveAll<IModule>().Select(m => m.Label));
        Assert.Equal(new[] { "a" }, mid.ResolveAll<IModule>().Select(m => m.Label));
        // Lookup only goes upwards: the Score bound in the leaf is invisible to the root.
        Assert.Empty(root.ResolveAll<IScore>());
        // Falling back yields the parent's own single instance, not a second one made for the
        // child.
        Assert.Same(root.Resolve<IModule>(), mid.Resolve<IModule>());
        // Each of the three containers in the chain contributes itself.
        Assert.Equal(3, leaf.ResolveAll<DiContainer>().Count);
        var holder = leaf.Instantiate<Holder>();
        Assert.Equal(new[] { "b", "a" }, holder.Modules.Select(m => m.Label));
    }

    [Fact]
    public void Start_creates_eager_singles_and_initialises_in_binding_order_dispose_reverses_once_and_owned_only()
    {
        var journal = new List<string>();
        Life.Journal = journal;
        Eager.Created = 0;
        Clock.Created = 0;
        var c = new DiContainer();
        c.BindInstance(journal);
        c.Bind<Second>();                                   // lazy, but initialisable: created at the start
        c.Bind<IClock, Clock>();                            // lazy: waits for first use
        c.Bind<Eager>().NonLazy();
        c.BindInstance(new Life { Label = "given" });       // initialised, never disposed: not ours
        c.BindInterfacesAndSelfTo<First>().AsSingle().NonLazy();
        // Binding alone constructs nothing, not even for NonLazy; eager creation waits for Start.
        Assert.Equal(0, Eager.Created);

        c.Start();
        Assert.Equal(1, Eager.Created);
        Assert.Equal(0, Clock.Created);
        // Entries follow the order of the bindings, whether the service was marked NonLazy, was
        // created only for being initialisable, or was handed in as an instance.
        Assert.Equal(new[] { "second.init", "given.init", "first.init" }, journal);
        c.Resolve<IClock>();
        Assert.Equal(1, Clock.Created);

        // Bindings made after the start: eager ones at once, initialised as soon as they exist.
        var late = new DiContainer(c);
        late.Start();
        late.Bind<Life>().FromMethod(_ => new Life { Label = "late" });
        // The child has started, but a lazy binding made from a method still waits for its first
        // use, so the journal keeps its three entries.
        Assert.Equal(3, journal.Count);
        late.Resolve<Life>();
        // Resolving in a started container initialises the new object straight away.
        Assert.Equal("late.init", journal[^1]);

        journal.Clear();
        c.Dispose();
        c.Dispose();
        // First was bound after Second and so goes first. The given Life is missing because the
        // caller owns it, and the second Dispose call adds nothing.
        Assert.Equal(new[] { "first.dispose", "second.dispose" }, journal);
        Assert.Throws<ObjectDisposedException>(() => c.Resolve<IClock>());
    }

    [Fact]
    public void Start_logs_a_failing_service_and_still_starts_the_others()
    {
        using var log = Log.Capture();
        var journal = new List<string>();
        var c = new DiContainer(null, "failing");
        c.BindInstance(journal);
        // Fails during Start because IMissing is unbound. It is bound ahead of First, so First's
        // entry shows that the loop went on after the error.
        c.Bind<NeedsMissingCtor>().NonLazy();
        c.Bind<First>();
        c.Start();
        Assert.Equal(new[] { "first.init" }, journal);
        Assert.Contains(log.Errors, m => m.Contains("NeedsMissingCtor") && m.Contains("IMissing"));
    }
}
