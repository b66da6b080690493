/*
 * Plugs skill shards into the mastery screens through the interfaces those screens use for their
 * item kinds. `SkillShardItemKind` hands out stateless parts that list shards, create layouts and
 * send equip and upgrade requests as signals, while level, experience and text rules come from
 * `SkillShardUtils`. On the upgrade screen, `Show` builds a calculator from the target and the
 * materials selected in `MasteryModel`, then gives it to the preview. After an upgrade, the
 * mediator receives the upgraded signal and has the layout play its effects, which rely on the
 * calculator of the last `Show`. The templates at the end build the layouts that the parts
 * instantiate by path.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.MT;

namespace KV.Feature.S;

/// <summary>
/// Skill shards as an item kind of the mastery screens: the equip list of the shard slot, its rows and the shard
/// upgrade. Its parts are made anew on every request and hold nothing.
/// </summary>
public sealed class SkillShardItemKind : IMasteryItemKind
{
    public IMasterySlotKind SlotPart() => new SkillShardSlotKind();

    public IItemShortInfoKind ShortInfoPart() => new SkillShardShortInfoKind();

    /// <summary>A shard goes into the mode's slot; any other item is ignored.</summary>
    public void Equip(ICollectable item, IInjectionBinder binder, PresetMode mode)
    {
        // The equipping itself is left to the signal's listener. Where the signal is not bound,
        // the call ends without effect.
        if (item is SkillShardCollectData shard && binder.TryGetInstance<EquipSkillShardSignal>(out var equip)) equip.Dispatch(shard, mode);
    }

    /// <summary>
    /// The name comes from the main skill's slot and the player's `GroupId`, so two shards with the
    /// same main slot differ only in colour. The closing `[-]` ends the colour tag, so text
    /// appended later keeps its own colour.
    /// </summary>
    public string ItemTitle(ICollectable? item, MainCharacterData player, ConfigManager config) =>
        item is SkillShardCollectData shard
            ? "[" + EquipmentUtilities.RarityHex(shard.Shard.Rarity) + "]" + SkillShardUtils.GetShardName(shard.Shard, player.GroupId) + "[-]"
            : string.Empty;

    public IUpgradeItemKind UpgradePart() => new SkillShardUpgradeItemKind();
}

public sealed class SkillShardSlotKind : IMasterySlotKind
{
    /// <summary>
    /// Relies on the template registered for this path adding a `SkillShardFullInfoLayout` to its
    /// root; the two have to change together.
    /// </summary>
    public EquipItemMainInfoLayout CreateMainInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.SkillShardFullInfoLayout, true).GetComponent<SkillShardFullInfoLayout>()!;

    /// <summary>
    /// Null when the preset's shard id is negative, which means an empty slot.
    /// </summary>
    public ICollectable? ItemInSlot(MainCharacterData player, PresetMode mode) => SkillShardUtils.GetEquippedShard(player, mode);

    public bool IsOccupied(MainCharacterData player, PresetMode mode) => SkillShardUtils.GetEquippedShard(player, mode) is not null;

    /// <summary>Every shard but the one this mode wears, strongest first; one worn in the other mode is a candidate.</summary>
    public List<ICollectable> Candidates(MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        // The rule passes only `SkillShardCollectData`, so the cast cannot meet another holding
        // that the query lists among the shards.
        var list = player.InventoryData.Query(CollectType.SkillShard, null, new NotInPresetSkillShardRule(player, mode)).Cast<SkillShardCollectData>().ToList();
        // The comparer falls back to `CollectId`, so shards equal in rarity, level and slot still
        // get a fixed order although `List.Sort` is not stable.
        list.Sort(new SkillShardComparer(config));
        return list.Cast<ICollectable>().ToList();
    }

    public string EmptySlotText() => LocalizedTerms.Resolve("SKILL_SHARD_SLOT_EMPTY");

    public string EmptyListText() => LocalizedTerms.Resolve("MASTERY_SKILL_SHARD_EMPTY");

    public string Title => LocalizedTerms.Resolve("SKILL_SHARD_TITLE");
}

public sealed class SkillShardShortInfoKind : IItemShortInfoKind
{
    public AbsItemShortInfoLayout CreateShortInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.SkillShardShortInfoLayout, true).GetComponent<SkillShardShortInfoLayout>()!;

    public int RowHeight() => 120;
}

public sealed class SkillShardUpgradeItemKind : IUpgradeItemKind
{
    public UpgradeItemMainInfoLayout CreateMainInfoLayout(GameObject parent) =>
        AssetLoader.InstantiateFromPath(parent, UiPaths.UpgradeSkillShardMainInfoLayout, true).GetComponent<UpgradeSkillShardMainInfoLayout>()!;

    public UpgradeCalculator CreateCalculator(ICollectable target, ConfigManager config) => new SkillShardUpgradeCalculator(target, config);

    public int PanelHeight() => 266;

    public string DescriptionText() => LocalizedTerms.Resolve("SKILL_SHARD_UPGRADE_DESC");

    public string EmptyListText() => LocalizedTerms.Resolve("MASTERY_SKILL_SHARD_EMPTY");

    /// <summary>
    /// Shards rank the same for every hero, so the character is not read.
    /// </summary>
    public ICollectComparer MaterialSort(CharacterId character, ConfigManager config) => new SkillShardCollectComparer(config, reverse: false);

    /// <summary>The shards no mode wears, weakest first.</summary>
    public List<ICollectable> MaterialCandidates(MainCharacterData player, ConfigManager config)
    {
        // The rule checks every `PresetMode`, so a shard worn in just one mode is already kept out
        // of the materials.
        var list = player.InventoryData.Query(CollectType.SkillShard, null, new UnequippedSkillShardRule(player)).Cast<SkillShardCollectData>().ToList();
        list.Sort(new SkillShardReverseComparer(config));
        return list.Cast<ICollectable>().ToList();
    }

    public void DispatchUpgrade(ICollectable target, List<ICollectable> materials, IInjectionBinder binder)
    {
        // Without a shard target or a bound signal nothing is sent, and the materials stay
        // untouched.
        if (target is not SkillShardCollectData shard || !binder.TryGetInstance<UpgradeSkillShardSignal>(out var upgrade)) return;
        // `OfType` drops anything that is not a shard instead of throwing. The new list also keeps
        // the request independent of later changes to the selection.
        upgrade.Dispatch(new UpgradeSkillShardRequest(shard, materials.OfType<SkillShardCollectData>().ToList()));
    }
}

/// <summary>The shard order for the mastery lists.</summary>
public sealed class SkillShardCollectComparer(ConfigManager config, bool reverse) : ICollectComparer
{
    /// <summary>
    /// Chosen once per instance; the comparer keeps the config because ranking needs each rarity's
    /// level cap.
    /// </summary>
    private readonly IComparer<SkillShardCollectData> _order = reverse ? new SkillShardReverseComparer(config) : new SkillShardComparer(config);

    /// <summary>
    /// An item that is not a shard becomes null here. Nulls go last in the forward order and first
    /// in the reverse one, and two of them count as equal.
    /// </summary>
    public int Compare(ICollectable a, ICollectable b) => _order.Compare(a as SkillShardCollectData, b as SkillShardCollectData);
}

/// <summary>The shard answers of the upgrade arithmetic: capped levels, rarity and level scaled experience, the gold per point.</summary>
public sealed class SkillShardUpgradeCalculator(ICollectable target, ConfigManager configManager) : UpgradeCalculator(target, configManager)
{
    public override void LevelUp(ICollectable item)
    {
        if (item is SkillShardCollectData shard) SkillShardGenerator.LevelUp(shard.Shard, configManager);
    }

    /// <summary>
    /// The fraction is the share of the next level's experience already filled: 0.25 of a level
    /// that asks 400 stands for 100 points.
    /// </summary>
    public override void SetProgress(ICollectable item, float fraction) => (item as SkillShardCollectData)?.SetPercent(fraction);

    public override void Consume(MainCharacterData player, ICollectable item) => player.InventoryData.RemoveSkillShard(item.CollectId);

    /// <summary>
    /// The rarity's base part plus all experience invested. For example, with a base part of 150, a
    /// level 3 shard whose steps cost 200 and 300, and which is halfway into a step of 400, gives
    /// 150 + 200 + 300 + 200 = 850.
    /// </summary>
    public override int MaterialExp(ICollectable? item) => item is SkillShardCollectData shard ? SkillShardUtils.GetMaterialExp(shard, configManager) : 0;

    /// <summary>
    /// Gold grows in line with the experience: 850 points at a `costPerExp` of 2 cost 1700. An item
    /// that is not a shard costs 0.
    /// </summary>
    public override int MaterialGold(ICollectable? item) => MaterialExp(item) * SkillShardUtils.Config(configManager).Constant().costPerExp;

    /// <summary>
    /// −1 means there is no further level to pay for. Below the cap, the next level is at most the
    /// cap itself, so `UnreachableExp` cannot come back from here. With a cap of 10, level 9 asks
    /// the cost of level 10, and level 10 gives −1.
    /// </summary>
    public override int RequiredExp(ICollectable? item) =>
        item is not SkillShardCollectData shard || SkillShardUtils.IsMaxLevel(shard.Shard, configManager)
            ? -1
            : SkillShardUtils.GetExpToReach(SkillShardUtils.GetEffectiveMainLevel(shard.Shard, configManager) + 1, shard.Shard.Rarity, configManager);

    public override float Progress(ICollectable? item) => (item as SkillShardCollectData)?.Percent ?? 0f;
}

/// <summary>A shard over the mastery equip list: its skills, rarity and kind.</summary>
public sealed class SkillShardFullInfoLayout : EquipItemMainInfoLayout
{
    /// <summary>
    /// The template assigns these parts. `Fill` checks each for null, so a layout lacking one still
    /// shows the others.
    /// </summary>
    public SkillShardSkillView? mainSkill;
    public UILabel? lbRarity;
    public UILabel? lbType;
    public UILabel? lbSkills;

    protected override void Fill(ICollectable item, MainCharacterData player, ConfigManager config)
    {
        var shard = ((SkillShardCollectData)item).Shard;
        mainSkill?.Show(shard.MainSkill, shard.Rarity, player, config, capped: true);
        // The localisation key is the enum name in upper case, so `Common` looks up `COMMON`;
        // renaming a rarity value changes the key.
        if (lbRarity is not null)
            lbRarity.Text = "[" + EquipmentUtilities.RarityHex(shard.Rarity) + "]" + LocalizedTerms.Resolve(shard.Rarity.ToString().ToUpperInvariant()) + "[-]";
        if (lbType is not null) lbType.Text = SkillShardUtils.GetShardTypeText();
        if (lbSkills is not null) lbSkills.Text = SkillShardTemplates.SkillLines(shard, player, config);
    }
}

/// <summary>A shard in a mastery list row: its name in the rarity's colour, its main skill and its sub skills.</summary>
public sealed class SkillShardShortInfoLayout : AbsItemShortInfoLayout
{
    /// <summary>
    /// This `Fill` receives only the item, unlike the full info layout's, so the player and config
    /// have to be injected before it runs.
    /// </summary>
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public SkillShardSkillView? mainSkill;
    public UILabel? lbName;
    public UILabel? lbSkills;

    protected override void Fill(ICollectable item)
    {
        var shard = ((SkillShardCollectData)item).Shard;
        // Taking the title from the item kind keeps the row's name and colour identical to the
        // title shown elsewhere.
        if (lbName is not null) lbName.Text = new SkillShardItemKind().ItemTitle(item, PlayerData, ConfigManager);
        mainSkill?.Show(shard.MainSkill, shard.Rarity, PlayerData, ConfigManager, capped: true);
        if (lbSkills is not null) lbSkills.Text = SkillShardTemplates.SkillLines(shard, PlayerData, ConfigManager);
    }
}

/// <summary>The shard being upgraded on the mastery upgrade screen, with the chosen materials counted in.</summary>
public sealed class UpgradeSkillShardMainInfoLayout : UpgradeItemMainInfoLayout
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;

    public SkillShardSkillView? mainSkill;
    public UpgradeSkillShardPreview? preview;
    public SkillShardSubSkillContainer? subSkills;
    /// <summary>
    /// Made once in `Awake` and replayed after upgrades; each stays null if its anchor is missing
    /// or its creation failed.
    /// </summary>
    public GameObject? itemEffect, barEffect, newSlotEffect;

    /// <summary>The calculator of the last show: the target with the chosen materials.</summary>
    public UpgradeCalculator? Calculator { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Effects are decoration, so a failure is logged and the screen stays usable. One failure
        // also skips the effects that come after it in this block.
        try
        {
            if (mainSkill is not null) itemEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.MasteryUpgradeSkillShardItem, mainSkill.GameObject, 3, true, true);
            if (preview?.expBar is { } bar) barEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.MasteryUpgradeSkillShardExpBar, bar.GameObject, 3, true, true);
            newSlotEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.MasteryUpgradeSkillShardNewSlot, GameObject, 3, true, true);
        }
        catch (Exception e)
        {
            Log.Error("The shard upgrade's effects could not be made: " + e.Message);
        }
    }

    /// <summary>
    /// The bar's effect after every upgrade; a level gained adds the shard's, and a new sub skill the new socket's,
    /// played where the preview names what the level brings.
    /// </summary>
    public void PlayUpgradeEffects(SkillShardUpgradeKind kind)
    {
        // The kinds build on each other: `Default` plays the bar only, `IncreaseLevel` the bar and
        // the shard, `UnlockNewSlot` both of these and the socket.
        Replay(barEffect);
        if (kind == SkillShardUpgradeKind.Default) return;
        Replay(itemEffect);
        if (kind != SkillShardUpgradeKind.UnlockNewSlot) return;
        try
        {
            // Over the socket that has just got its sub skill.
            var count = Calculator?.Target is SkillShardCollectData shard ? shard.Shard.SubCodes.Count : 0;
            // The count must already include the new sub skill, so its socket is the last filled
            // one: with three sub skills, `views[2]`. When no position can be found, the effect
            // still plays where it last was.
            if (newSlotEffect is not null && subSkills is not null && count > 0) newSlotEffect.Transform.Position = subSkills.views[count - 1].Transform.Position;
            Replay(newSlotEffect);
        }
        catch (Exception e)
        {
            Log.Error("The new sub skill's effect could not play: " + e.Message);
        }
    }

    private static void Replay(GameObject? effect) => UpgradeGemMainInfoLayout.Replay(effect);

    /// <summary>
    /// The shard, its sub skills, and the next level as the item kind's calculator over the chosen materials sees it;
    /// a level that brings a new sub skill marks the socket it will fill.
    /// </summary>
    public override void Show(ICollectable item)
    {
        var shard = (SkillShardCollectData)item;
        // Without a bound player the skill and sockets are not redrawn, but the calculator and
        // preview below are still updated.
        var player = Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var p) ? p : null;
        if (player is not null)
        {
            mainSkill?.Show(shard.Shard.MainSkill, shard.Shard.Rarity, player, ConfigManager, capped: true);
            subSkills?.Show(shard.Shard, player, ConfigManager);
        }
        var part = (MasteryModel.ItemKind ?? new SkillShardItemKind()).UpgradePart();
        // A new calculator on each show keeps earlier material choices from carrying over. It is
        // set before the preview check because `PlayUpgradeEffects` reads its target even when
        // there is no preview.
        Calculator = part.CreateCalculator(shard, ConfigManager).SetMaterials(MasteryModel.SelectedMaterials);
        if (preview is null) return;
        preview.Show(shard, Calculator, ConfigManager);
        // `HintKey` is read only after `preview.Show` has handled this shard. Sockets count from
        // zero, so the number of sub skills is the index of the next free one: with two held,
        // socket 2 is marked.
        if (preview.HintKey == UpgradeSkillShardPreview.NewSubKey) subSkills?.ShowLocked(shard.Shard.SubCodes.Count);
    }
}

/// <summary>Plays the shard upgrade's effects on the open upgrade screen.</summary>
public sealed class UpgradeSkillShardMainInfoLayoutMediator : Mediator
{
    [Inject] public UpgradeSkillShardMainInfoLayout View { get; set; } = null!;
    [Inject] public SkillShardUpgradedSignal SkillShardUpgradedSignal { get; set; } = null!;

    public override void OnRegister() => SkillShardUpgradedSignal.AddListener(OnUpgraded);

    /// <summary>
    /// Undoes `OnRegister`, so the signal does not keep calling a mediator whose view has gone.
    /// </summary>
    public override void OnRemove() => SkillShardUpgradedSignal.RemoveListener(OnUpgraded);

    private void OnUpgraded(SkillShardUpgradeKind kind)
    {
        // The signal does not say which screen caused it, so a destroyed or hidden view has to
        // ignore it.
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.PlayUpgradeEffects(kind);
    }
}

/// <summary>The looks of the shard's mastery layouts.</summary>
public static class SkillShardMasteryTemplates
{
    /// <summary>
    /// Labels start empty because `Fill` writes their text each time an item is shown.
    /// </summary>
    [Template(UiPaths.SkillShardFullInfoLayout)]
    private static GameObject Full()
    {
        var root = UiKit.Root("SkillShardFullInfoLayout");
        var layout = root.AddComponent<SkillShardFullInfoLayout>();
        layout.mainSkill = SkillShardTemplates.SkillViewUnder(root, -200, 0, 90, preview: true);
        layout.lbRarity = UiKit.Label(root, "lb_rarity", string.Empty, TextSizes.Small, 4, -200, -64, 160, 24);
        layout.lbType = UiKit.Label(root, "lb_type", string.Empty, TextSizes.Small - 2, 4, -200, -88, 160, 22, UIStyle.TextDim);
        layout.lbSkills = UiKit.Label(root, "lb_skills", string.Empty, TextSizes.Small, 4, 80, 0, 360, 130);
        return root;
    }

    [Template(UiPaths.SkillShardShortInfoLayout)]
    private static GameObject Short()
    {
        var root = UiKit.Root("SkillShardShortInfoLayout");
        var layout = root.AddComponent<SkillShardShortInfoLayout>();
        layout.mainSkill = SkillShardTemplates.SkillViewUnder(root, -180, 4, 70, preview: true);
        layout.lbName = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 4, 30, 30, 320, 26);
        layout.lbSkills = UiKit.Label(root, "lb_skills", string.Empty, TextSizes.Small - 4, 4, 30, -14, 320, 60, UIStyle.TextDim);
        return root;
    }

    /// <summary>
    /// The effect objects are not built here; the layout's `Awake` makes them and attaches them to
    /// the skill view, the bar and the root.
    /// </summary>
    [Template(UiPaths.UpgradeSkillShardMainInfoLayout)]
    private static GameObject Upgrade()
    {
        var root = UiKit.Root("UpgradeSkillShardMainInfoLayout");
        var layout = root.AddComponent<UpgradeSkillShardMainInfoLayout>();
        layout.mainSkill = SkillShardTemplates.SkillViewUnder(root, -220, 22, 90);
        layout.subSkills = SkillShardTemplates.SubSkillsUnder(root, -220, -70);
        layout.preview = SkillShardTemplates.PreviewUnder(root, 60, 10);
        return root;
    }
}
