using KV.Feature.E;

namespace KV.ES;

/// <summary>The player's progress through the first steps and the dungeon nodes: events named "PlayerProgress_…".</summary>
public sealed class PlayerProgressMetrics
{
    public const string TapTapToPlayFirstTimeEvent = "PlayerProgress_TapTapToPlayFirstTime";
    public const string LevelUpEvent = "PlayerProgress_LevelUp";
    public const string SelectionSceneFirstTimeEvent = "PlayerProgress_SelectionSceneFirstTime";
    public const string CreateNameFirstTimeEvent = "PlayerProgress_CreateNameFirstTime";
    public const string CreateCharFirstTimeEvent = "PlayerProgress_CreateCharFirstTime";
    public const string TapAdventureFirstTimeEvent = "PlayerProgress_TapAdventureFirstTime";
    public const string TapChallengeFirstTimeEvent = "PlayerProgress_TapChallengeFirstTime";
    public const string TapTowerFirstTimeEvent = "PlayerProgress_TapTowerFirstTime";
    public const string TapStartButton200_1Event = "PlayerProgress_TapStartButton200_1";
    public const string ShowMainFirstTimeEvent = "PlayerProgress_ShowMainFirstTime";
    public const string TapStartButton1_1Event = "PlayerProgress_TapStartButton1_1";
    public const string StartMapFirstTimeEvent = "PlayerProgress_StartMapFirstTime";
    public const string StartMapEvent = "PlayerProgress_StartMap";
    public const string StartAdventureFirstTimeEvent = "PlayerProgress_StartAdventureFirstTime";
    public const string StartTowerFirstTimeEvent = "PlayerProgress_StartTowerFirstTime";
    public const string WinNodeFirstTimeEvent = "PlayerProgress_WinNodeFirstTime";
    public const string PassMapFirstTimeEvent = "PlayerProgress_PassMapFirstTime";
    public const string PassMapEvent = "PlayerProgress_PassMap";
    public const string DieNodeEvent = "PlayerProgress_DieNode";

    private readonly MetricsTracker _tracker;

    public PlayerProgressMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The title's first tap of the account, sent at once with no parameters.</summary>
    public void TapTapToPlayFirstTime() => _tracker.Track(TapTapToPlayFirstTimeEvent, new MetricParameters());

    public void SelectionSceneFirstTime() => _tracker.Track(SelectionSceneFirstTimeEvent, new MetricParameters());

    public void CreateNameFirstTime() => _tracker.Track(CreateNameFirstTimeEvent, new MetricParameters());

    public void CreateCharFirstTime() => _tracker.Track(CreateCharFirstTimeEvent, new MetricParameters());

    public void TapAdventureFirstTime() => _tracker.Track(TapAdventureFirstTimeEvent, new MetricParameters());

    /// <summary>The character's first tap on the challenges, with the tap set.</summary>
    public void TapChallengeFirstTime(MetricParameters tapSet) => _tracker.Track(TapChallengeFirstTimeEvent, tapSet);

    public void TapTowerFirstTime(MetricParameters bag) => _tracker.Track(TapTowerFirstTimeEvent, bag);

    public void TapStartButton200_1(MetricParameters bag) => _tracker.Track(TapStartButton200_1Event, bag);

    /// <summary>The account's first showing of the main scene, with the hero.</summary>
    public void ShowMainFirstTime(long heroId) => _tracker.Track(ShowMainFirstTimeEvent, new MetricParameters().AddHeroId(heroId));

    /// <summary>A start of the first adventure node, every time.</summary>
    public void TapStartButton1_1() => _tracker.Track(TapStartButton1_1Event, new MetricParameters());

    public void StartMapFirstTime(MetricParameters locationSet) => _tracker.Track(StartMapFirstTimeEvent, locationSet);

    public void StartMap(MetricParameters locationSet) => _tracker.Track(StartMapEvent, locationSet);

    public void StartAdventureFirstTime() => _tracker.Track(StartAdventureFirstTimeEvent, new MetricParameters());

    public void StartTowerFirstTime() => _tracker.Track(StartTowerFirstTimeEvent, new MetricParameters());

    /// <summary>A first clear of a node, kept until the win flushes the tracker.</summary>
    public void WinNodeFirstTime(MetricParameters bag) => _tracker.Enqueue(WinNodeFirstTimeEvent, bag);

    public void PassMapFirstTime(MetricParameters locationSet) => _tracker.Track(PassMapFirstTimeEvent, locationSet);

    /// <summary>A campaign milestone: the event is named after the node cleared.</summary>
    public void PassCampaign(string eventName, MetricParameters bag) => _tracker.Track(eventName, bag);

