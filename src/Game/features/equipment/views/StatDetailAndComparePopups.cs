using System.Text;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.E;

public sealed class ShowCharacterStatDetailPopupParameter(MainCharacterData characterData) : PopupParameter
{
    public MainCharacterData CharacterData { get; } = characterData;
}

public sealed class ShowCharacterStatDetailPopupSignal : Signal<ShowCharacterStatDetailPopupParameter>;

public sealed class ShowComparePopupSignal : Signal<ShowComparePopupParameter>;

/// <summary>Opens the hero's stat detail on the second UI layer.</summary>
public sealed class ShowCharacterStatDetailPopupCmd : ShowPopupCmd
{
    [Inject] public ShowCharacterStatDetailPopupParameter Parameter { get; set; } = null!;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.CharacterStatDetailPopup;
    public override void Execute() => GetOrCreatePopup<DetailPopup>().Show(Parameter);
}

/// <summary>
/// Opens the comparison of a worn item with another on the first UI layer, over the screen it was opened from, and
/// counts the character's first comparison with the slot compared.
/// </summary>
public sealed class ShowComparePopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = CoreloopMetrics.ViewEquipmentFirstTimeEvent;

    [Inject] public ShowComparePopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.EquipmentComparePopup;

    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<GlobalData>(out var session)) session.LastComparePopupParameter = Parameter;
        GetOrCreatePopup<ComparePopup>().Show(Parameter);
        try
        {
            var hero = Parameter.Hero;
            if ((Parameter.Equipped ?? Parameter.Other) is not { } item) return;
            InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.SendForCharacter(metrics, hero.MetricData, FirstTimeKey,
                t => t.Coreloop.ViewEquipmentFirstTime(t.Coreloop.CommonParameters(hero), item.EquipmentConfigId.Slot));
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

/// <summary>
/// The hero's whole stat sheet in three tables (attack, defence, growth) and the active set bonuses; a stat the
/// hero does not have stays hidden.
/// </summary>
public sealed class DetailPopup : BasePopup
{
    public static readonly StatType[] AttackRows =
    [
        StatType.AtkFlat, StatType.FireAtkFlat, StatType.LightningAtkFlat, StatType.PoisonAtkFlat, StatType.IceAtkFlat, StatType.CritChanceScale,
        StatType.CritDmgScale, StatType.SkillCritChanceScale, StatType.SkillCritDmgScale, StatType.BossDmgScale, StatType.HeroDmgScale,
        StatType.NormalAtkUpScale, StatType.SkillScale, StatType.DefPenScale,
    ];

    public static readonly StatType[] DefenceRows =
    [
        StatType.HpFlat, StatType.DefFlat, StatType.DmgReduction, StatType.FireResScale, StatType.LightningResScale, StatType.PoisonResScale,
        StatType.IceResScale, StatType.HealingUpScale,
    ];

    public static readonly StatType[] GrowthRows = [StatType.ExpScale, StatType.GoldScale, StatType.EquipmentDropUpScale, StatType.MoveSpeedFlat];

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lb_attack;
    public UILabel? lb_defence;
    public UILabel? lb_growth;
    public UILabel? lb_sets;
    public UILabel? lb_noSet;

    /// <summary>The value shown per stat, for the rows that show.</summary>
    public Dictionary<StatType, double> Values { get; } = new();

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        // A power notice still rising from the last change would stand over the columns: it ends as the detail opens.
        if (Manager is { } manager)
            foreach (var notice in manager.ShownOutsideStack.OfType<KV.Feature.MS.TooltipPowerChangePopup>().ToList())
                if (IsAlive(notice) && notice.GameObject.ActiveSelf) notice.Hide();
        if (parameter is not ShowCharacterStatDetailPopupParameter p || ConfigManager is null) return;
        ShowStats(p.CharacterData, ConfigManager);
        ShowSets(p.CharacterData, ConfigManager);
    }

    /// <summary>The hero's stats in their three columns; a stat at zero shows no row.</summary>
    private void ShowStats(MainCharacterData hero, ConfigManager config)
    {
        var sheet = StatCalculator.ComputeStats(hero, config, null);
        var atk = sheet.Total(StatType.AtkFlat);
        Values.Clear();
        foreach (var type in AttackRows.Concat(DefenceRows).Concat(GrowthRows))
        {
            var value = (double)sheet.Total(type) + type switch
            {
                StatType.FireAtkFlat => atk * sheet.Total(StatType.FireAtkLinkScale),
                StatType.LightningAtkFlat => atk * sheet.Total(StatType.LightningAtkLinkScale),
                StatType.PoisonAtkFlat => atk * sheet.Total(StatType.PoisonAtkLinkScale),
                StatType.IceAtkFlat => atk * sheet.Total(StatType.IceAtkLinkScale),
                StatType.FireResScale or StatType.LightningResScale or StatType.PoisonResScale or StatType.IceResScale => sheet.Total(StatType.EleResAllScale),
                _ => 0,
            };
            if (value != 0) Values[type] = value;
        }
        // Damage reduction is what the defence takes off a hit, plus the physical resistance.
        SetRow(StatType.DmgReduction, DamageReduction(sheet.Total(StatType.DefFlat)) + sheet.Total(StatType.PhysicResScale));
        // The movement speed reads as the hero's own speed with the bonus on it, in hundredths.
        var character = EquipmentUtilities.CharacterOf(hero);
        if (!config.Get<HeroAndMonsterConfig>().TryGetConstantStat(character, out var stats))
            throw new KeyNotFoundException("Cannot find stats of character id " + character.Text);
        SetRow(StatType.MoveSpeedFlat, sheet.Total(StatType.MoveSpeedFlat) + 100.0 * stats.moveSpeed);
        if (lb_attack is not null) lb_attack.Text = Table(AttackRows);
        if (lb_defence is not null) lb_defence.Text = Table(DefenceRows);
        if (lb_growth is not null) lb_growth.Text = Table(GrowthRows);
    }

    /// <summary>The sets the hero's worn pieces reach a bonus of, with their bonuses; a note when there is none.</summary>
    private void ShowSets(MainCharacterData hero, ConfigManager config)
    {
        ActiveSets = ListedSets(hero, config);
        if (lb_sets is not null) lb_sets.Text = string.Join("\n", ActiveSets.Select(s => SetBonusText(s, hero, config)));
        lb_noSet?.GameObject.SetActive(ActiveSets.Count == 0);
    }

    /// <summary>The sets listed: those whose worn pieces reach at least one of their bonuses, three at most.</summary>
    public IReadOnlyList<KV.Config.EquipmentSetConfig> ActiveSets { get; private set; } = Array.Empty<KV.Config.EquipmentSetConfig>();

    public const int MaxSetsShown = 3;

    // Writes the value shown in the stat's row; a zero hides the row.
    private void SetRow(StatType type, double value)
    {
        if (value != 0) Values[type] = value;
        else Values.Remove(type);
    }

    /// <summary>The share of a hit that a defence takes off: defence / (5000 + defence).</summary>
    public static double DamageReduction(double defence) =>
        KV.Combat.Damage.DamageCalculator.DefenceA * defence / (KV.Combat.Damage.DamageCalculator.DefenceK + KV.Combat.Damage.DamageCalculator.DefenceB * defence);

    public static List<KV.Config.EquipmentSetConfig> ListedSets(MainCharacterData hero, ConfigManager config)
    {
        var listed = new List<KV.Config.EquipmentSetConfig>();
        foreach (var set in EquipmentUtilities.GetActiveSets(hero, config))
        {
            try
            {
                var worn = EquipmentUtilities.CountSetPieces(hero, set);
                if (set.Bonuses().Any(b => worn >= b.require)) listed.Add(set);
            }
            catch (Exception e)
            {
                Kelvaron.Engine.Log.Error("A set could not be read: " + e.Message);
            }
            if (listed.Count == MaxSetsShown) break;
        }
        return listed;
    }

    private string Table(StatType[] rows)
    {
        var text = new StringBuilder();
        foreach (var type in rows)
        {
            if (!Values.TryGetValue(type, out var value)) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(EquipmentUtilities.GetStatName(type)).Append("  [FFC857]").Append(EquipmentUtilities.GetStatValueText(value, type, true)).Append("[-]");
        }
        return text.ToString();
    }

    /// <summary>A set's name with the worn count, then each bonus: active ones bright, the others dim.</summary>
    public static string SetBonusText(KV.Config.EquipmentSetConfig set, MainCharacterData hero, ConfigManager config)
    {
        var worn = EquipmentUtilities.CountSetPieces(hero, set);
        var text = new StringBuilder(LocalizedTerms.Resolve(set.Name)).Append("  ")
            .Append(worn.ToString(CultureInfo.InvariantCulture)).Append('/').Append(set.Pieces().Count.ToString(CultureInfo.InvariantCulture));
        foreach (var bonus in set.Bonuses())
        {
            var type = (StatType)(int)bonus.GetStatType();
            var line = "(" + bonus.require.ToString(CultureInfo.InvariantCulture) + ") " + EquipmentUtilities.GetStatName(type) + " +"
                       + EquipmentUtilities.GetStatValueText(bonus.statValue, type, true);
            text.Append("\n  ").Append(worn >= bonus.require ? "[7CE07C]" + line + "[-]" : "[888888]" + line + "[-]");
        }
        return text.ToString();
    }
}

