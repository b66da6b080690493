using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.WM;
using KV.Core.Popups;

namespace KV.Dev.WorldMapGallery;

/// <summary>
/// Developer scenes: the world map of a player who cleared 1-1 with three stars and 1-2 with two, so 1-3 is the
/// current node. "WorldMapGallery" opens the map; "WorldMapNodeInfoGallery" opens it with the current node's info;
/// "WorldMapStoryGallery" opens the story chapters over it.
/// Starting a node enters the real dungeon entry, so it needs the whole game; here the start button shows the
/// key check only.
/// </summary>
public static class WorldMapGalleryScene
{
    [SceneBuilder("WorldMapGallery", developerOnly: true)]
    public static void Build(Scene scene) => Make(openNodeInfo: false);

    [SceneBuilder("WorldMapNodeInfoGallery", developerOnly: true)]
    public static void BuildWithNodeInfo(Scene scene) => Make(openNodeInfo: true);

    [SceneBuilder("WorldMapStoryGallery", developerOnly: true)]
    public static void BuildWithStory(Scene scene) => Make(openNodeInfo: false, openStory: true);

    /// <summary>The map further on: nodes 1 to 9 cleared and the first bonus node off node 8 too, so the second is open.</summary>
    [SceneBuilder("WorldMapBonusGallery", developerOnly: true)]
    public static void BuildWithBonus(Scene scene) => Make(openNodeInfo: false, cleared: [1, 2, 3, 4, 5, 6, 7, 8, 9, 801]);

    private static void Make(bool openNodeInfo, bool openStory = false, int[]? cleared = null)
    {
        GalleryKit.Open<WorldMapGalleryContextView>("WorldMapGallery", view =>
        {
            view.OpenNodeInfo = openNodeInfo;
            view.OpenStory = openStory;
            if (cleared is not null) view.Cleared = cleared;
        });
    }
}

public sealed class WorldMapGalleryContextView : Kelvaron.Mvcs.ContextView
{
    public bool OpenNodeInfo { get; set; }
    public bool OpenStory { get; set; }

    /// <summary>The map 1 Normal nodes cleared before the map opens (the first with three stars, the rest with two).</summary>
    public int[] Cleared { get; set; } = [1, 2];

    protected override void CreateAndStartContext() => new WorldMapGalleryContext(this, OpenNodeInfo, OpenStory, Cleared).Start();
}

public sealed class WorldMapGalleryContext : MVCSContext
{
    private readonly bool _openNodeInfo;
    private readonly bool _openStory;
    private readonly int[] _cleared;

    public WorldMapGalleryContext(Kelvaron.Mvcs.ContextView view, bool openNodeInfo, bool openStory, int[] cleared) : base(view, ContextStartupFlags.ManualMapping)
    {
        _openNodeInfo = openNodeInfo;
        _openStory = openStory;
        _cleared = cleared;
    }

    protected override void MapBindings()
    {
        base.MapBindings();
        InjectionBinder.Bind<GlobalData>().ToValue(new GlobalData(this)).CrossContext();
        new StartBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        new WorldMapBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
    }

    public override void Launch()
    {
        base.Launch();
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Then(() =>
        {
            InjectionBinder.Bind<ConfigManager>().ToValue(config).CrossContext();
            var player = new MainCharacterData(1, 1, TimeUtilsNow(), config);
            player.SetAdventureKeyLimits(30, 360);
            player.AdventureKeys.Refill();
            player.AddDiamond(500, RewardSource.Developer);
            for (var i = 0; i < _cleared.Length; i++) WorldMapUtils.UpdateProgress(new DungeonId(1, _cleared[i], Difficulty.Normal), i == 0 ? 3 : 2, player, config);
            var user = new UserData();
            user.AddCharacter(player);
            InjectionBinder.Bind<UserData>().ToValue(user).CrossContext();
            InjectionBinder.Bind<MainCharacterData>().ToValue(player).CrossContext();
            InjectionBinder.GetInstance<ShowWorldMapPopupSignal>()
                .Dispatch(new ShowWorldMapParameter(WorldMapFocus.HighestNode, DungeonMode.Adventure, _openNodeInfo, InjectionBinder, null));
            if (_openStory) InjectionBinder.GetInstance<WMPopup>().WhenViewRegistered(() => InjectionBinder.GetInstance<WMPopup>().OnClickStory());
        }, e => Log.Exception(e));
    }

    private static int TimeUtilsNow() => KV.Core.Mathematics.TimeUtils.NowSeconds();
}