    public void PassMap(MetricParameters locationSet) => _tracker.Track(PassMapEvent, locationSet);

    /// <summary>The hero died in a node: where, how long the fight ran and the hero's snapshot.</summary>
    public void DieNode(DungeonId node, long battleTime, long heroId, long level, long gold, long diamond) =>
        _tracker.Track(DieNodeEvent, new MetricParameters()
            .AddLong("mapId", node.Map).AddLong("stage", node.Node).AddText("difficulty", node.Difficulty.ToString())
            .AddLong("battleTime", battleTime).AddLong("heroId", heroId).AddLevel(level).AddGold(gold).AddDiamond(diamond));

    /// <summary>
    /// One level gained: the character snapshot with the level reached, the node played and the highest node;
    /// kept until the next win flushes the tracker.
    /// </summary>
    public void LevelUp(DungeonId played, DungeonId highest, int heroId, int level, int gold, int diamond, int playTimeSeconds)
    {
        var parameters = new MetricParameters(heroId, level, gold, diamond, playTimeSeconds)
            .AddNode(played)
            .AddText("highestNode", new MetricNodeValue(highest.Map, highest.Node, highest.Difficulty))
            .AddText("nodeValue", MetricParameters.NodeCode(played));
        _tracker.Enqueue(LevelUpEvent, parameters);
    }
}

/// <summary>
/// The parameter sets the progress events share, built from a character: where the player stands (the location set)
/// and what a first tap reports (the tap set). A highest node the character has not reached in a mode (no tower or
/// altar progress yet) is left out of the set, so the event still goes out.
/// </summary>
public static class ProgressParameters
{
    private static readonly (EquipmentSlot Slot, string Key)[] EquippedKeys =
    [
        (EquipmentSlot.Weapon, "weapon"), (EquipmentSlot.Helm, "helmet"), (EquipmentSlot.Chest, "chest"),
        (EquipmentSlot.Pant, "pant"), (EquipmentSlot.Ring, "ring"), (EquipmentSlot.Amulet, "amulet"),
    ];

    public static MetricParameters LocationSet(MainCharacterData player, DungeonId node)
    {
        var bag = new MetricParameters().AddHeroId(player.GroupId).AddNode(node);
        AddHighestNodes(bag, player, tower: true);
        bag.AddLong("playTime", player.PlayTimeMinutes).AddLevel((int)player.Level);
        AddRetention(bag, player);
        foreach (var (slot, key) in EquippedKeys)
        {
            if (KV.Feature.E.EquipmentUtilities.GetEquipped(player, slot) is not { } item) continue;
            bag.AddText(key, MetricParameters.EquippedItemCode(item.EquipmentConfigId.Id, (int)item.EquipmentConfigId.Rarity, item.Level));
        }
        return bag;
    }

    /// <summary>
    /// What nearly every core-loop event starts with: the hero, play time in whole minutes, level, the highest nodes
    /// reached, then the retention codes when known.
    /// </summary>
    public static MetricParameters CommonParameters(MainCharacterData player)
    {
        var bag = new MetricParameters().AddHeroId(player.GroupId).AddLong("playTime", player.PlayTimeMinutes).AddLevel((int)player.Level);
        AddHighestNodes(bag, player, tower: true);
        AddRetention(bag, player);
        return bag;
    }

    public static MetricParameters TapSet(MainCharacterData player)
    {
        var bag = new MetricParameters().AddLong("playTime", player.PlayTimeMinutes).AddLevel((int)player.Level);
        if (HighestAdventure(player) is { } adventure) bag.AddText("adventureHighestNode", MetricParameters.NodeCode(adventure));
        if (player.AltarOfDarknessData.GetHighestUnlockedNode() is { } altar) bag.AddText("altarHighestNode", MetricParameters.NodeCode(altar.DungeonId));
        return bag;
    }

