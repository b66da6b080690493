/*
 * Runs views, mediators and contexts on a real engine host and checks when a view registers, with
 * which context, and what its mediator hears until it is removed. A test builds game objects with
 * MakeContextView and MakeView, then calls Step on the host, which is when a new context starts
 * and pending destroys take effect. SceneContext binds the test's own string list, so the
 * mediators' callbacks and the context's removal write to the log that the test compares. Since
 * the entries share one list, their order is checked as well as their presence.
 */
using Kelvaron.Engine;

namespace Kelvaron.Mvcs.Tests.Views;

public class ViewTests : IDisposable
{
    private readonly EngineHost _host = TestHost.Create();
    private readonly List<string> _log = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and the log last for one
    /// test only.
    /// </summary>
    public void Dispose() => _host.Dispose();

    public class Model { }

    public class PanelView : View
    {
        [Inject] public Model Model { get; set; } = null!;
    }

    /// <summary>
    /// SceneContext binds no mediator to this type, so any mediator it gets has to come from the
    /// PanelView binding.
    /// </summary>
    public class SpecialPanelView : PanelView { }

    public class PanelMediator : Mediator
    {
        [Inject] public PanelView View { get; set; } = null!;
        [Inject] public Model Model { get; set; } = null!;
        [Inject] public List<string> Log { get; set; } = null!;

        public override void PreRegister() => Log.Add($"pre {View.Name}");
        public override void OnRegister() => Log.Add($"register {View.Name}");
        public override void OnEnabled() => Log.Add($"enabled {View.Name}");
        public override void OnDisabled() => Log.Add($"disabled {View.Name}");
        public override void OnRemove() => Log.Add($"remove {View.Name}");
    }

    public class NeedsMissing : Mediator
    {
        /// <summary>
        /// MapBindings has no binding for Uri, so injecting this mediator fails.
        /// </summary>
        [Inject] public Uri Missing { get; set; } = null!;
    }

    public class OtherView : View { }

    public class PingSignal : Signal<int> { }

    public class ListeningView : View { }

    public class ListeningMediator : Mediator
    {
        [Inject] public PingSignal Ping { get; set; } = null!;
        [Inject] public List<string> Log { get; set; } = null!;

        /// <summary>
        /// The listener is added through Listen and not on the signal directly, which ties it to
        /// the mediator: it is gone once the mediator is removed, with no OnRemove needed here.
        /// </summary>
        public override void OnRegister() => Listen(Ping, n => Log.Add($"ping {n}"));
    }

    public class SceneContext : MVCSContext
    {
        private readonly List<string> _log;

        public SceneContext(ContextView view, List<string> log) : base(view, ContextStartupFlags.ManualMapping)
        {
            _log = log;
        }

        protected override void MapBindings()
        {
            // Binding the list itself as a value makes the mediators' Log the same object as the
            // test's _log.
            InjectionBinder.Bind<List<string>>().ToValue(_log);
            // As a singleton the model is shared, so a view and its mediator receive the same
            // instance.
            InjectionBinder.Bind<Model>().ToSingleton();
            MediationBinder.Bind<PanelView>().To<PanelMediator>();
            MediationBinder.Bind<OtherView>().To<NeedsMissing>();
            InjectionBinder.Bind<PingSignal>().ToSingleton();
            MediationBinder.Bind<ListeningView>().To<ListeningMediator>();
        }

        public override void OnRemove()
        {
            base.OnRemove();
            // Written after the base call, so the entry shows whether the context is still in the
            // registry once the base class has done its removal.
            _log.Add($"context removed, registered: {ContextRegistry.Current.Contexts.Contains(this)}");
        }
    }

    public class SceneContextView : ContextView
    {
        /// <summary>
        /// Must be set before CreateAndStartContext runs, since the context is handed this list and
        /// binds it while it starts.
        /// </summary>
        public List<string> Log = null!;

        protected override void CreateAndStartContext()
        {
            Context = new SceneContext(this, Log);
            Context.Start();
        }
    }

    private SceneContextView MakeContextView(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        var view = go.AddComponent<SceneContextView>();
        // Setting the list after AddComponent is early enough because the context is not started
        // until the host's next step.
        view.Log = _log;
        return view;
    }