/// <summary>One panel of the compare popup: its information panel, with the action its own close button runs.</summary>
public sealed class CompareSide
{
    private CompareSide(InfoContainer container) => Container = container;

    public InfoContainer Container { get; }

    /// <summary>Makes the panel under the parent and registers the close action on it; none when the panel did not load.</summary>
    public static CompareSide? Create(GameObject parent, Action onClose)
    {
        var container = AssetLoader.InstantiateFromPath(parent, UiPaths.EquipmentInfoContainer, keepTemplateScale: true).GetComponent<InfoContainer>();
        if (container is null) return null;
        container.AddCloseListener(onClose);
        return new CompareSide(container);
    }
}

/// <summary>
/// Two information panels side by side: on the left the piece the hero wears, on the right another piece compared
/// against it. A worn slot fills the left side, an inventory cell the right side (keeping the left side while the
/// popup is open). The panels carry the action buttons; the popup follows equips, unequips, level steps and lock
/// changes.
/// </summary>
public sealed class ComparePopup : BasePopup
{
    public GameObject? wg_left;
    public GameObject? wg_right;
    public GameObject? btn_closeLeft;

    public CompareSide? leftSide;
    public CompareSide? rightSide;

    public ShowComparePopupParameter? Parameter { get; private set; }

    /// <summary>Per stat, the other piece's value less the worn one's (what wearing it instead would change).</summary>
    public Dictionary<StatType, double> Differences { get; } = new();

