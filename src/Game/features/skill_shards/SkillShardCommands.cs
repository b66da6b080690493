using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>The input of the shard information popup: the shard, the player, the preset and whether the slot's actions show.</summary>
public sealed class SkillShardInfoParameter(SkillShardCollectData shard, MainCharacterData player, PresetMode mode, bool showActions) : PopupParameter
{
    public SkillShardCollectData Shard { get; } = shard;
    public MainCharacterData Player { get; } = player;
    public PresetMode Mode { get; } = mode;
    public bool ShowActions { get; } = showActions;
}

/// <summary>An upgrade of a shard by other shards.</summary>
public sealed record UpgradeSkillShardRequest(SkillShardCollectData Target, IReadOnlyList<SkillShardCollectData> Materials);

public sealed class EquipSkillShardSignal : Signal<SkillShardStack, PresetMode>;
public sealed class UnequipSkillShardSignal : Signal<PresetMode>;
public sealed class AddSkillShardSignal : Signal<SkillShardInfo, int>;
public sealed class UpgradeSkillShardSignal : Signal<UpgradeSkillShardRequest>;
public sealed class AutoEquipSkillShardSignal : Signal<PresetMode>;
public sealed class SkillShardTabOpenedSignal : Signal;
/// <summary>An upgrade finished with this outcome.</summary>
public sealed class SkillShardUpgradedSignal : Signal<SkillShardUpgradeResult>;
/// <summary>A preset's equipped shard changed.</summary>
public sealed class LoadoutChangedSignal : Signal;

/// <summary>
/// Stores new shards while the storage has room (the whole quantity when there is room for one), and marks that
/// a shard is new. A full storage refuses them with a notice.
/// </summary>
public sealed class AddSkillShardCmd : Command
{
    [Inject] public SkillShardId Shard { get; set; } = null!;
    [Inject] public int Quantity { get; set; }
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;

    public override void Execute()
    {
        if (!HasRoom(Player, Config))
        {
            Refuse(InjectionBinder);
            return;
        }
        for (var i = 0; i < Quantity; i++) Player.InventoryData.AddNewSkillShard(i == 0 ? Shard : Shard.Copy(), Config);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.NewSkillShard = true;
    }

    /// <summary>Room while the stored shards are fewer than the per-page limit × the three pages.</summary>
    public static bool HasRoom(MainCharacterData player, ConfigManager config) =>
        SkillShardUtils.CountStoredShards(player) < config.Get<GameConfigConstant>().constant.maxSkillShardPerPage * SkillShardUtils.ShardPageCount;

    /// <summary>The player hears of a refused shard; it is never counted as granted.</summary>
    public static void Refuse(IInjectionBinder binder)
    {
        Log.Warning("The skill shard storage is full; the shard is not added");
        if (binder.TryGetInstance<ShowTooltipPopupSignal>(out var tooltip))
            tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("SKILL_SHARD_STORAGE_FULL"), false));
    }
}

/// <summary>What the equip commands share: the power before the change, the save and the announcements.</summary>
public abstract class SkillShardLoadoutCmd : Command
{
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    protected int PowerBefore() => KV.Core.Gameplay.PowerRating.RatePlayer(Player, Config);

    protected void Announce(int before)
    {
        if (InjectionBinder.TryGetInstance<LoadoutChangedSignal>(out var changed)) changed.Dispatch();
        if (InjectionBinder.TryGetInstance<PowerChangedSignal>(out var power)) power.Dispatch(new PowerChangedParameter(before));
        Save.Save(SaveLevel.Lazy);
    }
}

/// <summary>Equips a shard in a preset (unequipping the one there first).</summary>
public sealed class EquipSkillShardCmd : SkillShardLoadoutCmd
{
    [Inject] public SkillShardCollectData Shard { get; set; } = null!;
    [Inject] public PresetMode Preset { get; set; }
    [Inject] public UnequipSkillShardSignal Unequip { get; set; } = null!;

