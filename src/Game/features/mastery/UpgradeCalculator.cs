/*
 * Calculates what feeding gems into a target gem yields and costs, and runs the selection and
 * payment around it. UpgradeCalculator holds the shared sums over one target and its materials,
 * while the gem subclass supplies the per-item figures from the upgrade table. The toggle and
 * auto-select commands edit the selection kept in MasteryModel and use a calculator to stop once
 * the target is full. The upgrade command runs as a chain of callbacks, Execute, CheckExcess, Pay
 * and Apply, and changes the target only in the last, before materials are consumed and the save
 * is requested.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Gameplay;
using KV.Events;
using KV.Feature.E;
using KV.Feature.TT;
using KV.Skills.Utilities;

namespace KV.Feature.MT;

/// <summary>
/// The arithmetic of feeding materials into an item: each material gives experience and costs gold; the item gains
/// one level once its progress reaches the experience it needs. A negative requirement means the item is at its
/// maximum level.
/// </summary>
public abstract class UpgradeCalculator
{
    protected readonly ConfigManager configManager;
    private readonly ICollectable target;
    /// <summary>
    /// Private to this calculator: SetMaterials copies its input, so AddMaterial never changes the
    /// caller's collection.
    /// </summary>
    private List<ICollectable> materials = new();

    protected UpgradeCalculator(ICollectable target, ConfigManager configManager)
    {
        this.target = target;
        this.configManager = configManager;
    }

    public ICollectable Target => target;
    public IReadOnlyList<ICollectable> Materials => materials;

    public abstract void LevelUp(ICollectable item);
    public abstract void SetProgress(ICollectable item, float fraction);
    public abstract void Consume(MainCharacterData player, ICollectable item);
    public abstract int MaterialExp(ICollectable? item);
    public abstract int MaterialGold(ICollectable? item);
    /// <summary>
    /// A negative result is the signal for a target that takes no more experience; IsMaxLevel,
    /// IsFull and WillLevelUp test for it before trusting the ratio in ProgressAfter.
    /// </summary>
    public abstract int RequiredExp(ICollectable? item);
    public abstract float Progress(ICollectable? item);

    public UpgradeCalculator SetMaterials(IEnumerable<ICollectable> items)
    {
        materials = new List<ICollectable>(items);
        return this;
    }

    public void AddMaterial(ICollectable item) => materials.Add(item);

    /// <summary>
    /// Uses the item's own Equals through List.Contains, whereas the commands compare a candidate
    /// with the target by reference.
    /// </summary>
    public bool HasMaterial(ICollectable item) => materials.Contains(item);

    /// <summary>
    /// Recomputed on each read from the current materials; an empty list gives 0. Enumerable.Sum
    /// adds integers checked, so a total beyond the int range throws instead of wrapping.
    /// </summary>
    public int TotalGold => materials.Sum(MaterialGold);

    public int MaterialExpTotal => materials.Sum(MaterialExp);

    public int CurrentExp => (int)(Progress(target) * RequiredExp(target));

    /// <summary>
    /// The stored fraction is turned into points and cut to a whole number before the materials are
    /// added. With progress 0.25, a requirement of 90 and materials worth 80, that is 22 + 80 =
    /// 102.
    /// </summary>
    public int ExpAfter => (int)(Progress(target) * RequiredExp(target)) + MaterialExpTotal;

    public int Required => RequiredExp(target);

    /// <summary>
    /// Stays a fraction of the current level and is not capped at 1: progress 0.25 with 80 points
    /// towards 90 gives about 1.14. It reads the target live, so its value changes once the target
    /// has been levelled or its progress set.
    /// </summary>
    public float ProgressAfter => Progress(target) + (float)MaterialExpTotal / RequiredExp(target);

    public bool IsMaxLevel => RequiredExp(target) < 0;

    /// <summary>
    /// Differs from IsFull only at a negative requirement: such a target is full, yet can't gain a
    /// level.
    /// </summary>
    public bool WillLevelUp => RequiredExp(target) >= 0 && ProgressAfter >= 1;

    public bool IsFull => RequiredExp(target) < 0 || ProgressAfter >= 1;
}

/// <summary>The gem form: experience, gold and requirement come from the gem table's row of the gem's rarity and level.</summary>
public sealed class GemUpgradeCalculator(ICollectable target, ConfigManager configManager) : UpgradeCalculator(target, configManager)
{
    /// <summary>
    /// Price of a material that isn't a gem or has no table row. It makes an unpriced item very
    /// expensive instead of free, while MaterialExp gives 0 for the same item.
    /// </summary>
    public const int UnknownMaterialGold = 99999999;

    public override void LevelUp(ICollectable item) => (item as GemCollectData)?.IncreaseLevel();

    public override void SetProgress(ICollectable item, float fraction) => (item as GemCollectData)?.SetPercent(fraction);

    public override void Consume(MainCharacterData player, ICollectable item)
    {
        if (item.CollectType == CollectType.Gem) player.ItemStorage.RemoveGem(item.CollectId);
    }

    public override int MaterialExp(ICollectable? item) => Row(item)?.MaterialExp ?? 0;

    public override int MaterialGold(ICollectable? item)
    {
        if (item is not GemCollectData gem) return UnknownMaterialGold;
        var row = Row(gem);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Gem material cost {0} level {1}{2}", gem.GemId.Rarity, gem.Level, row is null ? " (no row)" : string.Empty));
        return row?.MaterialCost ?? UnknownMaterialGold;
    }

    /// <summary>
    /// Both a non-gem and a gem without a table row give -1, so either counts as being at maximum
    /// level.
    /// </summary>
    public override int RequiredExp(ICollectable? item) => item is GemCollectData ? Row(item)?.NeededExp ?? -1 : -1;

    public override float Progress(ICollectable? item) => (item as GemCollectData)?.Percent ?? 0f;

    private GemUpgradeConfig? Row(ICollectable? item) =>
        item is GemCollectData gem ? GemUtils.GetUpgradeGemInfo(gem.GemId.Rarity, gem.Level, configManager) : null;
}

public sealed class ToggleUpgradeMaterialRequest(ICollectable item)
{
    public ICollectable Item { get; } = item;
}

public sealed class UpgradeGemParameter(ICollectable targetGem, ICollectable[] materials)
{
    public ICollectable TargetGem { get; } = targetGem;
    public ICollectable[] Materials { get; } = materials;
}

public sealed class ToggleUpgradeMaterialSignal : Signal<ToggleUpgradeMaterialRequest>;
public sealed class AutoSelectUpgradeMaterialsSignal : Signal;
public sealed class UpgradeGemSignal : Signal<UpgradeGemParameter>;
public sealed class UpgradeMaterialsChangedSignal : Signal;
/// <summary>
/// Carries true when the upgrade gained a level and false when only the progress rose.
/// </summary>
public sealed class GemUpgradedSignal : Signal<bool>;

/// <summary>Adds a material to the selection, or removes it when chosen already; a full target takes no more.</summary>
public sealed class ToggleUpgradeMaterialCmd : Command
{
    [Inject] public ToggleUpgradeMaterialRequest Request { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public UpgradeMaterialsChangedSignal UpgradeMaterialsChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        if (MasteryModel.UpgradeTarget is not { } target || MasteryModel.ItemKind is not { } kind) return;
        var item = Request.Item;
        // Removal is tested before fullness, so a chosen material can still be taken out when the
        // target is full.
        if (MasteryModel.IsSelected(item)) MasteryModel.RemoveMaterial(item);
        else
        {
            // The item being upgraded never feeds itself.
            if (ReferenceEquals(item, target)) return;
            // The sums cover the materials chosen so far, without the new item. A target at 0.9
            // therefore still accepts one that carries it past 1, and only the next is refused.
            var calculator = kind.UpgradePart().CreateCalculator(target, ConfigManager).SetMaterials(MasteryModel.SelectedMaterials);
            if (calculator.IsFull)
            {
                MasteryToasts.Show(ShowTooltipPopupSignal, "GEM_FULL_EXP_TOOLTIP");
                return;
            }
            MasteryModel.AddMaterial(item);
        }
        UpgradeMaterialsChangedSignal.Dispatch();
    }
}

/// <summary>Adds the weakest free items as materials until the target is full; the last one may overshoot.</summary>
public sealed class AutoSelectUpgradeMaterialsCmd : Command
{
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public UpgradeMaterialsChangedSignal UpgradeMaterialsChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        if (MasteryModel.UpgradeTarget is not { } target || MasteryModel.ItemKind is not { } kind) return;
        var part = kind.UpgradePart();
        var calculator = part.CreateCalculator(target, ConfigManager).SetMaterials(MasteryModel.SelectedMaterials);
        var added = new List<ICollectable>();
        foreach (var candidate in part.MaterialCandidates(MainCharacterData, ConfigManager))
        {
            // Tested again before each candidate, since each addition raises ProgressAfter. With
            // progress 0.5, a requirement of 100 and candidates worth 30, two are taken (0.8, then
            // 1.1) and the loop ends at the third.
            if (calculator.IsFull) break;
            if (ReferenceEquals(candidate, target) || calculator.HasMaterial(candidate)) continue;
            // Goes into the calculator as well as the list, so the next fullness and duplicate
            // tests include it; the model gets the whole batch after the loop.
            calculator.AddMaterial(candidate);
            added.Add(candidate);
        }
        MasteryModel.AddMaterials(added);
        UpgradeMaterialsChangedSignal.Dispatch();
    }
}

/// <summary>
/// Upgrades an item with materials: the gold is tested first, a surplus of experience is confirmed, then the gold is
/// spent, the level or the progress rises, the materials leave the storage and the change is saved.
/// </summary>
public abstract class AbsUpgradeItemCmd : Command
{
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public ShowConfirmPopupSignal ShowConfirmPopupSignal { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    /// <summary>
    /// Set in Execute before the first dispatch, which is why the later callbacks may read it
    /// without a null test.
    /// </summary>
    private UpgradeCalculator? _calculator;
    private bool _levelGained;

    public abstract ICollectable Target { get; }
    public abstract List<ICollectable> Materials { get; }
    public abstract SpendReason GetConsumeReason();
    public abstract string GetUpgradeTip();
    /// <summary>
    /// Runs after a level gain and after a mere progress gain alike, while the materials are still
    /// in storage.
    /// </summary>
    public abstract void FinishUpgrade();

    /// <summary>
    /// Hook that runs only when a level is about to be gained, with the item still at its old
    /// level.
    /// </summary>
    protected virtual void BeforeLevelUp() { }

    /// <summary>
    /// Called more than once per upgrade, so it should return a new calculator for Target each
    /// time: SetMaterials replaces the materials of the instance it is called on.
    /// </summary>
    protected abstract UpgradeCalculator CreateCalculator();

    public override void Execute()
    {
        // The target is never among its own materials.
        var materials = Materials.Where(m => !ReferenceEquals(m, Target)).ToList();
        if (materials.Count == 0)
        {
            MasteryToasts.Show(ShowTooltipPopupSignal, "NEED_ADD_AT_LEAST_ONE_MATERIAL");
            return;
        }
        // The command holds its calculator until the last payment callback ran (the spend command and the
        // confirmation keep the callbacks meanwhile).
        _calculator = CreateCalculator().SetMaterials(materials);
        // This first request only checks the gold, with CheckExcess as its continuation; the
        // spending request is made in Pay.
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Gold, _calculator.TotalGold, GetConsumeReason(), CheckExcess).CheckOnly());
    }

    private void CheckExcess()
    {
        var fresh = CreateCalculator().SetMaterials(_calculator!.Materials);
        var excess = fresh.ExpAfter - fresh.Required;
        // Experience after feeding 102 against a requirement of 90 leaves 12 over and asks the
        // player; an exact fit gives 0 and goes straight to payment.
        if (excess < 1)
        {
            Pay();
            return;
        }
        // Pay is handed over as the confirm callback and nothing is passed for cancelling, so
        // declining doesn't reach the spending request.
        ShowConfirmPopupSignal.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("BTN_UPGRADE"),
            string.Format(CultureInfo.CurrentCulture, GetUpgradeTip(), NumberUtils.FormatThousands(excess)),
            LocalizedTerms.Resolve("BTN_CONFIRM"), LocalizedTerms.Resolve("CANCEL"), Pay, null));
    }

    private void Pay()
    {
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Gold, _calculator!.TotalGold, GetConsumeReason(), Apply));
    }

    private void Apply()
    {
        var calculator = _calculator!;
        // Rated before the item changes, because PowerChangedSignal is given the earlier rating.
        var power = PowerRating.RatePlayer(MainCharacterData, ConfigManager);
        var item = Target;
        // Must be decided before LevelUp, as the calculator reads the target's current level and
        // progress.
        if (calculator.WillLevelUp)
        {
            _levelGained = true;
            BeforeLevelUp();
            CreateCalculator().LevelUp(item);
            PowerChangedSignal.Dispatch(new PowerChangedParameter(power));
        }
        else
        {
            // ProgressAfter already includes the old progress, so it replaces the stored fraction
            // and isn't added to it.
            calculator.SetProgress(item, calculator.ProgressAfter);
            MasteryToasts.Show(ShowTooltipPopupSignal, "GEM_UPGRADE_SUCCESS");
        }
        FinishUpgrade();
        foreach (var material in calculator.Materials) calculator.Consume(MainCharacterData, material);
        // The selection is emptied before GemUpgradedSignal goes out, so its listeners don't find
        // consumed items still selected.
        MasteryModel.ClearMaterials();
        SaveAndLoadController.Save(SaveLevel.Lazy);
        GemUpgradedSignal.Dispatch(_levelGained);
    }
}

/// <summary>The gem upgrade: spends under UpgradeGem and reports the upgrade to analytics and the quests.</summary>
public sealed class UpgradeGemCmd : AbsUpgradeItemCmd
{
    [Inject] public UpgradeGemParameter Parameter { get; set; } = null!;

    public override ICollectable Target => Parameter.TargetGem;
    /// <summary>
    /// Builds a new list on each read, so changing the result leaves the parameter's array as it
    /// was.
    /// </summary>
    public override List<ICollectable> Materials => new(Parameter.Materials);
    public override SpendReason GetConsumeReason() => SpendReason.UpgradeGem;
    public override string GetUpgradeTip() => LocalizedTerms.Resolve("GEM_UPGRADE_TIP");

    protected override UpgradeCalculator CreateCalculator() => new GemUpgradeCalculator(Target, ConfigManager);

    public override void FinishUpgrade()
    {
        if (Target is not GemCollectData gem) return;
        EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => t.Coreloop.UpgradeMastery(p, gem.GemId.StatType));
        // Counts one per completed upgrade, however many materials were fed and whether or not a
        // level was gained.
        QuestReports.Report(InjectionBinder, QuestEventType.UPGRADE_A_GEM, 1,
            new QuestParam(QuestCookieName.GemShape, GemUtils.GetGemShape(gem.GemId, ConfigManager).ToString()),
            new QuestParam(QuestCookieName.Rarity, gem.GemId.Rarity.ToString()));
    }
}
