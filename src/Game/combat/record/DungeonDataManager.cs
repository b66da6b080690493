using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Core;

namespace KV.Combat.Record;

/// <summary>Whether a fight is a dungeon or a fight between two players.</summary>
public enum FightKind
{
    Dungeon = 0,
    Pvp = 1,
}

/// <summary>
/// What the fight record reads of the running fight: the hero, the damage system whose hits on the hero it sums,
/// and the fight clock. The dungeon logic of the fight gives it.
/// </summary>
public interface IRecordedFight
{
    Entity? HeroEntity { get; }
    DamageSystem? DamageSystem { get; }
    FightClockSystem? FightClock { get; }
}

/// <summary>The parts of a running fight the record reads, held as given.</summary>
public sealed class RecordedFight(Entity? hero, DamageSystem? damageSystem, FightClockSystem? fightClock) : IRecordedFight
{
    public Entity? HeroEntity { get; set; } = hero;
    public DamageSystem? DamageSystem { get; } = damageSystem;
    public FightClockSystem? FightClock { get; } = fightClock;
}

/// <summary>
/// The record of one fight: what it produced (rewards, experience and gold, the damage the hero took, consumables
/// used, skill casts, resurrections), the hero's two consumable slots with their uses left, and the result of each
/// dungeon mode once the fight is won. One exists per fight; the combat set-up creates it, registers it in the
/// service registry, binds it in the fight's context and hands it to every spawned character.
/// </summary>
public sealed class DungeonDataManager
{
    /// <summary>Consumables each slot may use in one fight before the player's bonus.</summary>
    public const int BaseConsumableCap = 3;

    private readonly Dictionary<PotionSlot, (PotionType Type, int Remaining)> universalSlots = new();
    private readonly Dictionary<PotionType, int> consumablesUsed = new();
    private readonly Dictionary<int, StarRewardPair> starRewards = new();
    private readonly List<AbsRewardLogic> firstTimeRewards = new();
    private Action<Entity, SkillCastEventArgs> entitySkillCast = static (_, _) => { };
    private DamageSystem? subscribedDamage;
    private float damageTaken;

    public DungeonDataManager(MainCharacterData mainCharacterData, FightKind fightKind)
    {
        this.mainCharacterData = mainCharacterData ?? throw new ArgumentNullException(nameof(mainCharacterData));
        this.fightKind = fightKind;
        levelBefore = mainCharacterData.Level;
        levelAfter = mainCharacterData.Level;
    }

    [Inject] public DungeonId Dungeon { get; set; } = null!;
    [Inject] public ConfigManager configManager { get; set; } = null!;

    /// <summary>A record filled by hand rather than by a container: the dungeon and the tables given, then the slots filled.</summary>
    public static DungeonDataManager Create(MainCharacterData player, FightKind kind, DungeonId dungeon, ConfigManager config)
    {
        var record = new DungeonDataManager(player, kind) { Dungeon = dungeon, configManager = config };
        record.FillUniversalSlots();
        return record;
    }

    public readonly FightKind fightKind;
    public readonly MainCharacterData mainCharacterData;

    public float levelBefore;
    public float levelAfter;
    public int expGained;
    public int goldGained;

    /// <summary>The node's own clear experience and gold, as its panel lists them, and what the win paid beyond them (gear bonus and monsters felled).</summary>
    public int clearExp, clearGold, bonusExp;
    public bool showDamage;
    public bool introPlayed;

    public int skillCasts { get; private set; }
    public int healingItemUses { get; private set; }
    public int resurrections { get; private set; }

    /// <summary>Rewards collected during the fight (drops, the experience of the clear); granted by the win.</summary>
    public readonly List<AbsRewardLogic> rewards = new();

    public IReadOnlyList<AbsRewardLogic> FirstTimeRewards => firstTimeRewards;
    public IReadOnlyDictionary<int, StarRewardPair> StarRewards => starRewards;

    /// <summary>Gold the hero's kills earned in this fight (its kill counter; 0 without a hero); the win adds it to the node's own.</summary>
    public int KillGold => (int)Math.Min(int.MaxValue, dungeonLogic?.HeroEntity?.GetComponent<KV.Combat.Damage.GoldCounter>()?.Gold ?? 0u);

    /// <summary>Experience the hero's kills earned in this fight (its kill counter; 0 without a hero).</summary>
    public int KillExp => (int)Math.Min(int.MaxValue, dungeonLogic?.HeroEntity?.GetComponent<KV.Combat.Damage.ExpCounter>()?.Exp ?? 0u);

