using KV.Combat.Record;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.PO;

/// <summary>The argument of a potion use: the slot, and what runs after a use that went through.</summary>
public sealed class UsePotionParameter(int slot, Action? callback = null)
{
    public int Slot { get; } = slot;
    public Action? Callback { get; } = callback;
}

/// <summary>The slot whose kind the selection popup chooses.</summary>
public sealed class ShowSelectConsumableItemPopupParameter(int slot) : PopupParameter
{
    public int Slot { get; } = slot;
}

public sealed class AddPotionSignal : Signal<PotionType, int, RewardSource>;
public sealed class EquipPotionSignal : Signal<PotionSlot, PotionType>;
public sealed class UnequipPotionSignal : Signal<PotionSlot>;
public sealed class UsePotionSignal : Signal<UsePotionParameter>;
public sealed class ShowSelectConsumableItemPopupSignal : Signal<ShowSelectConsumableItemPopupParameter>;
public sealed class PotionEquippedSignal : Signal;
public sealed class PotionUnequippedSignal : Signal;
public sealed class SelectConsumableItemSignal : Signal<PotionItem>;

/// <summary>The potion rules every screen shares: names, icons, slots, the per-fight limit and the stock totals.</summary>
public static class PotionUtils
{
    public const int BaseUseLimitPerRun = 3;

    public static string GetFullDesc(PotionType type) => LocalizedTerms.Resolve(type.ToString().ToUpperInvariant() + "_POTION_FULL_DESC");

    /// <summary>The first line of the full description.</summary>
    public static string GetName(PotionType type)
    {
        var full = GetFullDesc(type);
        var end = full.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? full : full[..end];
    }

    /// <summary>
    /// The description lines of the kind's full description with the kind's effect value for the hero filled in as
    /// {0}, written as a percentage without blanks; on a failure the unfilled text, logged.
    /// </summary>
    public static string GetDesc(PotionType type, CharacterId hero, ConfigManager? config)
    {
        var template = KV.Skills.Utilities.TextUtils.GetFullDescPart(GetFullDesc(type), KV.Skills.Utilities.FullDescIndex.Desc);
        try
        {
            var value = KV.Skills.Utilities.NumberUtils.FormatPercent(GetEffectValue(type, hero, config));
            var compact = new string(value.Where(c => !char.IsWhiteSpace(c)).ToArray());
            return string.Format(CultureInfo.InvariantCulture, template, compact);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return template;
        }
    }

    /// <summary>The rarity every potion shares, from the consumables' constants; Magic when the table has none.</summary>
    public static Rarity GetRarity(ConfigManager? config) =>
        config is not null && config.TryGet<ConsumableItemConfig>(out var table) && table.constant.ContainsKey("1")
            ? table.GetConstant().GetRarity()
            : Rarity.Magic;

    /// <summary>"icon_potion_" and the kind's name with its first letter lowered.</summary>
    public static string GetIconName(PotionType type)
    {
        var name = type.ToString();
        return string.Format(CultureInfo.InvariantCulture, IconNames.ICON_POTION_FORMAT, char.ToLowerInvariant(name[0]) + name[1..]);
    }

    /// <summary>The slot the configuration gives the kind; a kind without an entry goes into the first slot.</summary>
    public static PotionSlot SlotOf(PotionType type, ConfigManager? config) =>
        Table(config)?.Find(type)?.ParsedSlot() ?? PotionSlot.Slot1;

    /// <summary>The kinds the slot accepts, in configuration order.</summary>
    public static List<PotionType> KindsOfSlot(PotionSlot slot, ConfigManager? config)
    {
        var list = new List<PotionType>();
        if (Table(config) is not { } table) return list;
        foreach (var entry in table.potions)
        {
            if (entry.ParsedType() is { } type && !list.Contains(type) && SlotOf(type, config) == slot) list.Add(type);
        }
        return list;
    }

    /// <summary>
    /// The effect value of a kind for a hero: the power scale of the skill it casts (a share of the most health for a
    /// healing kind, the stat change of a stat potion, the power of a bomb's hit); 0 when the hero has no such skill.
    /// </summary>
    public static double GetEffectValue(PotionType type, CharacterId hero, ConfigManager? config) =>
        config is not null && KV.Feature.Skills.SkillSetRules.PotionSkillOfType(type, hero.GroupId, config) is { } id && config.TryGet<HeroAndMonsterConfig>(out var tables)
        && tables.TryGetSkill(hero.SubId, id, out var entry)
            ? entry.powerScale
            : 0d;