    public override void Execute()
    {
        if (SkillShardUtils.GetEquippedShard(Player, Preset) is not null) Unequip.Dispatch(Preset);
        SoundId.EquipSkillShard.Play();
        var before = PowerBefore();
        Player.GetPreset(Preset).SetSkillShard(Shard.CollectId);
        Shard.MarkSeen();
        Announce(before);
        SkillShardMetrics.Report(InjectionBinder, Player, CoreloopMetrics.EquipShardEvent, Shard, (m, bag, slot) => m.EquipShard(bag, slot));
    }
}

/// <summary>The shard screen's first showing for the character is reported once.</summary>
public sealed class ViewSkillShardFirstTimeCmd : Command
{
    [Inject] public MainCharacterData Player { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.SendForCharacter(metrics, Player.MetricData, CoreloopMetrics.ViewShardFirstTimeEvent,
                t => t.Coreloop.ViewShardFirstTime(t.Coreloop.CommonParameters(Player)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>A character's shard equips and upgrades reach the analytics, the first fifty of each.</summary>
public static class SkillShardMetrics
{
    public static void Report(IInjectionBinder binder, MainCharacterData player, string eventName, SkillShardCollectData shard, Action<CoreloopMetrics, MetricParameters, SkillType> send)
    {
        try
        {
            binder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.SendForCharacterUpTo(metrics, player.MetricData, eventName, CoreloopMetrics.ShardEventsPerCharacter,
                t => send(t.Coreloop, t.Coreloop.CommonParameters(player), shard.Shard.MainSkill.Slot));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

public sealed class UnequipSkillShardCmd : SkillShardLoadoutCmd
{
    [Inject] public PresetMode Preset { get; set; }

    public override void Execute()
    {
        var before = PowerBefore();
        Player.GetPreset(Preset).ClearSkillShard();
        Announce(before);
    }
}

/// <summary>Equips the strongest shard (rarity, then effective level) unless the preset already has it; otherwise says why not.</summary>
public sealed class EquipStrongestSkillShardCmd : Command
{
    [Inject] public PresetMode Preset { get; set; }
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal Tooltip { get; set; } = null!;
    [Inject] public EquipSkillShardSignal Equip { get; set; } = null!;

    public override void Execute()
    {
        var equipped = SkillShardUtils.GetEquippedShard(Player, Preset);
        var best = Strongest(Player, Config, Preset);
        if (best is null) Tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NO_SKILL_SHARD_TO_EQUIP"), false));
        else if (ReferenceEquals(best, equipped)) Tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("EQUIPPED_STRONGEST_SKILL_SHARD"), false));
        else Equip.Dispatch(best, Preset);
    }

    /// <summary>The equipped shard unless a candidate (in list order) beats it by rarity, or by effective level at equal rarity.</summary>
    public static SkillShardCollectData? Strongest(MainCharacterData player, ConfigManager config, PresetMode preset)
    {
        var best = SkillShardUtils.GetEquippedShard(player, preset);
        var candidates = SkillShardUtils.AllShards(player).Where(s => !ReferenceEquals(s, best)).ToList();
        candidates.Sort(new SkillShardComparer(config));
        foreach (var c in candidates)
        {
            if (best is null || c.Shard.Rarity > best.Shard.Rarity
                || (c.Shard.Rarity == best.Shard.Rarity && SkillShardUtils.GetEffectiveMainLevel(c.Shard, config) > SkillShardUtils.GetEffectiveMainLevel(best.Shard, config)))
                best = c;
        }
        return best;
    }
}

/// <summary>
/// Feeds shards to a shard through the mastery upgrade: their experience (and its gold price) goes into the target,
/// which gains at most one level; the level-up rolls from the target's seed for that level, so repeating it from
/// the same save gives the same sub skill. The outcome is announced for the upgrade screen's effects.
/// </summary>
public sealed class UpgradeSkillShardCmd : KV.Feature.MT.AbsUpgradeItemCmd
{
    [Inject] public UpgradeSkillShardRequest Request { get; set; } = null!;
    [Inject] public SkillShardUpgradedSignal Upgraded { get; set; } = null!;

    private int _levelBefore;
    private int _subsBefore;

    public override ICollectable Target => Request.Target;
    public override List<ICollectable> Materials => Request.Materials.Cast<ICollectable>().ToList();
    public override SpendReason GetConsumeReason() => SpendReason.UpgradeSkillShard;
    public override string GetUpgradeTip() => LocalizedTerms.Resolve("SKILL_SHARD_UPGRADE_TIP");

    protected override KV.Feature.MT.UpgradeCalculator CreateCalculator() => new SkillShardUpgradeCalculator(Target, ConfigManager);

    public override void Execute()
    {
        _levelBefore = SkillShardUtils.GetEffectiveMainLevel(Request.Target.Shard, ConfigManager);
        _subsBefore = Request.Target.Shard.SubCodes.Count;
        base.Execute();
    }

    // The level-up's rolls come from the shard's own seed for the level it leaves.
    protected override void BeforeLevelUp()
    {
        var target = Request.Target;
        _levelBefore = SkillShardUtils.GetEffectiveMainLevel(target.Shard, ConfigManager);
        _subsBefore = target.Shard.SubCodes.Count;
        var record = MainCharacterData.GetRandomSeedData().SkillShardLevelUp;
        GameRandom.InitState(SeedOf(record, new SkillShardSeed(target.CollectId, _levelBefore)));
    }

    public override void FinishUpgrade()
    {
        var target = Request.Target;
        GameRandom.InitState(KV.Combat.Setup.RunSeed.Or(EntryClock.NowSeconds));
        SkillShardMetrics.Report(InjectionBinder, MainCharacterData, CoreloopMetrics.UpgradeShardEvent, target, (m, bag, slot) => m.UpgradeShard(bag, slot));
        var kind = SkillShardUpgradeKind.Default;
        if (SkillShardUtils.GetEffectiveMainLevel(target.Shard, ConfigManager) > _levelBefore)
            kind = target.Shard.SubCodes.Count > _subsBefore ? SkillShardUpgradeKind.UnlockNewSlot : SkillShardUpgradeKind.IncreaseLevel;
        Upgraded.Dispatch(kind);
    }

    /// <summary>The next seed of the key, taken from the player's saved shard seeds.</summary>
    private static int SeedOf(SkillShardLevelUpSeed record, SkillShardSeed key)
    {
        var sequence = new KV.Events.SeedSequence<SkillShardSeed>(record.MutableSeeds);
        sequence.SetBase(record.Owner);
        return sequence.NextSeed(key, consume: true);
    }
}

/// <summary>The shard screens' bindings: the upgrade announcement and the shard commands.</summary>
public sealed class SkillShardBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<SkillShardUpgradedSignal>()) injectionBinder.Bind<SkillShardUpgradedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<LoadoutChangedSignal>()) injectionBinder.Bind<LoadoutChangedSignal>().ToSingleton();
        BindOnce<EquipSkillShardSignal, EquipSkillShardCmd>(commandBinder);
        BindOnce<UnequipSkillShardSignal, UnequipSkillShardCmd>(commandBinder);
        BindOnce<AddSkillShardSignal, AddSkillShardCmd>(commandBinder);
        BindOnce<ShowSkillShardPopupSignal, ShowSkillShardPopupCmd>(commandBinder);
        BindOnce<UpgradeSkillShardSignal, UpgradeSkillShardCmd>(commandBinder);
        BindOnce<AutoEquipSkillShardSignal, EquipStrongestSkillShardCmd>(commandBinder);
        BindOnce<SkillShardTabOpenedSignal, ViewSkillShardFirstTimeCmd>(commandBinder);
        mediationBinder.Bind<SkillShardManagerContainer>().To<SkillShardManagerContainerMediator>();
        mediationBinder.Bind<UpgradeSkillShardMainInfoLayout>().To<UpgradeSkillShardMainInfoLayoutMediator>();
        mediationBinder.Bind<SkillShardSlotView>().To<SkillShardSlotMediator>();
        mediationBinder.Bind<KV.Feature.SK.SkillPopup>().To<KV.Feature.SK.SkillPopupMediator>();
    }
}
