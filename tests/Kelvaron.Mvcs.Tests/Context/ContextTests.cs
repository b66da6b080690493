/*
 * Checks how several contexts live side by side: what they share through the cross-context binder,
 * what stays local, and when they start and leave. New contexts join a registry kept for the
 * current engine host; the first and the newest can be read back from MVCSContext. A fresh host
 * for each test therefore gives an empty registry. A command that records its injected context
 * shows which context ran it.
 */
using Kelvaron.Engine;

namespace Kelvaron.Mvcs.Tests.Context;

public class ContextTests : IDisposable
{
    private readonly EngineHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    public enum Key { Setting }
    public class GlobalModel { }
    public class SceneModel { }
    public class SharedSignal : Signal { }
    public class SceneSignal : Signal { }

    /// <summary>
    /// The injected context comes from the binder that built the command, so Ran tells whose
    /// command it was. The list is static and must be cleared before a test counts on it.
    /// </summary>
    public class Counter : Command
    {
        [Inject] public IContext Context { get; set; } = null!;
        public static readonly List<IContext> Ran = new();
        public override void Execute() => Ran.Add(Context);
    }

    public class FeatureBindings : IBindingSet
    {
        public void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
        {
            commandBinder.Bind<SceneSignal>().To<Counter>();
        }
    }

    public class RecordingContext : MVCSContext
    {
        public readonly List<string> Steps = new();

        public RecordingContext(ContextStartupFlags flags) : base(null, flags) { }

        /// <summary>
        /// C# runs a class's field initialisers before the base constructor, so Steps already
        /// exists when the base class calls this during an automatic start.
        /// </summary>
        protected override void MapBindings() => (Steps ?? Early).Add("map");

        public override void Launch() => (Steps ?? Early).Add("launch");

        // An automatic start runs before this class's field initialisers.
        public static readonly List<string> Early = new();
    }

    [Fact]
    public void A_later_context_resolves_cross_context_bindings_of_the_first_and_keeps_its_own_bindings_to_itself()
    {
        var entry = new MVCSContext();
        entry.InjectionBinder.Bind<GlobalModel>().ToSingleton().CrossContext();
        var scene = new MVCSContext();
        scene.InjectionBinder.Bind<SceneModel>().ToSingleton();

        Assert.Same(entry.InjectionBinder.GetInstance<GlobalModel>(), scene.InjectionBinder.GetInstance<GlobalModel>());
        Assert.False(entry.InjectionBinder.HasBinding<SceneModel>());
        // Both contexts point to one cross-context binder, which is why the singleton is the same
        // object in each, while SceneModel stays in its own context.
        Assert.Same(entry.InjectionBinder.CrossContextBinder, scene.InjectionBinder.CrossContextBinder);
        Assert.Same(entry, MVCSContext.FirstContext);
        Assert.Same(scene, MVCSContext.CurrentContext);
    }

    [Fact]
    public void A_cross_context_binding_made_from_a_scene_context_can_be_replaced_and_removed_from_any_context()
    {
        var entry = new MVCSContext();
        var scene = new MVCSContext();

        scene.InjectionBinder.Bind<string>().ToValue("old").ToName(Key.Setting).CrossContext();
        // Removal works from a context other than the one that made the binding, as long as the
        // same name is given.
        entry.InjectionBinder.Unbind<string>(Key.Setting);
        Assert.False(scene.InjectionBinder.HasBinding<string>(Key.Setting));

        entry.InjectionBinder.Bind<string>().ToValue("new").CrossContext();
        Assert.Equal("new", scene.InjectionBinder.GetInstance<string>());

        // A local binding hides the shared one of the same type in this context alone; the entry
        // context still gets "new".
        scene.InjectionBinder.Bind<string>().ToValue("local");
        Assert.Equal("local", scene.InjectionBinder.GetInstance<string>());
        Assert.Equal("new", entry.InjectionBinder.GetInstance<string>());
    }

    [Fact]
    public void Each_context_binds_its_own_framework_pieces()
    {
        var context = new MVCSContext();

        Assert.Same(context.InjectionBinder, context.InjectionBinder.GetInstance<IInjectionBinder>());
        Assert.Same(context.CommandBinder, context.InjectionBinder.GetInstance<ICommandBinder>());
        Assert.Same(context.MediationBinder, context.InjectionBinder.GetInstance<IMediationBinder>());
        Assert.Same(context, context.InjectionBinder.GetInstance<IContext>());
    }