    private static T MakeView<T>(string name, Transform? parent) where T : View, new()
    {
        var go = new GameObject(name);
        // The parent comes before the component, because a view looks for a context above it as
        // soon as it is added. Added first, it would find none and stay unregistered until a later
        // step.
        if (parent is not null) go.Transform.SetParent(parent);
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_view_made_before_its_context_starts_registers_when_it_has_and_its_mediator_runs_through_its_life()
    {
        var root = MakeContextView("Root");
        var view = MakeView<PanelView>("Panel", root.Transform);
        // The context view above exists already, but its context has not started, so there is
        // nothing to register with yet.
        Assert.False(view.Registered);

        _host.Step();

        Assert.True(view.Registered);
        Assert.Same(root.Context, view.Context);
        Assert.NotNull(view.Model);
        var mediator = Assert.IsType<PanelMediator>(Assert.Single(root.Context!.MediationBinder.GetMediators(view)));
        Assert.Same(view, mediator.View);
        Assert.Same(view.GameObject, mediator.GameObject);
        Assert.Same(view.Model, mediator.Model);
        // PreRegister, OnRegister and OnEnabled run in this order, and the view is already
        // injected in the first, since each entry reads its name.
        Assert.Equal(new[] { "pre Panel", "register Panel", "enabled Panel" }, _log);

        _log.Clear();
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        GameObject.Destroy(view.GameObject);
        _host.Step();

        // Destroying an active view disables its mediator before removing it, hence the second
        // disabled entry ahead of remove.
        Assert.Equal(new[] { "disabled Panel", "enabled Panel", "disabled Panel", "remove Panel" }, _log);
        Assert.False(view.Registered);
        Assert.Empty(root.Context.MediationBinder.GetMediators(view));
    }

    [Fact]
    public void A_view_made_under_a_started_context_registers_at_once()
    {
        var root = MakeContextView("Root");
        _host.Step();

        // No step follows before the check: without a parent the view stays unregistered, while
        // the child below, parented before its component is added, registers within AddComponent.
        var view = MakeView<PanelView>("Late", null);
        Assert.False(view.Registered);
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var direct = child.AddComponent<PanelView>();

        Assert.True(direct.Registered);
        Assert.Equal(new[] { "pre Child", "register Child", "enabled Child" }, _log);
    }

    [Fact]
    public void A_view_registers_with_the_nearest_context_view_above_it()
    {
        var outer = MakeContextView("Outer");
        var inner = MakeContextView("Inner", outer.Transform);
        // A plain object between the view and its context view shows that the search climbs past
        // parents without a context view, then stops at Inner although Outer lies further up.
        var deep = new GameObject("Holder");
        deep.Transform.SetParent(inner.Transform);
        var innerView = MakeView<PanelView>("InnerView", deep.Transform);
        var outerView = MakeView<PanelView>("OuterView", outer.Transform);

        _host.Step();

        Assert.NotSame(outer.Context, inner.Context);
        Assert.Same(inner.Context, innerView.Context);
        Assert.Same(outer.Context, outerView.Context);
    }

    [Fact]
    public void A_view_with_no_context_view_above_it_falls_back_to_the_current_context_when_it_starts()
    {
        var root = MakeContextView("Root");
        // The context has to be running before the loose view is made, so that there is a current
        // context to fall back to. The view itself registers in the second step.
        _host.Step();
        var loose = MakeView<PanelView>("Loose", null);

        _host.Step();

        Assert.True(loose.Registered);
        Assert.Same(root.Context, loose.Context);
    }

    [Fact]
    public void A_view_type_without_its_own_binding_takes_its_base_type_mediator()
    {
        var root = MakeContextView("Root");
        var view = MakeView<SpecialPanelView>("Special", root.Transform);

        _host.Step();

        var mediator = Assert.IsType<PanelMediator>(Assert.Single(root.Context!.MediationBinder.GetMediators(view)));
        // The mediator's View property is declared as PanelView, yet it receives the derived view
        // that caused the mediator to be made.
        Assert.Same(view, mediator.View);
    }

    [Fact]
    public void A_mediator_hears_what_it_listens_to_until_its_view_goes_and_then_never_again()
    {
        var root = MakeContextView("Root");
        var first = MakeView<ListeningView>("First", root.Transform);
        var second = MakeView<ListeningView>("Second", root.Transform);
        _host.Step();
        // PingSignal is bound as a singleton, so this is the very instance both mediators listen
        // to.
        var ping = root.Context!.InjectionBinder.GetInstance<PingSignal>();

        ping.Dispatch(1);
        GameObject.Destroy(first.GameObject);
        _host.Step();
        ping.Dispatch(2);

        // Two listeners heard the first ping, the one left the second; the gone mediator's listener was removed.
        Assert.Equal(new[] { "ping 1", "ping 1", "ping 2" }, _log);
        Assert.True(second.Registered);
    }

    [Fact]
    public void Destroying_only_the_view_component_removes_its_mediator_component_at_the_end_of_the_frame()
    {
        var root = MakeContextView("Root");
        var view = MakeView<PanelView>("Panel", root.Transform);
        _host.Step();
        // Kept in a local because the object outlives its view component and is inspected after
        // the view is gone.
        var go = view.GameObject;

        GameObject.DestroyImmediate(view);
        // The mediator's OnRemove has run before any step, while its component is looked for only
        // after the step below.
        Assert.Contains("remove Panel", _log);
        _host.Step();

        Assert.Null(go.GetComponent<PanelMediator>());
        Assert.True(go.ActiveInHierarchy);
    }

    [Fact]
    public void A_mediator_that_cannot_be_injected_leaves_the_view_unregistered_and_is_logged()
    {
        var root = MakeContextView("Root");
        var bad = MakeView<OtherView>("Bad", root.Transform);
        // Placed beside the failing view to show that one failed injection does not keep another
        // view in the same context from registering.
        var good = MakeView<PanelView>("Good", root.Transform);
        using var capture = Log.Capture();

        _host.Step();

        Assert.False(bad.Registered);
        // The mediator that could not be injected must not remain on the object as a half-made
        // component.
        Assert.Null(bad.GameObject.GetComponent<NeedsMissing>());
        Assert.True(good.Registered);
        Assert.True(capture.Contains("NeedsMissing.Missing"));
    }

    [Fact]
    public void Destroying_the_context_view_removes_its_views_mediators_and_then_the_context()
    {
        var root = MakeContextView("Root");
        MakeView<PanelView>("Panel", root.Transform);
        _host.Step();
        _log.Clear();

        GameObject.Destroy(root.GameObject);
        _host.Step();

        // Mediators go first, while their context still exists. The context's entry comes last and
        // reads False because it has left the registry by then.
        Assert.Equal(new[] { "disabled Panel", "remove Panel", "context removed, registered: False" }, _log);
        Assert.Null(MVCSContext.CurrentContext);
    }
}