    public int PowerChange { get; private set; }

    private ConfigManager? Config => Lookup<ConfigManager>();
    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public override bool EnableBack() => true;

    // The back key closes only this popup.
    public override void ExecuteBack() => Close();

    protected override void Awake()
    {
        base.Awake();
        if (wg_left is not null && leftSide is null)
        {
            leftSide = CompareSide.Create(wg_left, OnLeftClosed);
        }
        if (wg_right is not null && rightSide is null)
        {
            rightSide = CompareSide.Create(wg_right, OnRightClosed);
        }
        if (btn_closeLeft is not null) UIEventListener.Get(btn_closeLeft).OnClick += _ => CloseLeft();
        UICamera.OnClick += OnAnyTap;
        _listening = true;
    }

    private bool _listening;

    protected override void OnDestroy()
    {
        if (_listening) UICamera.OnClick -= OnAnyTap;
        _listening = false;
        base.OnDestroy();
    }

    // Any tap of the screen: one on the screen's background in its left half puts the worn piece away.
    private void OnAnyTap(GameObject tapped)
    {
        if (IsAlive(GameObject) && GameObject.ActiveInHierarchy && tapped.Tag == "Background") OnBackgroundTap(UICamera.CurrentTouch.Position.X);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Parameter = null;
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowComparePopupParameter p) return;
        Show(Parameter is null ? p : Parameter.Merge(p), EquipmentInfoMode.CharacterEquip);
    }

    public void Show(ShowComparePopupParameter? parameter, EquipmentInfoMode mode)
    {
        Parameter = parameter;
        if (parameter is null || Config is not { } config) return;
        if (Lookup<GlobalData>() is { } session) session.LastComparePopupParameter = parameter;
        var hero = parameter.Hero;
        if (parameter.Equipped is { } equipped) leftSide?.Container.Show(equipped, hero, new EquipmentInfoOptions(new EquipmentCompareResult(), mode), parameter.StartEffect);
        else leftSide?.Container.Hide();
        btn_closeLeft?.SetActive(parameter.Equipped is not null);
        var compare = EquipmentUtilities.CompareStats(parameter.Other, parameter.Equipped, hero, config);
        if (parameter.Other is { } other) rightSide?.Container.Show(other, hero, new EquipmentInfoOptions(compare, mode), parameter.SecondEffect);
        else rightSide?.Container.Hide();
        Measure(parameter, config);
    }

    // What wearing the right piece instead of the left one changes, stat by stat and in power.
    private void Measure(ShowComparePopupParameter p, ConfigManager config)
    {
        var character = EquipmentUtilities.CharacterOf(p.Hero);
        var left = p.Equipped is null ? new StatSheet() : StatCalculator.GetItemStats(p.Equipped, character, config);
        var right = p.Other is null ? new StatSheet() : StatCalculator.GetItemStats(p.Other, character, config);
        Differences.Clear();
        foreach (var type in Enum.GetValues<StatType>())
        {
            if (type == StatType.Invalid) continue;
            var diff = (double)right.Total(type) - left.Total(type);
            if (diff != 0) Differences[type] = diff;
        }
        PowerChange = p.Other is null ? 0 : EquipForecast.Of(p.Hero, p.Other, config).Change;
    }

    public void OnEquipped()
    {
        if (GameObject.ActiveSelf) OnCloseButton();
    }

    public void OnUnequipped()
    {
        if (!GameObject.ActiveSelf || Parameter is not { } held) return;
        var next = new ShowComparePopupParameter(null, held.Other, held.Hero);
        if (next.Other is not null) Show(next, EquipmentInfoMode.CharacterEquip);
        else Close();
    }

    public void OnLevelUp(EquipmentCollectData levelled, bool milestone)
    {
        if (!GameObject.ActiveSelf || Parameter is not { } held) return;
        var effect = milestone ? EffectType.None : EffectType.UpgradeSuccess;
        (EquipmentCollectData? Item, EffectType Effect) Side(EquipmentCollectData? item) =>
            item is null ? (null, EffectType.None) : item.collectId == levelled.collectId ? (levelled, effect) : (item, EffectType.None);
        var left = Side(held.Equipped);
        var right = Side(held.Other);
        Show(new ShowComparePopupParameter(left.Item, right.Item, held.Hero).SetStartEffect(left.Effect).SetSecondEffect(right.Effect),
            EquipmentInfoMode.InfoAfterLevelUp);
        // A later showing does not replay the effect.
        Parameter?.SetStartEffect(EffectType.None).SetSecondEffect(EffectType.None);
    }

    public void OnCrafted()
    {
        if (!GameObject.ActiveSelf || Parameter is not { } held) return;
        var next = new ShowComparePopupParameter(held.Equipped, null, held.Hero);
        if (next.Equipped is not null) Show(next, EquipmentInfoMode.CharacterEquip);
        else Close();
    }

    public void OnLeftClosed()
    {
        if (Parameter is { Equipped: not null } held) Parameter = new ShowComparePopupParameter(null, held.Other, held.Hero);
        btn_closeLeft?.SetActive(false);
    }

    public void OnRightClosed()
    {
        if (Parameter is { Other: not null } held) Parameter = new ShowComparePopupParameter(held.Equipped, null, held.Hero);
    }

    private void CloseLeft()
    {
        OnLeftClosed();
        leftSide?.Container.Hide();
    }

    /// <summary>A tap on the background in the left half of the screen puts the worn piece away.</summary>
    public void OnBackgroundTap(float screenX)
    {
        var width = EngineHost.Current?.Screen.Width ?? 0;
        if (width > 0 && screenX / width <= 0.5f) CloseLeft();
    }

    /// <summary>A gain in green with its plus sign, a loss in red.</summary>
    public static string Signed(double value, StatType type)
    {
        var magnitude = type == StatType.Invalid
            ? Math.Abs(value).ToString("#,0", CultureInfo.InvariantCulture)
            : EquipmentUtilities.GetStatValueText(Math.Abs(value), type, true);
        return value >= 0 ? "[7CE07C]+" + magnitude + "[-]" : "[EE5544]-" + magnitude + "[-]";
    }
}