    /// <summary>The steps of the win already done, so a win run again after a failure never grants twice.</summary>
    public KV.Combat.End.AdventureWinSteps WinSteps { get; } = new();

    /// <summary>The end line written for this fight; null until it ended.</summary>
    public string? EndLine { get; internal set; }

    /// <summary>The running fight, once its start has attached it.</summary>
    public IRecordedFight? dungeonLogic { get; private set; }

    /// <summary>The container's step after injection: fills the two consumable slots.</summary>
    [PostConstruct]
    public void OnInjected() => FillUniversalSlots();

    /// <summary>Keeps the running fight and sums every hit on its hero from then on.</summary>
    public void AttachDungeonLogic(IRecordedFight logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        dungeonLogic = logic;
        if (subscribedDamage is not null) subscribedDamage.DamageTaken -= OnDamageTaken;
        subscribedDamage = logic.DamageSystem;
        if (subscribedDamage is not null) subscribedDamage.DamageTaken += OnDamageTaken;
    }

    /// <summary>Stops listening to the fight's hits (the fight ended; its systems go with it).</summary>
    public void DetachDungeonLogic()
    {
        if (subscribedDamage is not null) subscribedDamage.DamageTaken -= OnDamageTaken;
        subscribedDamage = null;
    }

    private void OnDamageTaken(object? sender, DamageEventArgs e)
    {
        if (dungeonLogic?.HeroEntity is { } hero && ReferenceEquals(e.target, hero)) damageTaken += e.HpLost;
    }

    // ---- rewards ----

    public void AddReward(AbsRewardLogic? reward)
    {
        if (reward is not null) rewards.Add(reward);
    }

    public void AddFirstTimeRewards(IEnumerable<AbsRewardLogic> list) => firstTimeRewards.AddRange(list);

    public void SetStarReward(int starIndex, StarRewardPair pair) => starRewards[starIndex] = pair;

    // ---- consumables ----

    /// <summary>
    /// Each slot with an equipped consumable starts with as many uses as the per-fight cap allows and the player
    /// owns; a slot without one stays absent.
    /// </summary>
    public void FillUniversalSlots()
    {
        universalSlots.Clear();
        var equipped = mainCharacterData.PotionEquippedData;
        int? cap = null;
        foreach (var slot in (ReadOnlySpan<PotionSlot>)[PotionSlot.Slot1, PotionSlot.Slot2])
        {
            if (!equipped.TryGetEquipped(slot, out var type)) continue;
            cap ??= ConsumableCap();
            var owned = mainCharacterData.ItemStorage.GetPotion(type).GetQuantity();
            universalSlots[slot] = (type, Math.Max(0, Math.Min(cap.Value, owned)));
        }
    }

    /// <summary>3 plus the player's consumable-quantity bonus, cut to a whole number.</summary>
    public int ConsumableCap()
    {
        if (configManager is null || !configManager.IsReady) return BaseConsumableCap;
        var bonus = KV.Core.Gameplay.StatCalculator.ComputeStats(mainCharacterData, configManager, null).Total(KV.Events.StatType.PotionQuantityUpFlat);
        return BaseConsumableCap + (int)bonus;
    }

    public bool TryGetUniversalSlot(PotionSlot slot, out PotionType type, out int remaining)
    {
        if (universalSlots.TryGetValue(slot, out var entry))
        {
            (type, remaining) = entry;
            return true;
        }
        type = default;
        remaining = 0;
        return false;
    }

    public bool TryGetRemaining(PotionType type, out int remaining)
    {
        foreach (var (_, entry) in universalSlots)
        {
            if (entry.Type != type) continue;
            remaining = entry.Remaining;
            return true;
        }
        remaining = 0;
        return false;
    }

    /// <summary>One use of the slot's consumable; the caller checked that uses are left. An absent slot changes nothing.</summary>
    public void ConsumeSlot(PotionSlot slot)
    {
        if (!universalSlots.TryGetValue(slot, out var entry)) return;
        universalSlots[slot] = (entry.Type, entry.Remaining - 1);
        CountConsumableUse(entry.Type);
    }

    public void ConsumeType(PotionType type)
    {
        foreach (var (slot, entry) in universalSlots)
        {
            if (entry.Type != type) continue;
            ConsumeSlot(slot);
            return;
        }
    }

