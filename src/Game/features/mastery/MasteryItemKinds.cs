/*
 * Answers, for gems, what the shared mastery screens ask of a slotted item kind. GemItemKind is
 * the entry point: it hands out a slot part, a short-info part and an upgrade part, each built
 * anew on every call. The slot key is the one piece of state, and it travels from GemItemKind into
 * GemSlotKind and into equip requests. Nothing here changes player data directly: Equip and
 * DispatchUpgrade fetch a signal from the binder and dispatch a request, so the work happens in
 * whatever listens to it.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MT;

/// <summary>
/// The strategy of one kind of slotted item (gems, skill shards): the shared slot, list, info and upgrade screens
/// ask it everything and never test the kind themselves.
/// </summary>
public interface IMasteryItemKind
{
    IMasterySlotKind SlotPart();
    IItemShortInfoKind ShortInfoPart();
    void Equip(ICollectable item, IInjectionBinder binder, PresetMode mode);
    string ItemTitle(ICollectable? item, MainCharacterData player, ConfigManager config);
    IUpgradeItemKind UpgradePart();
}

/// <summary>One slot and the items that fit it.</summary>
public interface IMasterySlotKind
{
    EquipItemMainInfoLayout CreateMainInfoLayout(GameObject parent);
    ICollectable? ItemInSlot(MainCharacterData player, PresetMode mode);
    bool IsOccupied(MainCharacterData player, PresetMode mode);
    /// <summary>
    /// The implementation decides both the filter and the order, so a caller can show the list as
    /// it comes.
    /// </summary>
    List<ICollectable> Candidates(MainCharacterData player, ConfigManager config, PresetMode mode);
    string EmptySlotText();
    string EmptyListText();
    string Title { get; }
}

/// <summary>The short info of an item in a list row.</summary>
public interface IItemShortInfoKind
{
    AbsItemShortInfoLayout CreateShortInfoLayout(GameObject parent);
    int RowHeight();
}

/// <summary>Everything the upgrade screen needs of a kind.</summary>
public interface IUpgradeItemKind
{
    UpgradeItemMainInfoLayout CreateMainInfoLayout(GameObject parent);
    UpgradeCalculator CreateCalculator(ICollectable target, ConfigManager config);
    int PanelHeight();
    string DescriptionText();
    string EmptyListText();
    ICollectComparer MaterialSort(CharacterId character, ConfigManager config);
    List<ICollectable> MaterialCandidates(MainCharacterData player, ConfigManager config);
    void DispatchUpgrade(ICollectable target, List<ICollectable> materials, IInjectionBinder binder);
}

/// <summary>The gem kind, made for one slot (none where only the upgrade part is used).</summary>
public sealed class GemItemKind(MasterySlotKey? slotKey) : IMasteryItemKind
{
    /// <summary>
    /// May be null, and is passed on as it is to the slot part and the equip request.
    /// </summary>
    public MasterySlotKey? SlotKey { get; } = slotKey;

    public IMasterySlotKind SlotPart() => new GemSlotKind(SlotKey);

    public IItemShortInfoKind ShortInfoPart() => new GemShortInfoKind();

    public void Equip(ICollectable item, IInjectionBinder binder, PresetMode mode)
    {
        // Null or an item of another kind fails the pattern, so no signal is dispatched and the
        // call ends quietly.
        if (item is GemCollectData gem) binder.GetInstance<EquipGemSignal>().Dispatch(new EquipGemRequest(SlotKey, gem, mode));
    }

    /// <summary>
    /// A null or non-gem item gives an empty string rather than null, so the result can go straight
    /// into a label.
    /// </summary>
    public string ItemTitle(ICollectable? item, MainCharacterData player, ConfigManager config) =>
        item is GemCollectData gem ? GemUtils.GetColoredName(gem.GemId) : string.Empty;

    public IUpgradeItemKind UpgradePart() => new GemUpgradeKind();
}

public sealed class GemSlotKind(MasterySlotKey? slotKey) : IMasterySlotKind
{
    /// <summary>
    /// The prefab must carry an EquipGemMainInfoLayout; the null-forgiving mark is a compile-time
    /// claim and checks nothing at run time. The same holds for the other two layout factories
    /// below.
    /// </summary>
    public EquipItemMainInfoLayout CreateMainInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.EquipGemMainInfoLayout, true).GetComponent<EquipGemMainInfoLayout>()!;

    public ICollectable? ItemInSlot(MainCharacterData player, PresetMode mode) => MasteryUtils.GetGemInSlot(slotKey, player, mode);

    public bool IsOccupied(MainCharacterData player, PresetMode mode) => MasteryUtils.IsSlotOccupied(slotKey, player, mode);

    /// <summary>
    /// The key's shape narrows the query while rarity stays open: a Triangle slot asks for Triangle
    /// gems, and a null key falls back to every shape.
    /// </summary>
    public List<ICollectable> Candidates(MainCharacterData player, ConfigManager config, PresetMode mode) =>
        player.ItemStorage.Query(CollectType.Gem, GemComparer.Instance,
            new GetGemByRarityRule(RarityFilter.All, slotKey?.Shape ?? MasterySlotShape.All, player, config));

    public string EmptySlotText() => LocalizedTerms.Resolve("GEM_SLOT_EMPTY");

    public string EmptyListText() => LocalizedTerms.Resolve("MASTERY_GEM_EMPTY");

    /// <summary>
    /// Resolved on each read rather than stored, as are the other texts here, so no stale string is
    /// kept.
    /// </summary>
    public string Title => LocalizedTerms.Resolve("GEM_TITLE");
}

public sealed class GemShortInfoKind : IItemShortInfoKind
{
    public AbsItemShortInfoLayout CreateShortInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.GemShortInfoLayout, true).GetComponent<GemShortInfoLayout>()!;

    public int RowHeight() => 90;
}

/// <summary>
/// Holds no slot key or other state; each answer depends on the arguments alone, which is why
/// GemItemKind can be made without a slot for upgrading.
/// </summary>
public sealed class GemUpgradeKind : IUpgradeItemKind
{
    public UpgradeItemMainInfoLayout CreateMainInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.UpgradeGemMainInfo, true).GetComponent<UpgradeGemMainInfoLayout>()!;

    public UpgradeCalculator CreateCalculator(ICollectable target, ConfigManager config) => new GemUpgradeCalculator(target, config);

    public int PanelHeight() => 360;

    public string DescriptionText() => LocalizedTerms.Resolve("GEM_UPGRADE_DESC");

    public string EmptyListText() => LocalizedTerms.Resolve("MASTERY_GEM_EMPTY");

    /// <summary>
    /// Gives the GemComparer order that GemSlotKind.Candidates also uses, whereas
    /// MaterialCandidates queries with GemReverseComparer; sorting its result with this comparer
    /// replaces that order. Character and config play no part for gems.
    /// </summary>
    public ICollectComparer MaterialSort(CharacterId character, ConfigManager config) => new GemComparer();

    /// <summary>Every free gem, weakest first (the selection commands and lists leave out the gem being upgraded).</summary>
    public List<ICollectable> MaterialCandidates(MainCharacterData player, ConfigManager config) =>
        player.ItemStorage.Query(CollectType.Gem, GemReverseComparer.Instance, new GetGemByRarityRule(RarityFilter.All, MasterySlotShape.All, player, config));

    /// <summary>
    /// ToArray copies the selection, so clearing or editing the caller's list afterwards does not
    /// alter the dispatched request.
    /// </summary>
    public void DispatchUpgrade(ICollectable target, List<ICollectable> materials, IInjectionBinder binder) =>
        binder.GetInstance<UpgradeGemSignal>().Dispatch(new UpgradeGemParameter(target, materials.ToArray()));
}
