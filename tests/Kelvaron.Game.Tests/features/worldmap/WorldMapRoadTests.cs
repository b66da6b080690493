using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.SFX;
using KV.Feature.WM;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>The real game, headless: the main scene's button opens the world map, a node's Start enters the fight, a win opens the next node.</summary>
[Collection("boot")]
public sealed class WorldMapRoadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-worldmap-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public WorldMapRoadTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = _clock });
        EntryClock.Reset();
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
    }

    public void Dispose()
    {
        EntryClock.Reset();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Active => _host.Scenes.ActiveScene?.Name ?? string.Empty;
    private IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;
    private IInjectionBinder Top => Cross.GetInstance<GlobalData>().TopContext.InjectionBinder;

    private void Step()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    private bool Until(Func<bool> condition, int frames = 1200)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    private bool Arrived(string scene) => Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

    private void TapAt(Vector2 screen)
    {
        _host.Input.SetPointer(screen);
        Step();
        _host.Input.SetPointerButton(0, true);
        Step();
        _host.Input.SetPointerButton(0, false);
        Step();
    }

    private void Tap() => TapAt(new Vector2(_host.Screen.Width / 2f, _host.Screen.Height / 2f));

    /// <summary>Taps a widget where the player sees it.</summary>
    private void Click(GameObject widget)
    {
        var camera = UICamera.FindCameraForLayer(widget.Layer) ?? UICamera.List[0];
        var p = camera.WorldToScreenPoint(widget.Transform.Position);
        TapAt(new Vector2(p.X, p.Y));
    }

    private GameObject Named(string name) =>
        _host.FindObjectsOfType<Transform>(includeInactive: false).Select(t => t.GameObject).First(g => g.Name == name && g.ActiveInHierarchy);

    [Fact]
    public void The_world_map_opens_on_the_current_node_starts_it_and_shows_the_next_node_after_the_win()
    {
        using var log = Log.Capture();
        Assert.True(Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        Tap();
        Assert.True(Arrived("CharacterSelection"));
        DestinationScenes.PickHero(_host.FindObjectOfType<DestinationScreen>()!, SelectableHero.Vodire);
        Assert.True(Arrived("Dungeon"));
        Tap(); // the first fight, 1-1, is won
        Assert.True(Arrived("Main"));
        var hero = Cross.GetInstance<MainCharacterData>();
        Assert.Equal(NodeStatus.ThreeStar, hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Normal)).Status);
        Assert.Equal(KV.Core.Resources.BgmType.Main, SoundController.Instance!.CurrentMusicId);

        Click(Named(WorldMapButton.ObjectName));
        var map = Top.GetInstance<WMPopup>();
        Assert.True(Until(() => map.GameObject.ActiveSelf && map.regionView!.Placed.Count > 0));
        Assert.Equal("Main", Active); // the button's tap is not the screen's tap into 1-1
        Assert.Equal((1, 1), (map.CurrentMapId, map.CurrentNodeId)); // the current node: the one last played
        Assert.Equal(new[] { 1, 2 }, map.regionView!.Placed.Keys.Order().ToArray());
        Assert.Equal("[b][FFFFFFFF]1-2[-][/b]", map.regionView.Placed[2].Info!.NodeName());

        Click(map.regionView.Placed[2].GameObject);
        var info = Top.GetInstance<AdventureInfo>();
        Assert.True(Until(() => info.GameObject.ActiveSelf && info.Dungeon is not null));
        Assert.Equal("1_2_Normal", info.Dungeon!.Text);
        Assert.Equal(1, info.Price);
        var keys = (int)hero.AdventureKeys.CurrentKeys();

        Click(info.startButton!.GameObject);
        Assert.True(Arrived("Dungeon"));
        Assert.Equal(SoundIds.MapMusic(1), SoundController.Instance!.CurrentMusicId);
        Assert.Equal(keys, (int)hero.AdventureKeys.CurrentKeys()); // entering takes no key
        Tap();
        Assert.True(Arrived("Main"));
        Assert.Equal(keys - 1, (int)hero.AdventureKeys.CurrentKeys()); // the win takes it

        // The map opens again on return, with 1-3 open.
        var back = Top.GetInstance<WMPopup>();
        Assert.True(Until(() => back.GameObject.ActiveSelf && back.regionView!.Placed.ContainsKey(3)));
        Assert.Equal(NodeStatus.Unlocked, back.regionView!.Placed[3].Info!.GetNodeStatus());
        Assert.True(back.regionView.Placed[3].Info!.IsCurrentNodeSelect());
    }
}