    public void CountConsumableUse(PotionType type) => consumablesUsed[type] = consumablesUsed.GetValueOrDefault(type) + 1;

    public List<(PotionType Type, int Count)> ListConsumablesUsed()
    {
        var list = new List<(PotionType, int)>(consumablesUsed.Count);
        foreach (var (type, count) in consumablesUsed) list.Add((type, count));
        return list;
    }

    /// <summary>Forgets the consumables used (the protection refunded them).</summary>
    public void ClearConsumablesUsed() => consumablesUsed.Clear();

    public bool AnyConsumableUsed()
    {
        foreach (var (_, count) in consumablesUsed)
        {
            if (count >= 1) return true;
        }
        return false;
    }

    // ---- counters ----

    public void CountSkillCast() => skillCasts++;
    public void CountHealingItemUse() => healingItemUses++;
    public void CountResurrection() => resurrections++;

    /// <summary>Counts one of the hero's casts by its category: a skill, a healing item (skill number 1) or a resurrection.</summary>
    public void CountHeroCast(SkillId skill)
    {
        switch (skill.Category)
        {
            case SkillCategory.Skill: CountSkillCast(); break;
            case SkillCategory.ConsumableItem when skill.Index == 1: CountHealingItemUse(); break;
            case SkillCategory.Resurrect: CountResurrection(); break;
        }
    }

    // ---- statistics ----

    /// <summary>Seconds on the fight clock, cut to a whole number; 0 before a fight is attached.</summary>
    public int BattleTime() => (int)(dungeonLogic?.FightClock?.Elapsed() ?? 0f);

    /// <summary>The damage taken as a fraction of the hero's maximum health; 0 when the hero was never hit.</summary>
    public float DamageTakenRatio()
    {
        if (damageTaken <= 0) return 0f;
        var max = dungeonLogic?.HeroEntity?.GetComponent<HealthComponent>()?.MaxHp ?? 0;
        return max > 0 ? damageTaken / max : 0f;
    }

    public int DamageTakenTotal() => (int)damageTaken;

    /// <summary>Adds damage the hero took outside the damage system's events (a fight without one).</summary>
    public void AddDamageTaken(float amount)
    {
        if (amount > 0) damageTaken += amount;
    }

    public int CurrentCombo() => dungeonLogic?.HeroEntity?.GetComponent<ComboTracker>()?.Combo ?? 0;

    // ---- creature skill broadcast ----

    /// <summary>A creature of the fight cast a skill: the creature skill listeners hear of it.</summary>
    public void ReportCast(Entity entity, SkillCastEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(args);
        RaiseEntitySkill(entity, args);
    }

    public void AddEntitySkillListener(Action<Entity, SkillCastEventArgs> listener) => entitySkillCast += listener;

    public void RemoveEntitySkillListener(Action<Entity, SkillCastEventArgs> listener) =>
        entitySkillCast = (entitySkillCast - listener) ?? (static (_, _) => { });

    /// <summary>Tells every listener of a creature's cast; a listener that throws is logged and ends this call.</summary>
    public void RaiseEntitySkill(Entity entity, SkillCastEventArgs args)
    {
        try
        {
            entitySkillCast(entity, args);
        }
        catch (Exception e)
        {
            Log.Error("A creature skill listener failed: " + e.Message);
            Log.Exception(e);
        }
    }

    // ---- results ----

    public FightResult BuildAdventureResult(MainCharacterData player, ConfigManager config)
    {
        var result = new FightResult(DungeonMode.Adventure, StandardConditions(config), BattleTime(), DamageTakenTotal(), levelBefore, levelAfter, goldGained);
        var character = new CharacterId(player.GroupId, player.SubId).Text;
        var regenerated = new List<AbsRewardLogic>(rewards.Count + 1);
        foreach (var reward in rewards) regenerated.Add(reward.Generate(character, config));
        if (goldGained > 0) regenerated.Add(new KV.Feature.E.GoldRewardLogic(goldGained));
        result.AddRewards(regenerated);
        result.AddFirstTimeRewards(firstTimeRewards);
        return result;
    }

    public FightResult BuildBossModeResult() => StarRewardResult(DungeonMode.BossMode, BossModeConditions());

    public FightResult BuildTowerResult() => StarRewardResult(DungeonMode.TowerMode, TowerConditions());

    /// <summary>The three star conditions of this fight's mode as measured now.</summary>
    public IStarCondition[] StarConditions() => DungeonModes.Of(Dungeon.Map) switch
    {
        DungeonMode.BossMode => BossModeConditions(),
        DungeonMode.TowerMode => TowerConditions(),
        _ => StandardConditions(configManager),
    };