    /// <summary>
    /// A character's first tap on a button of the hub, once per character, with the tap set or without parameters;
    /// a failure is logged and the tap goes on.
    /// </summary>
    public static void SendFirstTap(Kelvaron.Mvcs.IInjectionBinder binder, string eventName, Action<PlayerProgressMetrics, MainCharacterData> send)
    {
        try
        {
            if (!binder.TryGetInstance<MainCharacterData>(out var player)) return;
            binder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.SendForCharacter(metrics, player.MetricData, eventName, t => send(t.PlayerProgress, player));
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }

    public static DungeonId? HighestAdventure(MainCharacterData player) => player.AdventureModeData.HighestClearedNode()?.DungeonId;

    private static void AddHighestNodes(MetricParameters bag, MainCharacterData player, bool tower)
    {
        if (HighestAdventure(player) is { } adventure) bag.AddText("adventureHighestNode", MetricParameters.NodeCode(adventure));
        if (tower && player.TowerModeData.Nodes.HighestUnlocked() is { } highestTower) bag.AddText("towerHighestNode", MetricParameters.NodeCode(highestTower.DungeonId));
        if (player.AltarOfDarknessData.GetHighestUnlockedNode() is { } altar) bag.AddText("altarHighestNode", MetricParameters.NodeCode(altar.DungeonId));
    }

    private static void AddRetention(MetricParameters bag, MainCharacterData player)
    {
        if (player.MetricData.TryGetLocalDaySpan(out var local)) bag.AddRetentionLocal(local);
        if (player.MetricData.TryGetServiceDaySpan(out var server)) bag.AddRetentionServer(server);
    }
}

/// <summary>
/// What an adventure win reports, in order: a first clear keeps "PlayerProgress_WinNodeFirstTime" for the flush and
/// sends "PlayerProgress_PassMapFirstTime" and the campaign milestone of the node, if it has one; every win then
/// sends "PlayerProgress_PassMap". Each report is caught on its own.
/// </summary>
public static class WinMetrics
{
    public const string WinNodeFirstTime = PlayerProgressMetrics.WinNodeFirstTimeEvent;
    public const string PassMapFirstTime = PlayerProgressMetrics.PassMapFirstTimeEvent;
    public const string PassMap = PlayerProgressMetrics.PassMapEvent;

    private static readonly (EquipmentSlot Slot, string Key, string Name)[] SlotCodes =
    [
        (EquipmentSlot.Helm, "helmet", "Helmet"), (EquipmentSlot.Chest, "chest", "Chest"), (EquipmentSlot.Pant, "pant", "Pant"),
        (EquipmentSlot.Amulet, "amulet", "Amulet"), (EquipmentSlot.Ring, "ring", "Ring"),
    ];

    /// <summary>The campaign milestone of a node cleared for the first time, or null.</summary>
    public static string? CampaignMilestone(int map, int node) => (map, node) switch
    {
        (1, 1 or 2 or 3 or 4 or 5 or 6 or 10 or 13 or 20) or (2, 4 or 6 or 13 or 20) =>
            string.Create(CultureInfo.InvariantCulture, $"PlayerProgress_PassCampaign{map}_{node}FirstTime"),
        _ => null,
    };

    /// <summary>"MainWeapon" or "SubWeapon", rarity, level and 1; every number -1 for an empty slot.</summary>
    public static string WeaponCode(string name, EquipmentCollectData? item) => item is null
        ? name + "_-1_-1_-1"
        : string.Create(CultureInfo.InvariantCulture, $"{name}_{(int)item.EquipmentConfigId.Rarity}_{item.Level}_1");

    public static string SlotCode(string name, EquipmentCollectData? item) => item is null
        ? name + "_-1_-1"
        : string.Create(CultureInfo.InvariantCulture, $"{name}_{(int)item.EquipmentConfigId.Rarity}_{item.Level}");

    /// <param name="tryCount">The node's tries when its record is not the adventure's (a boss node); null reads the adventure's.</param>
    public static void Send(MetricsTracker metrics, MainCharacterData player, DungeonId node, bool firstClear, int battleTime, int? tryCount = null)
    {
        if (firstClear)
        {
            Guard(() => metrics.PlayerProgress.WinNodeFirstTime(WinNodeParameters(player, node, battleTime, tryCount)));
            Guard(() => metrics.PlayerProgress.PassMapFirstTime(ProgressParameters.LocationSet(player, node)));
            Guard(() =>
            {
                if (CampaignMilestone(node.Map, node.Node) is not { } milestone) return;
                var bag = new MetricParameters().AddHeroId(player.GroupId).AddLong("playTime", player.PlayTimeMinutes);
                if (player.MetricData.TryGetLocalDaySpan(out var local)) bag.AddRetentionLocal(local);
                if (player.MetricData.TryGetServiceDaySpan(out var server)) bag.AddRetentionServer(server);
                metrics.PlayerProgress.PassCampaign(milestone, bag);
            });
        }
        Guard(() => metrics.PlayerProgress.PassMap(ProgressParameters.LocationSet(player, node)));
    }

