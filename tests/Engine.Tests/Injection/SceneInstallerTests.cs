/*
 * Checks how bindings registered on a SceneInstaller reach the [Inject] properties of a component.
 * Each test loads a scene in a headless host, puts a SceneContext and a SceneInstaller on one
 * object, registers bindings, and only then adds a Listener whose Feed and Speaker show what was
 * resolved. The assertions run after LoadScene has returned.
 */
using Zoo.Engine.Injection;

namespace Zoo.Engine.Tests.Injection;

public sealed class SceneInstallerTests
{
    public interface IFeed
    {
    }

    public interface ISpeaker
    {
    }

    public sealed class Keeper : IFeed, ISpeaker
    {
    }

    public sealed class Silent : ISpeaker
    {
    }

    public sealed class Listener : Component
    {
        [Inject]
        public IFeed Feed { get; private set; } = null!;

        /// <summary>
        /// Optional: with ISpeaker unbound this stays null and no error is logged.
        /// </summary>
        [Inject]
        public ISpeaker? Speaker { get; private set; }
    }

    [Fact]
    public void Bindings_override_and_removal_decide_what_the_scene_resolves_and_one_object_stays_one_binding()
    {
        using var host = new HeadlessHost();
        var keeper = new Keeper();
        var silent = new Silent();
        SceneInstaller bindings = null!;
        Listener listener = null!;
        host.LoadScene("zoo", scene =>
        {
            var context = scene.CreateObject("Scene Context");
            context.AddComponent<SceneContext>();
            bindings = context.AddComponent<SceneInstaller>();
            bindings.Bind<IFeed>(keeper);
            bindings.Bind<ISpeaker>(keeper);
            // A second Bind for an already bound type throws and leaves the first binding in
            // place, so Feed is still keeper below.
            Assert.Throws<InvalidOperationException>(() => bindings.Bind<IFeed>(new Keeper()));
            // Override replaces ISpeaker alone; keeper keeps serving IFeed although the same
            // object was bound under both interfaces.
            bindings.Override<ISpeaker>(silent);
            listener = scene.CreateObject("Listener").AddComponent<Listener>();
        });

        Assert.Same(keeper, listener.Feed);
        Assert.Same(silent, listener.Speaker);
        var container = ((SceneContext)host.Scene.Scope!).Container;
        Assert.Same(keeper, container.Resolve<IFeed>());
    }

    [Fact]
    public void A_removed_optional_binding_leaves_null_and_a_null_object_carries_its_reason()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        Listener listener = null!;
        SceneInstaller bindings = null!;
        host.LoadScene("zoo", scene =>
        {
            var context = scene.CreateObject("Scene Context");
            context.AddComponent<SceneContext>();
            bindings = context.AddComponent<SceneInstaller>();
            // BindNull still injects a real object, so Feed is not null; the reason is kept in
            // NullObjects under the interface type.
            bindings.BindNull<IFeed>(new Keeper(), "no feeding in this scene yet");
            bindings.Bind<ISpeaker>(new Silent());
            bindings.Remove<ISpeaker>();
            listener = scene.CreateObject("Listener").AddComponent<Listener>();
        });

        Assert.Empty(log.Errors);
        Assert.NotNull(listener.Feed);
        Assert.Null(listener.Speaker);
        Assert.Equal("no feeding in this scene yet", bindings.NullObjects[typeof(IFeed)]);
    }
}
