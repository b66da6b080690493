/*
 * Measures one engine step with the hub's bindings in place, once without popups and once with
 * them raised. Setup creates the host, installs the templates, maps the binding configurations
 * into one context and, when asked, dispatches the popup signals. Frame then only steps that host,
 * so the difference between the two parameter values is what the open popups cost.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Scenes;

namespace Kelvaron.Bench;

/// <summary>
/// One engine frame with the hub's long-lived popups up (the loading spinner, the waiting overlay, the item
/// tooltip and the power change), against the same frame with none: their per-frame work and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class HubPopupsFrameBenchmark
{
    private EngineHost _host = null!;
    private MVCSContext _context = null!;

    /// <summary>
    /// Each value gets its own Setup and Cleanup, so the popups of one case do not carry over into
    /// the other.
    /// </summary>
    [Params(false, true)]
    public bool PopupsUp { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-bench-hub") });
        KV.Content.Templates.GameTemplates.Install(_host);
        var root = new GameObject("Context");
        _context = new MVCSContext(root.AddComponent<Kelvaron.Mvcs.ContextView>());
        new StartBindingConfig().MapBindings(_context.InjectionBinder, _context.CommandBinder, _context.MediationBinder);
        new KV.Feature.E.EquipmentBindingConfig().MapBindings(_context.InjectionBinder, _context.CommandBinder, _context.MediationBinder);
        new MainSceneBindingConfig().MapBindings(_context.InjectionBinder, _context.CommandBinder, _context.MediationBinder);
        _context.InjectionBinder.Bind<MainCharacterData>().ToValue(new MainCharacterData(1, 1, 0, null)).CrossContext().ToInject(false);
        if (PopupsUp)
        {
            // The signals are resolved through the injection binder, so this has to follow the
            // MapBindings calls. The popups are raised once and not again in Frame, so the
            // comparison relies on them staying up for the whole run.
            _context.InjectionBinder.GetInstance<ShowLoadingPopupSignal>().Dispatch(new LoadingParameter(1e9f));
            _context.InjectionBinder.GetInstance<ShowWaitCallbackPopupSignal>().Dispatch(new ShowWaitCallbackParameter(true, 0.2f, 1e9f, new BusyMessage("Saving")));
            _context.InjectionBinder.GetInstance<ShowTooltipPowerChangePopupSignal>().Dispatch(new ShowTooltipPowerChangePopupParameter(1200, true));
        }
        // 120 steps of 1/60 s are two simulated seconds, run in both cases, which keeps start-up
        // work out of the measured frames.
        for (var i = 0; i < 120; i++) _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The context is taken down while the host it was built on still exists.
        _context.OnRemove();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