    private IStarCondition[] BossModeConditions()
    {
        var limits = BossStarConditionValues(configManager, Dungeon);
        if (limits.Count < 3) throw new ArgumentOutOfRangeException(nameof(limits), $"The boss-mode entry of {Dungeon.Text} lists {limits.Count} star conditions; 3 are needed");
        var time = BattleTime();
        return
        [
            new AllObjectivesStarCondition(true),
            new ClearTimeStarCondition(limits[1], time),
            new ClearTimeStarCondition(limits[2], time),
        ];
    }

    private IStarCondition[] TowerConditions()
    {
        var floor = FloorOf(configManager, Dungeon);
        var time = BattleTime();
        var factor = (float)floor.scoreScale;
        return
        [
            new AllObjectivesStarCondition(true),
            new TowerTimeStarCondition(floor.time2Star, time, floor.maxTime, floor.minTime, factor),
            new TowerTimeStarCondition(floor.time3Star, time, floor.maxTime, floor.minTime, factor),
        ];
    }

    public FightResult BuildAltarResult()
    {
        var result = new FightResult(DungeonMode.AltarOfDarkness, StandardConditions(configManager), BattleTime(), DamageTakenTotal(), levelBefore, levelBefore, 0);
        result.AddRewards(rewards);
        result.AddFirstTimeRewards(firstTimeRewards);
        return result;
    }

    public FightResult BuildSecretMissionResult()
    {
        var result = new FightResult(DungeonMode.SecretMission, StandardConditions(configManager), BattleTime(), DamageTakenTotal(), levelBefore, levelBefore, 0);
        result.AddFirstTimeRewards(firstTimeRewards);
        return result;
    }

    private FightResult StarRewardResult(DungeonMode mode, IStarCondition[] conditions)
    {
        var result = new FightResult(mode, conditions, BattleTime(), DamageTakenTotal(), levelBefore, levelBefore, 0);
        foreach (var (_, pair) in starRewards)
        {
            result.AddRewards(pair.Completion);
            result.AddFirstTimeRewards(pair.firstTime);
        }
        result.AddStarRewards(starRewards);
        return result;
    }

    /// <summary>All objectives, the node's clear time and its damage limit, read from the dungeon table.</summary>
    private IStarCondition[] StandardConditions(ConfigManager config)
    {
        var node = config.Get<DungeonConfig>().FindNode(Dungeon)
                   ?? throw new KeyNotFoundException("No dungeon node row for " + Dungeon.Text);
        return
        [
            new AllObjectivesStarCondition(true),
            new ClearTimeStarCondition(node.timeThreshold, BattleTime()),
            new DamageTakenStarCondition((float)node.hpThreshold, DamageTakenRatio()),
        ];
    }

    // The boss mode's table holds no entries yet: every boss fight's result names the missing entry.
    /// <summary>The time limits of the boss node's three stars (−1 for star 1); a node the boss table lacks is a fault.</summary>
    private static IReadOnlyList<float> BossStarConditionValues(ConfigManager config, DungeonId dungeon) =>
        config.TryGet<BossModeConfig>(out var boss) && boss.FindNode(dungeon) is { } node
            ? [node.GetStarRequirement(1), node.GetStarRequirement(2), node.GetStarRequirement(3)]
            : throw new KeyNotFoundException("No boss-mode entry for " + dungeon.Text);

    private static TowerFloorInfo FloorOf(ConfigManager config, DungeonId dungeon) =>
        config.Get<TowerConfig>().floors.TryGetValue(dungeon.Text, out var floor)
            ? floor
            : throw new KeyNotFoundException("No tower floor row for " + dungeon.Text);

    // ---- the one record of the fight ----

    /// <summary>
    /// Makes <paramref name="record"/> the fight's record: the previous fight's is dropped from the service registry,
    /// this one takes its place and is bound in <paramref name="injection"/> as a value.
    /// </summary>
    public static void Register(DungeonDataManager record, IInjectionBinder injection)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(injection);
        Service.Get<DungeonDataManager>()?.DetachDungeonLogic();
        Service.Unset<DungeonDataManager>();
        Service.Set(record);
        if (injection.HasBinding<DungeonDataManager>()) injection.Unbind<DungeonDataManager>();
        injection.Bind<DungeonDataManager>().ToValue(record);
    }
}