/// <summary>Keeps the comparison in step with what the hero wears and owns.</summary>
public sealed class ComparerPopupMediator : Mediator
{
    [Inject] public ComparePopup View { get; set; } = null!;
    [Inject] public EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public EquipmentCraftedSignal EquipmentCraftedSignal { get; set; } = null!;
    [Inject] public EquipmentChangedSignal EquipmentChangedSignal { get; set; } = null!;
    [Inject] public EquipmentLockChangedSignal EquipmentLockChangedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(EquipmentEquippedSignal, OnEquipped);
        Listen(EquipmentUnequippedSignal, OnUnequipped);
        Listen(EquipmentLevelUpSignal, OnLevelUp);
        Listen(EquipmentCraftedSignal, OnCrafted);
        Listen(EquipmentChangedSignal, OnChanged);
        Listen(EquipmentLockChangedSignal, OnLockChanged);
    }

    private bool Alive => IsAlive(this) && IsAlive(View);
    private bool Active => Alive && View.GameObject.ActiveSelf;

    private void OnEquipped(EquipmentCollectData item)
    {
        if (Alive) View.OnEquipped();
    }

    private void OnUnequipped(EquipmentCollectData item)
    {
        if (Alive) View.OnUnequipped();
    }

    private void OnLevelUp(EquipmentCollectData item, bool milestone)
    {
        if (Alive) View.OnLevelUp(item, milestone);
    }

    private void OnCrafted(EquipmentCollectData item)
    {
        if (Alive) View.OnCrafted();
    }

    private void OnChanged()
    {
        if (Active) View.Close();
    }

    private void OnLockChanged()
    {
        if (Active) View.Show(View.Parameter, EquipmentInfoMode.CharacterEquip);
    }
}
