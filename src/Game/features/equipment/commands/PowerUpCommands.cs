using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.E;

public sealed class AscendEquipmentSignal : Signal<EquipmentCollectData, List<EquipmentCollectData>>;
public sealed class EvolveEquipmentSignal : Signal<EquipmentCollectData, List<EquipmentCollectData>>;
public sealed class ShowPowerUpPopupSignal : Signal<ShowPowerUpPopupParameter>;
public sealed class ShowPowerUpResultPopupSignal : Signal<ShowPowerUpResultPopupParameter>;

/// <summary>
/// Ascending and evolving: check the materials, ask, pay, change the item in place, spend the materials, rebuild
/// the equipment screens and show the result; the power change shows when the result popup is done.
/// </summary>
public abstract class PowerUpEquipmentCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public List<EquipmentCollectData> Materials { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public RemoveEquipmentSignal RemoveEquipmentSignal { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;
    [Inject] public ShowConfirmPopupSignal ShowConfirmPopupSignal { get; set; } = null!;
    [Inject] public ShowEquipmentPopupSignal ShowEquipmentPopupSignal { get; set; } = null!;
    [Inject] public ShowComparePopupSignal ShowComparePopupSignal { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject] public ShowMaskPopupSignal ShowMaskPopupSignal { get; set; } = null!;
    [Inject] public HideMaskPopupSignal HideMaskPopupSignal { get; set; } = null!;
    [Inject] public ShowPowerUpResultPopupSignal ShowPowerUpResultPopupSignal { get; set; } = null!;

    /// <summary>The item as it was before the change (kept while the command runs).</summary>
    public EquipmentCollectData? Before { get; private set; }

    protected abstract int RequiredCount();
    protected abstract bool IsMaterial(EquipmentCollectData candidate);
    protected abstract string InvalidKey { get; }
    protected abstract string TooFewKey { get; }
    protected abstract string TitleKey { get; }
    protected abstract string MessageKey { get; }
    protected abstract SoundId Sound { get; }
    protected abstract void Change(EquipmentGenerator generator, CharacterId character);
    protected abstract void DispatchDone();
    protected abstract string ResultEffectPath { get; }
    protected abstract bool IsEvolution { get; }
    /// <summary>Sends the power-up's own core-loop event for the item's slot.</summary>
    protected abstract void Report(CoreloopMetrics metrics, MetricParameters bag, EquipmentSlot slot);

    /// <summary>The price of the power-up, as a spend request that runs <paramref name="then"/>; none for a free one.</summary>
    protected abstract SpendResourceRequest? Spend(Action then);

    /// <summary>The price shown in the question before the player commits; none for a free power-up.</summary>
    protected abstract CurrencyAmount? Price();

    /// <summary>Dispatches the spend request, or runs <paramref name="apply"/> at once for a free power-up.</summary>
    private void Pay(Action apply)
    {
        if (Spend(apply) is { } request) CheckAndConsumeResourcesSignal.Dispatch(request);
        else apply();
    }

    /// <summary>The question before a power-up: the warning, then every cost it takes ("Cost: 500 Gold and 1 matching piece.").</summary>
    public static string Question(string warning, CurrencyAmount? price, int materials)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var amount = price is { AmountInt: > 0 } p
            ? RewardTexts.FormatAmount(p.AmountInt) + " " + LocalizedTerms.Resolve(p.Currency.ToString().ToUpperInvariant())
            : LocalizedTerms.Resolve("FREE");
        return warning + "\n" + string.Format(inv, LocalizedTerms.Resolve("POWER_UP_COST_FORMAT"), amount, materials);
    }

    public override void Execute()
    {
        var n = RequiredCount();
        foreach (var material in Materials)
        {
            if (IsMaterial(material)) continue;
            Tooltip(InvalidKey);
            return;
        }
        if (Materials.Count < n)
        {
            Tooltip(TooFewKey);
            return;
        }
        // The price is checked before the question: a player short of it is told so at once, and the question names
        // every cost it takes.
        if (Spend(Ask) is { } check) CheckAndConsumeResourcesSignal.Dispatch(check.CheckOnly());
        else Ask();
    }

