/*
 * Wraps a ScenesKit and adds the Dungeon configuration to its binder, so that tests resolve
 * signals and popups against real data.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Config;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The scenes kit with the shipped configuration loaded and bound, so rewards show their real look.</summary>
public sealed class HubKit : IDisposable
{
    public ScenesKit Kit { get; } = new();

    public HubKit()
    {
        Config = new ConfigManager(Kit.Host);
        var ready = Config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        // Stepping the kit lets the asynchronous load advance; the cap of 600 steps turns a load
        // that never settles into a failed assertion, not an endless loop.
        for (var i = 0; i < 600 && ready.State == PromiseState.Pending; i++) Kit.Step();
        Assert.Equal(PromiseState.Resolved, ready.State);
        Kit.Binder.Bind<ConfigManager>().ToValue(Config).CrossContext().ToInject(false);
    }

    public ConfigManager Config { get; }

    public T Get<T>() => Kit.Get<T>();
    public T Popup<T>() where T : KV.Core.Popups.BasePopup => Kit.Popup<T>();
    public void Step(int frames = 1, float dt = 1f / 60f) => Kit.Step(frames, dt);

    public void Dispose() => Kit.Dispose();
}