    [Fact]
    public void One_binding_set_in_two_contexts_gives_each_its_own_signal_and_commands()
    {
        Counter.Ran.Clear();
        var first = new MVCSContext();
        var second = new MVCSContext();
        first.MapBindings(new FeatureBindings());
        second.MapBindings(new FeatureBindings());

        var firstSignal = first.InjectionBinder.GetInstance<SceneSignal>();
        Assert.NotSame(firstSignal, second.InjectionBinder.GetInstance<SceneSignal>());
        // Both contexts mapped the same set, but the signal belongs to the first, so just the
        // first context's Counter runs.
        firstSignal.Dispatch();

        Assert.Equal(new IContext[] { first }, Counter.Ran);
    }

    [Fact]
    public void A_removed_context_leaves_the_registry_and_its_commands_stop_hearing_shared_signals()
    {
        Counter.Ran.Clear();
        var entry = new MVCSContext();
        entry.InjectionBinder.Bind<SharedSignal>().ToSingleton().CrossContext();
        var scene = new MVCSContext();
        // The scene's command binder finds the shared signal through the cross-context binding and
        // listens to that same object. OnRemove must detach it, or the second dispatch would add
        // another entry to Ran.
        scene.CommandBinder.Bind<SharedSignal>().To<Counter>();
        var shared = entry.InjectionBinder.GetInstance<SharedSignal>();

        shared.Dispatch();
        scene.OnRemove();
        shared.Dispatch();

        Assert.Equal(new IContext[] { scene }, Counter.Ran);
        Assert.True(scene.IsRemoved);
        Assert.Equal(new IContext[] { entry }, ContextRegistry.Current.Contexts);
        // With the newest context gone, the current one falls back to the context that remains.
        Assert.Same(entry, MVCSContext.CurrentContext);
    }

    [Fact]
    public void When_every_context_is_gone_the_next_one_starts_a_fresh_cross_context_binder()
    {
        var old = new MVCSContext();
        old.InjectionBinder.Bind<GlobalModel>().ToSingleton().CrossContext();
        // This was the last context in the registry, so its shared bindings go with it and the
        // next context starts without GlobalModel.
        old.OnRemove();

        var next = new MVCSContext();

        Assert.False(next.InjectionBinder.HasBinding<GlobalModel>());
        Assert.Same(next, MVCSContext.FirstContext);
    }

    [Fact]
    public void Contexts_are_kept_per_engine_host()
    {
        var mine = new MVCSContext();
        // Creating a host makes it the current one with a registry of its own; disposing it brings
        // back the earlier host and its single context.
        using (var other = TestHost.Create())
        {
            Assert.Null(MVCSContext.FirstContext);
            var theirs = new MVCSContext();
            Assert.Same(theirs, MVCSContext.FirstContext);
        }
        Assert.Same(mine, MVCSContext.FirstContext);
        Assert.Single(ContextRegistry.Current.Contexts);
    }

    /// <summary>
    /// Automatic does both steps in the constructor. ManualMapping leaves both to Start. With
    /// ManualLaunch added, Start maps but does not launch, and the context still counts as started.
    /// </summary>
    [Theory]
    [InlineData(ContextStartupFlags.Automatic, "map,launch", "")]
    [InlineData(ContextStartupFlags.ManualMapping, "", "map,launch")]
    [InlineData(ContextStartupFlags.ManualMapping | ContextStartupFlags.ManualLaunch, "", "map")]
    public void Start_up_flags_decide_when_bindings_are_mapped_and_the_context_launches(
        ContextStartupFlags flags, string afterConstruction, string afterStart)
    {
        RecordingContext.Early.Clear();
        var context = new RecordingContext(flags);
        // Joins both lists, so the steps taken during construction are seen whichever list
        // received them. Steps is then cleared so that it shows what Start adds.
        var constructed = string.Join(",", RecordingContext.Early.Concat(context.Steps));
        context.Steps.Clear();
        if (!context.IsStarted) context.Start();

        Assert.Equal(afterConstruction, constructed);
        Assert.Equal(afterStart, string.Join(",", context.Steps));
        Assert.True(context.IsStarted);
        // Start works once, and an automatic start in the constructor counts as that one time.
        Assert.Throws<InvalidOperationException>(() => context.Start());
    }
}