    private void Ask()
    {
        ShowConfirmPopupSignal.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve(TitleKey), Question(LocalizedTerms.Resolve(MessageKey), Price(), Materials.Count),
            LocalizedTerms.Resolve("BTN_YES"), LocalizedTerms.Resolve("BTN_NO"), () => Pay(Apply), () => { }));
    }

    private void Tooltip(string key) => ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(key), false));

    private void Apply()
    {
        EquipmentReports.PlaySound(Sound);
        var character = EquipmentUtilities.CharacterOf(MainCharacterData);
        Before = new EquipmentCollectData(JsonMapper.Default.DeepCopy(Item.EquipmentConfigId), Item.collectId);
        Before.SetLevel(Item.Level);
        var power = EquipmentReports.TotalPower(MainCharacterData, ConfigManager);
        Change(new EquipmentGenerator(), character);
        foreach (var material in Materials.ToList()) RemoveEquipmentSignal.Dispatch(material);
        DispatchDone();
        ShowMaskPopupSignal.Dispatch(new ShowMaskParameter(0f, 0f, 0f, 0, null));

        ShowEquipmentPopupSignal.Dispatch();
        var last = GlobalData.LastComparePopupParameter;
        EquipmentCollectData? equipped, other;
        if (EquipmentUtilities.IsEquipped(Item, MainCharacterData))
        {
            equipped = Item;
            other = last?.Other is { } o && !Materials.Contains(o) ? o : null;
        }
        else
        {
            // With no comparison shown before, the piece worn in the slot stands beside the changed one.
            equipped = last?.Equipped ?? EquipmentUtilities.GetEquipped(MainCharacterData, Item.EquipmentConfigId.Slot);
            other = Item;
        }
        ShowComparePopupSignal.Dispatch(new ShowComparePopupParameter(equipped, other, MainCharacterData));

        var info = new ShowEquipmentInfoPopupParameter(Item, MainCharacterData, EquipmentInfoMode.InfoAfterEvolve).HighlightMain().ShowExtra();
        if (IsEvolution) info.HighlightSubStats(Enumerable.Range(0, Item.EquipmentConfigId.SubStats.Count).ToList(), false, false);
        ShowPowerUpResultPopupSignal.Dispatch(new ShowPowerUpResultPopupParameter(IsEvolution, Before, Materials.FirstOrDefault(), Item,
            PowerUpResultEffectConfig.Load(ResultEffectPath), info, () => PowerChangedSignal.Dispatch(new PowerChangedParameter(power))));
        HideMaskPopupSignal.Dispatch();
        var slot = Item.EquipmentConfigId.Slot;
        EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => Report(t.Coreloop, p, slot));
    }
}

/// <summary>Raises the item's grade from One to Two, paid in gold.</summary>
public sealed class AscendEquipmentCmd : PowerUpEquipmentCmd
{
    [Inject] public AscendDoneSignal AscendDoneSignal { get; set; } = null!;

    protected override int RequiredCount() =>
        ConfigManager.Get<EquipmentAscendConfig>().GetAscendInfo(Item.EquipmentConfigId.Rarity)?.materialCount ?? 99;

    protected override bool IsMaterial(EquipmentCollectData candidate) => EquipmentUtilities.IsAscendMaterial(candidate, Item, MainCharacterData);
    protected override string InvalidKey => "ASCEND_MATERIAL_INVALID";
    protected override string TooFewKey => "NOT_ENOUGH_MATERIAL_TO_ASCEND";
    protected override string TitleKey => "SELECT_MATERIAL_TO_ASCEND";
    protected override string MessageKey => "ASCEND_EQUIPMENT_WARNING";
    protected override SoundId Sound => SoundId.AscendEquipment;
    protected override void Change(EquipmentGenerator generator, CharacterId character) => generator.Ascend(Item, character, ConfigManager, copy: false);
    protected override void DispatchDone() => AscendDoneSignal.Dispatch();
    protected override string ResultEffectPath => UiPaths.AscendResultEffectConfig;
    protected override bool IsEvolution => false;
    protected override void Report(CoreloopMetrics metrics, MetricParameters bag, EquipmentSlot slot) => metrics.AscendEquipment(bag, slot);

    protected override CurrencyAmount? Price() => new(CurrencyType.Gold, EquipmentUtilities.GetAscendGold(Item, ConfigManager));

    protected override SpendResourceRequest? Spend(Action then) =>
        new(CurrencyType.Gold, EquipmentUtilities.GetAscendGold(Item, ConfigManager), SpendReason.AscendEquipment, then);
}

/// <summary>Raises the item's rarity by one and sets its grade back to One, paid with the evolve price.</summary>
public sealed class EvolveEquipmentCmd : PowerUpEquipmentCmd
{
    [Inject] public EvolveDoneSignal EvolveDoneSignal { get; set; } = null!;

    protected override int RequiredCount() =>
        ConfigManager.Get<EquipmentEvolveConfig>().GetEvolveInfo(Item.EquipmentConfigId.Rarity)?.materialCount ?? 99;