    /// <summary>
    /// The skill of the hero's loadout that the kind loaded into the fight's slot casts; none outside a fight, for an
    /// empty slot, or when the hero carries no skill of that kind.
    /// </summary>
    public static SkillId? FightSlotSkill(PotionSlot slot, KV.Skills.SkillLoadout loadout)
    {
        if (KV.Core.Service.Get<DungeonDataManager>() is not { } record || !record.TryGetUniversalSlot(slot, out var type, out _)) return null;
        foreach (var entry in loadout.Actives)
        {
            var id = entry.ShowSkillId();
            if (KV.Feature.Skills.SkillSetRules.PotionTypeOfSkill(id, record.configManager, out var kind) && kind == type) return id;
        }
        return null;
    }

    /// <summary>The fight's uses left of the kind a consumable skill casts; none outside a fight or for a kind not loaded.</summary>
    public static int? FightUsesLeft(SkillId skill)
    {
        if (KV.Core.Service.Get<DungeonDataManager>() is not { } record || !KV.Feature.Skills.SkillSetRules.PotionTypeOfSkill(skill, record.configManager, out var type)) return null;
        return record.TryGetRemaining(type, out var left) ? left : null;
    }

    /// <summary>How many of one kind the hero may take into a fight: 3 plus its potion quantity bonus, cut to a whole number.</summary>
    public static int GetUseLimitPerRun(MainCharacterData player, ConfigManager config) =>
        BaseUseLimitPerRun + (int)KV.Core.Gameplay.StatCalculator.ComputeStats(player, config, null).Total(KV.Events.StatType.PotionQuantityUpFlat);

    /// <summary>The potions held of every kind.</summary>
    public static int GetTotalQuantity(MainCharacterData player) =>
        player.ItemStorage.List(CollectType.Potion, null, PotionQuantityFilter.Instance).Sum(e => ((PotionItem)e).GetQuantity());

    public static bool HasNewPotion(MainCharacterData player) =>
        player.ItemStorage.List(CollectType.Potion, null, PotionQuantityFilter.Instance).Any(e => ((PotionItem)e).IsNew);

    /// <summary>The most potions the player may hold before rewards of more are refused.</summary>
    public static int Capacity(ConfigManager? config) =>
        config is not null && config.TryGet<GameConfigConstant>(out var constants) && constants.constant.maxConsumableStore > 0
            ? constants.constant.maxConsumableStore
            : int.MaxValue;

    public static bool IsFull(MainCharacterData player, ConfigManager? config) => GetTotalQuantity(player) >= Capacity(config);

    internal static ConsumableItemConfig? Table(ConfigManager? config) =>
        config is not null && config.TryGet<ConsumableItemConfig>(out var table) ? table : null;
}

/// <summary>Potion stocks holding at least one.</summary>
public sealed class PotionQuantityFilter : ICollectFilter
{
    public static readonly PotionQuantityFilter Instance = new();

    public bool IsSuitableConditions(ICollectable entry) => entry is PotionItem potion && potion.GetQuantity() > 0;
}

/// <summary>Potion stocks in kind order.</summary>
public sealed class PotionTypeComparer : ICollectComparer
{
    public static readonly PotionTypeComparer Instance = new();

    public int Compare(ICollectable a, ICollectable b) =>
        ((int)((PotionItem)a).GetPotionType()).CompareTo((int)((PotionItem)b).GetPotionType());
}

/// <summary>
/// Adds potions, unless the player already holds as many as the store takes (the test is made before the
/// addition, so one reward may carry the total above it); a kind whose slot is empty goes into it.
/// </summary>
public sealed class AddPotionCmd : Command
{
    [Inject] public PotionType Type { get; set; }
    [Inject] public int Quantity { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public EquipPotionSignal EquipPotionSignal { get; set; } = null!;

    public override void Execute()
    {
        if (PotionUtils.IsFull(MainCharacterData, ConfigManager)) return;
        MainCharacterData.ItemStorage.GetPotion(Type).Add(Quantity, Source);
        var slot = PotionUtils.SlotOf(Type, ConfigManager);
        if (!MainCharacterData.PotionEquippedData.TryGetEquipped(slot, out _)) EquipPotionSignal.Dispatch(slot, Type);
    }
}

/// <summary>Puts a kind into a slot; a kind standing in another slot leaves it first.</summary>
public sealed class EquipPotionCmd : Command
{
    public const string CounterName = CoreloopMetrics.EquipPotionEvent;