    private static MetricParameters WinNodeParameters(MainCharacterData player, DungeonId node, int battleTime, int? tryCount)
    {
        var highest = ProgressParameters.HighestAdventure(player) ?? node;
        var bag = new MetricParameters(player.GroupId, (long)player.Level, (long)player.Gold.Value, (long)player.Diamond.Value, player.PlayTime)
            .AddNode(node)
            .AddLong("battleTime", battleTime)
            .AddLong("tryCount", Math.Max(0, tryCount ?? (player.AdventureModeData.TryPeek(node, out var record) ? record.Attempts.TryCount : 0)))
            .AddText("highestNode", new MetricNodeValue(highest.Map, highest.Node, highest.Difficulty))
            .AddText("highestNodeValue", MetricParameters.NodeCode(highest))
            .AddText("nodeValue", MetricParameters.NodeCode(node))
            .AddText("mainWeapon", WeaponCode("MainWeapon", KV.Feature.E.EquipmentUtilities.GetEquipped(player, EquipmentSlot.Weapon)))
            .AddText("subWeapon", WeaponCode("SubWeapon", null));
        foreach (var (slot, key, name) in SlotCodes)
            bag.AddText(key, SlotCode(name, KV.Feature.E.EquipmentUtilities.GetEquipped(player, slot)));
        return bag;
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

/// <summary>Marketing events ("Mkt_…"): here the play-time milestones.</summary>
public sealed class MarketingMetrics
{
    public const string PlayerPropertiesEvent = "Mkt_PlayerProperties";
    public const string PlayerPurchaseEvent = "Mkt_PlayerPurchase";

    /// <summary>Whole hours of account play time and the event of each milestone, lowest first.</summary>
    public static readonly IReadOnlyList<(int Hours, string Event)> PlaytimeMilestones =
    [
        (10, "Mkt_Playtime10Hours"),
        (20, "Mkt_Playtime20Hours"),
        (50, "Mkt_Playtime50Hours"),
        (100, "Mkt_Playtime100Hours"),
    ];

    private readonly MetricsTracker _tracker;

    public MarketingMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The highest milestone reached by <paramref name="hours"/>, or null below the first.</summary>
    public static string? PlaytimeMilestoneFor(int hours)
    {
        for (var i = PlaytimeMilestones.Count - 1; i >= 0; i--)
        {
            if (PlaytimeMilestones[i].Hours <= hours) return PlaytimeMilestones[i].Event;
        }
        return null;
    }

    private static readonly string[] UtmKeys = ["utm_source", "utm_medium", "utm_term", "utm_content", "utm_campaign"];

    /// <summary>
    /// The bag every marketing event with parameters starts from: the install referrer and version, the account's
    /// play time in whole minutes, the character's retention codes when known, then the referrer's utm keys found in
    /// it (read as the query part of an address).
    /// </summary>
    public static MetricParameters PlayerProperties(UserData account, MainCharacterData? player)
    {
        var metrics = account.MetricData;
        var bag = new MetricParameters().AddText("installReferrer", metrics.InstallReferrer).AddText("installVersion", metrics.ReferrerInstallVersion)
            .AddLong("playTime", account.PlayTimeMinutes);
        if (player?.MetricData.TryGetLocalDaySpan(out var local) == true) bag.AddRetentionLocal(local);
        if (player?.MetricData.TryGetServiceDaySpan(out var server) == true) bag.AddRetentionServer(server);
        var query = ParseQuery(metrics.InstallReferrer);
        foreach (var key in UtmKeys)
        {
            if (query.TryGetValue(key, out var value)) bag.AddText(key, value);
        }
        return bag;
    }

    /// <summary>The key=value pairs of a query text (an address's part after "?", or the whole text), unescaped.</summary>
    public static Dictionary<string, string> ParseQuery(string? text)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return pairs;
        var start = text.IndexOf('?', StringComparison.Ordinal);
        foreach (var part in text[(start + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            pairs.TryAdd(Uri.UnescapeDataString(part[..eq]), Uri.UnescapeDataString(part[(eq + 1)..].Replace('+', ' ')));
        }
        return pairs;
    }

    /// <summary>The player properties of the account and its character, with the real money spent so far.</summary>
    public void SendPlayerProperties(UserData account, MainCharacterData? player, double spentTotal) =>
        _tracker.Track(PlayerPropertiesEvent, PlayerProperties(account, player).AddDouble("spentTotal", spentTotal));

    /// <summary>Diamonds spent: the player properties, the spend reason's name and the number of diamonds.</summary>
    public void PlayerPurchase(UserData account, MainCharacterData? player, SpendReason reason, long amount) =>
        _tracker.Track(PlayerPurchaseEvent, PlayerProperties(account, player).AddReason(reason).AddLong("spentAmount", amount));

    /// <summary>A marketing event without parameters (a milestone, a feedback or fan-page tap), sent at once.</summary>
    public void Milestone(string eventName) => _tracker.Track(eventName, new MetricParameters());
}