    protected override bool IsMaterial(EquipmentCollectData candidate) => EquipmentUtilities.IsEvolveMaterial(candidate, Item, MainCharacterData);
    protected override string InvalidKey => "EVOLVE_MATERIAL_INVALID";
    protected override string TooFewKey => "NOT_ENOUGH_MATERIAL_TO_EVOLVE";
    protected override string TitleKey => "SELECT_MATERIAL_TO_EVOLVE";
    protected override string MessageKey => "EVOLVE_EQUIPMENT_WARNING";
    protected override SoundId Sound => SoundId.EvolveEquipment;
    protected override void Change(EquipmentGenerator generator, CharacterId character) => generator.Evolve(Item, character, ConfigManager, copy: false);
    protected override void DispatchDone() => EvolveDoneSignal.Dispatch();
    protected override string ResultEffectPath => UiPaths.EvolveResultEffectConfig;
    protected override bool IsEvolution => true;
    protected override void Report(CoreloopMetrics metrics, MetricParameters bag, EquipmentSlot slot) => metrics.EvolveEquipment(bag, slot);

    protected override CurrencyAmount? Price() => EquipmentUtilities.GetEvolveCost(Item, ConfigManager);

    protected override SpendResourceRequest? Spend(Action then) =>
        Price() is { } price ? new SpendResourceRequest(price.Currency, price.AmountInt, SpendReason.EvolveEquipment, then) : null;
}

/// <summary>The timings of the result popup and its timed effects.</summary>
public sealed class PowerUpResultEffectConfig
{
    public float finishDelay = 2f;
    public float fadeDelay = 0.5f;
    public float revealDelay = 1f;
    public List<PowerUpResultEffect> effects = new();

    /// <summary>The asset at the path; a missing or unreadable asset gives the default timings and says so in the log.</summary>
    public static PowerUpResultEffectConfig Load(string path)
    {
        var text = EngineHost.Current?.Resources.LoadText(path);
        if (text is null)
        {
            Log.Error("Not found power-up result effect config: " + path);
            return new PowerUpResultEffectConfig();
        }
        try
        {
            return JsonMapper.Default.Deserialize<PowerUpResultEffectConfig>(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error("The power-up result effect config " + path + " is malformed: " + e.Message);
            return new PowerUpResultEffectConfig();
        }
    }
}

/// <summary>One timed effect of the result popup: after the delay, the effect plays (none: nothing plays).</summary>
public sealed class PowerUpResultEffect
{
    public float delay;
    [JsonEnumAsNumber] public EffectType effect = EffectType.None;
}

/// <summary>What the result popup shows and what runs when it is done.</summary>
public sealed class ShowPowerUpResultPopupParameter(bool isEvolution, EquipmentCollectData before, EquipmentCollectData? material,
    EquipmentCollectData after, PowerUpResultEffectConfig effects, ShowEquipmentInfoPopupParameter info, Action completion) : PopupParameter
{
    public bool IsEvolution { get; } = isEvolution;
    public EquipmentCollectData Before { get; } = before;
    public EquipmentCollectData? Material { get; } = material;
    public EquipmentCollectData After { get; } = after;
    public PowerUpResultEffectConfig Effects { get; } = effects;
    public ShowEquipmentInfoPopupParameter Info { get; } = info;
    public Action Completion { get; set; } = completion;
}

/// <summary>Opens the power-up popup on the second UI layer, in place of the equipment screen.</summary>
public sealed class ShowPowerUpPopupCmd : ShowPopupCmd<PowerUpPopup, ShowPowerUpPopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.PowerUpEquipmentPopup;

    public override void Execute()
    {
        base.Execute();
        // Only the two power-ups themselves are reported, not a logic derived from them.
        var logic = Parameter.Logic;
        var name = logic.GetType() == typeof(AscendLogic) ? "Coreloop_ViewAscendFirstTime"
            : logic.GetType() == typeof(EvolveLogic) ? "Coreloop_ViewEvolveFirstTime" : null;
        if (name is not null) EquipmentReports.FirstView(InjectionBinder, name, logic.Item.EquipmentConfigId.Slot);
    }
}

/// <summary>
/// Opens the result of an ascend or evolve on the first UI layer, over the equipment screen and the comparison the
/// power-up reopened; the information it ends on stands above it.
/// </summary>
public sealed class ShowPowerUpResultPopupCmd : ShowPopupCmd<PowerUpResultPopup, ShowPowerUpResultPopupParameter>
{
    public override string GetAssetPath() => UiPaths.PowerUpEquipmentResultPopup;
}