    [Inject] public PotionSlot Slot { get; set; }
    [Inject] public PotionType Type { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public UnequipPotionSignal UnequipPotionSignal { get; set; } = null!;
    [Inject] public PotionEquippedSignal PotionEquippedSignal { get; set; } = null!;

    public override void Execute()
    {
        var equipped = MainCharacterData.PotionEquippedData;
        if (equipped.TryGetSlotOf(Type, out var current)) UnequipPotionSignal.Dispatch(current);
        equipped.Set(Slot, Type);
        PotionEquippedSignal.Dispatch();
        try
        {
            if (InjectionBinder.TryGetInstance<UserData>(out var user)) user.MetricData.CountMetric(CounterName);
            EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => t.Coreloop.EquipPotion(p, Type.ToString()));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

public sealed class UnequipPotionCmd : Command
{
    [Inject] public PotionSlot Slot { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public PotionUnequippedSignal PotionUnequippedSignal { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.PotionEquippedData.Clear(Slot);
        PotionUnequippedSignal.Dispatch();
    }
}

/// <summary>
/// Pays for a consumable the hero has just cast from a fight slot: a slot with a kind and uses left spends one
/// potion of it, then the use is taken off the slot; a kind used up leaves its slot. The consumable's skill (its
/// heal, stat change or thrown bomb) is the effect, cast before this runs, so a cast the hero cannot make costs nothing.
/// </summary>
public sealed class UsePotionCmd : Command
{
    [Inject] public UsePotionParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public UnequipPotionSignal UnequipPotionSignal { get; set; } = null!;

    public override void Execute()
    {
        if (!InjectionBinder.TryGetInstance<DungeonDataManager>(out var record)) return;
        var slot = (PotionSlot)Parameter.Slot;
        if (!record.TryGetUniversalSlot(slot, out var type, out var remaining) || remaining <= 0) return;
        var callback = Parameter.Callback;
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(type, 1, SpendReason.UsePotion, () =>
        {
            record.ConsumeSlot(slot);
            callback?.Invoke();
            if (MainCharacterData.ItemStorage.GetPotion(type).GetQuantity() <= 0
                && MainCharacterData.PotionEquippedData.TryGetSlotOf(type, out var held))
                UnequipPotionSignal.Dispatch(held);
        }));
    }
}

public sealed class ShowSelectConsumableItemPopupCmd : ShowPopupCmd<SelectConsumableItemPopup, ShowSelectConsumableItemPopupParameter>
{
    public override string GetAssetPath() => UiPaths.SelectConsumableItemPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>The potion signals and their commands, bound in every scene.</summary>
public sealed class PotionBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<SelectConsumableItemSignal>()) injectionBinder.Bind<SelectConsumableItemSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<PotionEquippedSignal>()) injectionBinder.Bind<PotionEquippedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<PotionUnequippedSignal>()) injectionBinder.Bind<PotionUnequippedSignal>().ToSingleton();
        if (commandBinder.GetBinding<AddPotionSignal>() is null) commandBinder.Bind<AddPotionSignal>().To<AddPotionCmd>();
        if (commandBinder.GetBinding<EquipPotionSignal>() is null) commandBinder.Bind<EquipPotionSignal>().To<EquipPotionCmd>();
        if (commandBinder.GetBinding<UnequipPotionSignal>() is null) commandBinder.Bind<UnequipPotionSignal>().To<UnequipPotionCmd>();
        if (commandBinder.GetBinding<UsePotionSignal>() is null) commandBinder.Bind<UsePotionSignal>().To<UsePotionCmd>();
        if (commandBinder.GetBinding<ShowSelectConsumableItemPopupSignal>() is null) commandBinder.Bind<ShowSelectConsumableItemPopupSignal>().To<ShowSelectConsumableItemPopupCmd>();
        mediationBinder.Bind<SelectConsumableItemPopup>().To<SelectConsumableItemPopupMediator>();
        mediationBinder.Bind<SelectConsumableItemView>().To<SelectConsumableItemMediator>();
    }
}
