using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Resources;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.WM;

namespace KV.Dev;

/// <summary>
/// A developer's campaign run: a new account whose hero plays by itself takes a player's road through the adventure.
/// It makes the hero, plays the first fight, then after every fight wears the better pieces it was offered, levels
/// its worn equipment with the gold and dust it earned, wears its strongest skill shard and feeds it the spare ones
/// (which raises the levels of its skills), and picks its next fight: the next node when the last one was
/// won, a cleared node again for experience and drops after a loss (the hard node once more after two of those).
/// Short of keys it waits for them to come back in game time (<see cref="PendingWaitSeconds"/>, which the loop that
/// steps the game advances its clock by). Each fight logs one "Campaign fight" line (node, result, stars, level,
/// power); after the last, "Campaign: N fights, furthest NODE, Hard open: yes|no", as the save holds it.
/// </summary>
public sealed class CampaignRun
{
    /// <summary>Frames a screen may take to come before the run gives up (a minute at full speed).</summary>
    public const int ScreenBudget = 3600;

    /// <summary>Frames a fight may take to end (five minutes at full speed) before the run gives it up.</summary>
    public const int FightBudget = 60 * 60 * 5;

    /// <summary>Cleared nodes replayed after a loss before the lost node is tried again.</summary>
    public const int ReplaysAfterLoss = 2;

    public const string FightPrefix = "Campaign fight ";
    public const string EndPrefix = "Campaign: ";

    private sealed class State
    {
        public CampaignRun? Run;
    }

    /// <summary>The device clock of a run: what it reads, and how it follows the run's waits and its first fight.</summary>
    private interface IRunClock : KV.Core.Mathematics.IDeviceClock
    {
        /// <summary>The run has waited <paramref name="seconds"/> of game time for its keys.</summary>
        void Waited(long seconds);

        /// <summary>The run's first fight is on.</summary>
        void FirstFight();
    }

    /// <summary>The device clock of an unseeded run: the real one, ahead by the time the run has waited.</summary>
    private sealed class WaitingClock : IRunClock
    {
        private TimeSpan _ahead;
        public DateTime LocalNow => DateTime.Now + _ahead;
        public DateTime UtcNow => DateTime.UtcNow + _ahead;
        public void Waited(long seconds) => _ahead += TimeSpan.FromSeconds(seconds);
        public void FirstFight() { }
    }

    /// <summary>
    /// The clock of a seeded run, which reads no wall clock after its start: it stands at the start (UTC) of the day
    /// the run began while the new hero is made (however long the sign-in and the screens before took), then runs
    /// with the game's clock from the first fight on, which the stepping loop moves on by the waits.
    /// </summary>
    private sealed class SeededClock(EngineHost host) : IRunClock
    {
        private readonly DateTime _start = DateTime.UtcNow.Date;
        private double? _from;

