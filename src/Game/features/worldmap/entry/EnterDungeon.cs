namespace KV.Feature.WM;

/// <summary>What a screen asks for when it starts a fight: the dungeon, where the request comes from, and an optional replacement for loading the fight.</summary>
public sealed class EnterDungeonParameter
{
    public EnterDungeonParameter(DungeonId dungeonId, SelectionScreen origin) : this(dungeonId, origin, (Action?)null) { }

    public EnterDungeonParameter(DungeonId dungeonId, SelectionScreen origin, Action? onReady)
    {
        DungeonId = dungeonId ?? throw new ArgumentNullException(nameof(dungeonId));
        Origin = origin;
        OnReady = onReady;
    }

    /// <summary>The dungeon selector's forms; the character record is kept but entering always uses the player's own data.</summary>
    public EnterDungeonParameter(DungeonId dungeonId, SelectionScreen origin, MainCharacterData? character) : this(dungeonId, origin, (Action?)null) =>
        Character = character;

    public EnterDungeonParameter(DungeonId dungeonId, SelectionScreen origin, MainCharacterData? character, Action? onReady) : this(dungeonId, origin, onReady) =>
        Character = character;

    public DungeonId DungeonId { get; }
    public SelectionScreen Origin { get; }
    public Action? OnReady { get; }
    public MainCharacterData? Character { get; }
}

public sealed class EnterDungeonSignal : Signal<EnterDungeonParameter>;

public sealed class ClickAdventureSignal : Signal;

public sealed class SelectAdventureSignal : Signal<Difficulty>;

/// <summary>
/// Starts a fight: checks there is room for new equipment, that the node exists and the player holds the mode's entry
/// keys (without taking them — the win takes them), remembers the dungeon, stops the music and hands over to the
/// dungeon entry.
/// </summary>
public sealed class EnterDungeonCmd : Command
{
    [Inject] public EnterDungeonParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public GlobalData GameState { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal SpendResource { get; set; } = null!;

    public override void Execute()
    {
        // A developer test fight plays a loadout that belongs to no account and is never kept: its stock (a hundred of
        // each potion it holds) has nothing to overflow into, so the storage checks do not stop it.
        if (Parameter.Origin == SelectionScreen.DungeonSelector)
        {
            Enter();
            return;
        }
        // A full equipment inventory keeps the fight from starting: its check tells the player and answers no. A full
        // potion stock asks whether to enter anyway.
        if (InjectionBinder.TryGetInstance<KV.Feature.E.CheckInventorySpaceSignal>(out var inventory))
            inventory.Dispatch(room =>
            {
                if (room) CheckConsumables();
            });
        else CheckConsumables();
    }

    private void CheckConsumables()
    {
        if (InjectionBinder.TryGetInstance<KV.Feature.E.CheckConsumableSpaceSignal>(out var consumables)) consumables.Dispatch(CheckGems);
        else CheckGems();
    }

    // A full gem bag asks whether to enter anyway.
    private void CheckGems()
    {
        if (InjectionBinder.TryGetInstance<Gem.CheckGemQuantitySignal>(out var gems)) gems.Dispatch(Enter);
        else Enter();
    }

    private void Enter()
    {
        var id = Parameter.DungeonId;
        if (Config.Get<DungeonConfig>().FindNode(id) is not { } node)
        {
            Log.Warning("No dungeon node row for " + id.Text + ": the fight does not start");
            return;
        }
        GameState.SetTargetDungeon(id);
        var mode = WorldMapUtils.ModeOf(id);
        if (mode == DungeonMode.SecretMission)
        {
            EnterSecretMission(id, mode);
            return;
        }
        if (EntryKey(mode) is not { } key) return;
        // A shortage shows its own message and never calls back.
        SpendResource.Dispatch(new SpendResourceRequest(key.Resource, node.entryCost, key.Reason, () => StartFight(id, mode)).CheckOnly());
    }

    /// <summary>The key resource and spend reason a mode's fights need; none for a mode without keys.</summary>
    public static (ResourceType Resource, SpendReason Reason)? EntryKey(DungeonMode mode) => mode switch
    {
        DungeonMode.Adventure => (ResourceType.Stamina, SpendReason.PlayAdventure),
        DungeonMode.BossMode => (ResourceType.BossKey, SpendReason.PlayBossMode),
        DungeonMode.TowerMode => (ResourceType.TowerKey, SpendReason.PlayTower),
        DungeonMode.AltarOfDarkness => (ResourceType.AltarKey, SpendReason.PlayAltar),
        _ => null,
    };

    /// <summary>A secret mission: its task is assigned, its preset character (if any) fights, and the start is reported.</summary>
    private void EnterSecretMission(DungeonId id, DungeonMode mode)
    {
        var task = InjectionBinder.TryGetInstance<KV.Feature.SM.SecretMissionTaskLogic>(out var bound) ? bound : KV.Feature.SM.SecretMissionTaskLogic.EnsureCurrent(Config);
        task?.AssignNewTask(id);
        var preset = KV.Feature.SM.SecretMissionCharacterLoader.LoadPreset(id, Config);
        GameState.SetSelectedDungeon(id);
        StartFight(id, mode, preset);
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                metrics.Coreloop.PlaySecretMission(metrics.Coreloop.CommonParameters(Player), id);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void StartFight(DungeonId id, DungeonMode mode, MainCharacterData? preset = null)
    {
        KV.Feature.SFX.SoundController.Instance?.StopMusic();
        // A secret mission is no step of the player's way: the last dungeon played stays as it was.
        if (mode != DungeonMode.SecretMission)
        {
            Player.SetLastDungeonPlayed(id);
            GameState.SetLastDungeon(id);
        }
        if (Parameter.OnReady is { } ready) ready();
        else
        {
            // Entered from an open world map: the main scene opens it again on return.
            if (InjectionBinder.HasBinding<WMPopup>() && InjectionBinder.GetInstance<WMPopup>() is { } map && EngineObject.IsAlive(map) && map.GameObject.ActiveSelf)
                GameState.SetTargetScreen(ScreenId.Adventure);
            // The player leaves the map for the fight: it goes from the screen at once, under the loading screen to come.
            if (InjectionBinder.TryGetInstance<HideWorldMapSignal>(out var hideMap)) hideMap.Dispatch();
            _ = new KV.Combat.Dungeon.DungeonEntry(id, preset ?? Player, Parameter.Origin, enterNow: true);
        }
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                metrics.Track("PLAY_MODE", new MetricParameters().AddLong("value", 1).AddText("Mode", mode.ToString()));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.PLAY_MODE, 1,
            new KV.Events.QuestParam(KV.Events.QuestCookieName.Mode, mode.ToString()));
    }
}

/// <summary>The node info popup's start: the first tap on 1-1 is counted, then the fight is entered from the world map.</summary>
public sealed class PlayDungeonCmd : Command
{
    [Inject] public DungeonId Dungeon { get; set; } = null!;
    [Inject] public EnterDungeonSignal EnterDungeon { get; set; } = null!;

    public override void Execute()
    {
        if (Dungeon.Map == 1 && Dungeon.Node == 1)
        {
            try
            {
                if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics)) metrics.PlayerProgress.TapStartButton1_1();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        EnterDungeon.Dispatch(new EnterDungeonParameter(Dungeon, SelectionScreen.WorldMap));
    }
}

public sealed class ClickAdventureCmd : Command
{
    public override void Execute() => Log.Info("click adventure");
}

public sealed class SelectAdventureCmd : Command
{
    [Inject] public Difficulty Difficulty { get; set; }

    public override void Execute() => Log.Info("select adventure " + Difficulty);
}