        public DateTime UtcNow => _start.AddSeconds(_from is { } from ? host.Time.RealtimeSinceStartup - from : 0);
        public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local);
        public void Waited(long seconds) { }
        public void FirstFight() => _from ??= host.Time.RealtimeSinceStartup;
    }

    private readonly EngineHost _host;
    private readonly IRunClock _clock;
    private readonly int _fights;
    private readonly IEnumerator<bool> _steps;
    private DungeonId? _furthest;
    private int _replaysLeft;
    private DungeonId? _retry;
    private readonly int? _seed = KV.Combat.Setup.RunSeed.Value;
    private bool _confirming;
    private (int Shard, int Level) _shardLevel = (-1, 0);

    /// <summary>How far apart the seeds of two fights in a row lie.</summary>
    public const int FightSeedStep = 7919;

    private CampaignRun(EngineHost host, int fights)
    {
        _host = host;
        _fights = fights;
        _clock = _seed is null ? new WaitingClock() : new SeededClock(host);
        _steps = Walk().GetEnumerator();
    }

    /// <summary>The run of the running engine, or null.</summary>
    public static CampaignRun? Current => PerHost<State>.Get().Run;

    /// <summary>Fights played so far.</summary>
    public int Played { get; private set; }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>
    /// Game-clock seconds the run waits for keys; the stepping loop advances its clock by them and clears them (the
    /// run's device clock has moved on by them already).
    /// </summary>
    public long PendingWaitSeconds { get; set; }

    /// <summary>Starts a run of <paramref name="fights"/> fights on a game booting into its title.</summary>
    public static CampaignRun Start(EngineHost host, int fights)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fights, 1);
        var run = new CampaignRun(host, fights);
        PerHost<State>.Get().Run = run;
        // The hero plays by itself, casting its skills.
        KV.Core.Prefs.GamePrefs.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 1);
        host.InputPhase += run.OnInputPhase;
        // Without a server's time the keys come back by the device clock; the run's waits move it on. A seeded run
        // keeps its own clock all through, so no answer of a server, whenever it comes, moves its time.
        KV.Core.Mathematics.TimeUtils.DeviceClock = run._clock;
        KV.Core.Mathematics.TimeUtils.DeviceClockKept = run._seed is not null;
        Log.Info("Campaign run started: " + fights.ToString(CultureInfo.InvariantCulture) + " fights");
        return run;
    }

    private void OnInputPhase()
    {
        if (Finished || PendingWaitSeconds > 0) return;
        if (_steps.MoveNext()) return;
        Finished = true;
        _host.InputPhase -= OnInputPhase;
    }

    private T? Shown<T>() where T : Component =>
        _host.FindObjectOfType<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private static IInjectionBinder Binder => ContextRegistry.Current.CrossContextBinder.GetInstance<GlobalData>().TopContext.InjectionBinder;

    private static MainCharacterData Hero => ContextRegistry.Current.CrossContextBinder.GetInstance<MainCharacterData>();

    private static ConfigManager Config => ContextRegistry.Current.CrossContextBinder.GetInstance<ConfigManager>();

    private bool InScene(string name) => _host.Scenes.ActiveScene?.Name == name && !Loading;

    private static bool Loading => ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading;

    private IEnumerable<bool> Until(string what, Func<bool> condition, int budget = ScreenBudget)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= budget)
            {
                Fail("no " + what + " within " + budget.ToString(CultureInfo.InvariantCulture) + " frames");
                yield break;
            }
            yield return false;
        }
    }

    private void Fail(string why)
    {
        Failed = true;
        Log.Error("Campaign run stopped: " + why);
    }

    // ---- the road ----

    private IEnumerable<bool> Walk()
    {
        foreach (var _ in Until("title", () => Shown<KV.Feature.TS.SceneView>() is { Ready: true, Registered: true })) yield return false;
        if (Failed) yield break;
        Shown<KV.Feature.TS.SceneView>()!.OnTap();
        foreach (var _ in Until("hero choice", () => Shown<KV.Feature.CS.Popup>() is { Registered: true } && !Loading)) yield return false;
        if (Failed) yield break;
        var selection = Shown<KV.Feature.CS.Popup>()!;
        selection.OnSelect(selection.tabs[0].Hero);
        selection.OnCreateClicked();
        foreach (var _ in Until("name entry", () => Shown<KV.Feature.CDM.Popup>() is not null)) yield return false;
        if (Failed) yield break;
        yield return false;
        Shown<KV.Feature.CDM.Popup>()!.Confirm();

        // A new player goes straight into the first fight; every later one is picked on the hub.
        var node = new DungeonId(1, 1, Difficulty.Normal);
        while (true)
        {
            foreach (var _ in Until("fight of " + node.Text, () => InScene("Dungeon"))) yield return false;
            _clock.FirstFight();
            if (Failed)
            {
                var hero = Hero;
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Campaign run: {0} keys, {1} of {2} places of the bag taken",
                    hero.AdventureKeys.CurrentKeys(), EquipmentUtilities.CountUnequipped(hero), EquipmentUtilities.GetInventoryCapacity(hero, Config)));
                yield break;
            }
            var ended = KV.Combat.Record.FightEndLog.EndedCount;
            for (var i = 0; i < FightBudget && KV.Combat.Record.FightEndLog.EndedCount == ended; i++) yield return false;
            if (KV.Combat.Record.FightEndLog.EndedCount == ended)
            {
                // A fight that goes nowhere is given up, as a player leaves it.
                Log.Warning("Campaign run: " + node.Text + " did not end within " + FightBudget.ToString(CultureInfo.InvariantCulture) + " frames; it is given up");
                Binder.GetInstance<KV.Combat.CC.FightLostSignal>().Dispatch();
            }
            foreach (var _ in Until("end of " + node.Text, () => KV.Combat.Record.FightEndLog.EndedCount > ended)) yield return false;
            if (Failed) yield break;
            var line = KV.Combat.Record.FightEndLog.LastLine ?? string.Empty;
            var won = line.Contains(" Completed ", StringComparison.Ordinal);
            Played++;
            foreach (var _ in LeaveResult(won)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Until("hub", () => InScene("Main"))) yield return false;
            if (Failed) yield break;
            foreach (var _ in CloseNotices(30)) yield return false;
            Report(node, won, line);
            if (Played >= _fights) break;

            Improve();
            // Recycling epic pieces and feeding a shard more than its level needs ask first; the run answers as a player would.
            foreach (var _ in CloseNotices(5)) yield return false;
            node = Next(node, won);
            var cost = Config.Get<DungeonConfig>().FindNode(node)?.entryCost ?? 1;
            var keys = Hero.AdventureKeys;
            if (keys.CurrentKeys() < cost)
            {
                // Short of keys: wait in game time until enough have come back.
                var missing = cost - (int)keys.CurrentKeys();
                PendingWaitSeconds = keys.SecondsToNextKey() + (long)Math.Max(0, missing - 1) * keys.Interval + 1;
                _clock.Waited(PendingWaitSeconds);
                yield return false;
            }
            // Every fight draws its own chances, as a player's fights do; the run's seed still repeats the whole run.
            if (_seed is { } seed) KV.Combat.Setup.RunSeed.Set(unchecked(seed + Played * FightSeedStep));
            Binder.GetInstance<PlayDungeonSignal>().Dispatch(node);
            yield return false;
        }
        Close();
    }

    /// <summary>
    /// The closing line tells what the save holds once the run's progress is written: its furthest cleared node and
    /// whether Hard is open there. When that falls short of what was played (a full disk, a folder that cannot be
    /// written) the line says so and the run fails.
    /// </summary>
    private void Close()
    {
        var store = ContextRegistry.Current.CrossContextBinder.GetInstance<SaveAndLoadController>();
        store.Save(SaveLevel.Force);
        var saved = SavedHero(store);
        var furthest = saved is null ? null : Road().LastOrDefault(n => WorldMapUtils.IsCleared(n, saved));
        var hard = saved is not null && WorldMapUtils.IsUnlocked(new DungeonId(1, 1, Difficulty.Hard), saved);
        var line = string.Format(CultureInfo.InvariantCulture, "{0}{1} fights, furthest {2}, Hard open: {3}",
            EndPrefix, Played, furthest?.Text ?? "none", hard ? "yes" : "no");
        if (!store.WriteFailureReported && Equals(furthest, _furthest))
        {
            Log.Info(line);
            return;
        }
        Log.Info(line + "; the save could not be written, so " + (_furthest?.Text ?? "what was played") + " reached in play is not kept");
        Failed = true;
        Log.Error("Campaign run: its progress was not saved in " + store.MainPath);
    }

    /// <summary>The run's hero as the main save holds it; null when the save holds none or cannot be read.</summary>
    private static MainCharacterData? SavedHero(SaveAndLoadController store)
    {
        if (!store.MainFileExists) return null;
        try
        {
            var id = Hero.CreateId;
            return store.Load(store.MainPath).Characters.FirstOrDefault(c => c.CreateId == id);
        }
        catch (Exception e)
        {
            Log.Error("Campaign run: the save cannot be read back: " + e.Message);
            return null;
        }
    }

    /// <summary>The road's nodes in their order: the first three maps' nodes off the side paths, Normal, then Hard, then Hell.</summary>
    private static List<DungeonId> Road() => Config.Get<DungeonConfig>().GetSortedNodes()
        .Where(n => n.mapId is >= 1 and <= 3 && !WorldMapUtils.IsSideNodeId(n.nodeId))
        .Select(n => n.Id)
        .OrderBy(Order)
        .ToList();

    /// <summary>Takes the result screen's notices and offers away (better pieces are worn) and leaves to the hub.</summary>
    private IEnumerable<bool> LeaveResult(bool won)
    {
        for (var i = 0; i < ScreenBudget; i++)
        {
            if (InScene("Main")) yield break;
            TakeNotices();
            if (won && Shown<KV.Combat.End.AdventureWinPopup>() is { ButtonsShown: true } win)
            {
                win.OnBackClicked();
                won = false; // once
            }
            else if (Shown<KV.Combat.End.DungeonLosePopup>() is { } lose) lose.OnExitClicked();
            yield return false;
        }
        Fail("the fight's result screen did not lead back to the hub");
    }

    /// <summary>Steps while notices keep coming on the hub, taking each away, until none came for <paramref name="quiet"/> frames.</summary>
    private IEnumerable<bool> CloseNotices(int quiet)
    {
        for (int i = 0, still = 0; i < 600 && still < quiet; i++)
        {
            still = TakeNotices() ? 0 : still + 1;
            yield return false;
        }
    }

    /// <summary>Takes away the notices a player taps away after a fight; better pieces offered are worn. True when one was up.</summary>
    private bool TakeNotices()
    {
        var any = false;
        if (Shown<KV.Feature.LU.Popup>() is { } levelUp)
        {
            levelUp.ExecuteBack();
            any = true;
        }
        if (Shown<KV.Feature.FU.Popup>() is { } unlock)
        {
            unlock.ExecuteBack();
            any = true;
        }
        if (Shown<AutoPopup>() is { Parameter: not null } offer)
        {
            offer.OnEquip();
            any = true;
        }
        if (Shown<KV.Scenes.TwoButtonPopup>() is { Shown: not null } ask && _confirming)
        {
            ask.OnConfirmClicked();
            _confirming = false;
            any = true;
        }
        return any;
    }

    private void Report(DungeonId node, bool won, string line)
    {
        if (won && (_furthest is null || Order(node) > Order(_furthest))) _furthest = node;
        var stars = line.LastIndexOf("stars ", StringComparison.Ordinal) is var at and >= 0 ? line[(at + 6)..].Trim() : "0";
        var hero = Hero;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: {2} {3} stars {4} level {5} power {6}",
            FightPrefix, Played, node.Text, won ? "won" : "lost", stars, (int)hero.Level, PowerRating.RatePlayer(hero, Config)));
    }

    /// <summary>A node's place on the road (the side nodes off it are not walked): Normal's maps and nodes first, then Hard's, then Hell's.</summary>
    private static int Order(DungeonId node) => (int)node.Difficulty * 10_000 + node.Map * 100 + node.Node;

    /// <summary>
    /// The next fight: the furthest open node not yet cleared when the last fight was won, or after the replays a
    /// loss earns; after a loss, the furthest cleared node.
    /// </summary>
    private DungeonId Next(DungeonId last, bool won)
    {
        var hero = Hero;
        var road = Road();
        var open = road.Where(n => WorldMapUtils.IsUnlocked(n, hero)).ToList();
        var ahead = open.FirstOrDefault(n => !WorldMapUtils.IsCleared(n, hero));
        if (!won && ahead is not null && ahead.Equals(last))
        {
            _retry = last;
            _replaysLeft = ReplaysAfterLoss;
        }
        var cleared = open.LastOrDefault(n => WorldMapUtils.IsCleared(n, hero) && n.Difficulty == (ahead ?? last).Difficulty)
                      ?? open.LastOrDefault(n => WorldMapUtils.IsCleared(n, hero));
        if (_retry is not null && _replaysLeft > 0 && cleared is not null)
        {
            _replaysLeft--;
            return cleared;
        }
        _retry = null;
        return ahead ?? cleared ?? last;
    }

    /// <summary>
    /// Recycles the bag's unworn, unlocked pieces below epic once it is nearly full (a full bag keeps a fight from
    /// starting; all of them when the pieces from epic up alone fill it), then levels the worn pieces, the lowest first, while the gold and dust earned pay for it.
    /// </summary>
    private void Improve()
    {
        var hero = Hero;
        var config = Config;
        if (EquipmentUtilities.GetInventoryCapacity(hero, config) is var capacity and > 0 && EquipmentUtilities.CountUnequipped(hero) >= capacity - 3
            && Binder.TryGetInstance<SelectRecycleItemSignal>(out var select) && Binder.TryGetInstance<RecycleSignal>(out var recycle))
        {
            var unworn = hero.InventoryData.Equipments
                .Where(i => !EquipmentUtilities.IsEquipped(i, hero) && !EquipmentUtilities.IsLocked(i, hero))
                .ToList();
            var spare = unworn.Where(i => i.EquipmentConfigId.Rarity < Rarity.Epic).ToList();
            // A bag of better pieces than the road takes them all once the lesser ones are not enough to make room.
            if (unworn.Count - spare.Count >= capacity - 3) spare = unworn;
            foreach (var item in spare) select.Dispatch(item);
            _confirming = spare.Count > 0;
            if (spare.Count > 0) recycle.Dispatch();
        }
        LevelSkills();
        if (!Binder.TryGetInstance<LevelUpEquipmentSignal>(out var levelUp)) return;
        for (var round = 0; round < 200; round++)
        {
            var worn = EquipmentUtilities.GetSlots()
                .Select(s => EquipmentUtilities.GetEquipped(hero, s))
                .Where(i => i is not null && !EquipmentUtilities.IsAtMaxLevel(i, config))
                .OrderBy(i => i!.Level)
                .FirstOrDefault();
            if (worn is null) return;
            var gold = EquipmentUtilities.GetNextLevelGold(worn, config).AmountInt;
            if (hero.Gold.Value < gold || !EquipmentUtilities.HasMaterials(EquipmentUtilities.GetLevelUpMaterials(worn.EquipmentConfigId, worn.Level + 1, config), hero)) return;
            var before = worn.Level;
            levelUp.Dispatch(worn);
            if (worn.Level == before) return;
        }
    }

    /// <summary>Levels the hero's skills (<see cref="FeedSkillShards"/>) and tells a level the worn shard reached since the last fight.</summary>
    private void LevelSkills()
    {
        var config = Config;
        // The upgrades of the last round have paid by now: a level they reached is told once.
        if (KV.Feature.S.SkillShardUtils.GetEquippedShard(Hero, PresetMode.Pve) is { } shown
            && (shown.CollectId, KV.Feature.S.SkillShardUtils.GetEffectiveMainLevel(shown.Shard, config)) is var reached && reached != _shardLevel)
        {
            if (reached.Item1 == _shardLevel.Shard && reached.Item2 > _shardLevel.Level)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Campaign run: the worn {0} skill shard reaches level {1}", shown.Shard.Rarity, reached.Item2));
            _shardLevel = (reached.Item1, reached.Item2);
        }
        if (FeedSkillShards(Hero, config, Binder)) _confirming = true;
    }

    /// <summary>
    /// Levels a hero's skills as a player does on the shard screen: wears the strongest shard in each preset, then
    /// feeds the worn adventure shard the spare ones of its rarity or below (the weakest first, no more than its next
    /// level takes) while the gold pays for it. True when an upgrade waits on the question about a level's surplus.
    /// </summary>
    public static bool FeedSkillShards(MainCharacterData hero, ConfigManager config, IInjectionBinder binder)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(binder);
        if (!binder.TryGetInstance<KV.Feature.S.EquipSkillShardSignal>(out var equip)
            || !binder.TryGetInstance<KV.Feature.S.UpgradeSkillShardSignal>(out var upgrade)) return false;
        foreach (var preset in Enum.GetValues<PresetMode>())
        {
            var best = KV.Feature.S.EquipStrongestSkillShardCmd.Strongest(hero, config, preset);
            if (best is not null && !ReferenceEquals(best, KV.Feature.S.SkillShardUtils.GetEquippedShard(hero, preset))) equip.Dispatch(best, preset);
        }
        for (var round = 0; round < 50; round++)
        {
            if (KV.Feature.S.SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve) is not { } worn) return false;
            var calculator = new KV.Feature.S.SkillShardUpgradeCalculator(worn, config);
            if (calculator.IsMaxLevel) return false;
            var spare = KV.Feature.S.SkillShardUtils.AllShards(hero)
                .Where(s => KV.Feature.S.SkillShardUtils.IsUnequipped(s, hero) && s.Shard.Rarity <= worn.Shard.Rarity)
                .OrderBy(s => s.Shard.Rarity)
                .ThenBy(calculator.MaterialExp)
                .ToList();
            var materials = new List<SkillShardCollectData>();
            foreach (var shard in spare)
            {
                if (calculator.WillLevelUp) break;
                calculator.AddMaterial(shard);
                materials.Add(shard);
            }
            if (materials.Count == 0 || hero.Gold.Value < calculator.TotalGold) return false;
            var stored = KV.Feature.S.SkillShardUtils.CountStoredShards(hero);
            var asks = calculator.ExpAfter > calculator.Required;
            upgrade.Dispatch(new KV.Feature.S.UpgradeSkillShardRequest(worn, materials));
            // A surplus waits on the question; the next round comes after the answer.
            if (asks) return true;
            if (KV.Feature.S.SkillShardUtils.CountStoredShards(hero) == stored) return false;
        }
        return false;
    }
}
