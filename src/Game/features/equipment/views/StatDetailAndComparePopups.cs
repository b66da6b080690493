using System.Globalization;
using System.Text;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Gameplay;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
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
/// Opens the comparison of a worn item with another over the item's information, and counts the character's first
/// comparison with the slot compared.
/// </summary>
public sealed class ShowComparePopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = "Coreloop_ViewEquipmentFirstTime";

    [Inject] public ShowComparePopupParameter Parameter { get; set; } = null!;
    public override UiLayer GetCamera() => UiLayer.UI_2;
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
                t => t.Track(FirstTimeKey, ProgressParameters.CommonParameters(hero).AddText("type", item.EquipmentConfigId.Slot.ToString())));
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
        if (parameter is not ShowCharacterStatDetailPopupParameter p || ConfigManager is null) return;
        var sheet = StatCalculator.ComputeStats(p.CharacterData, ConfigManager, null);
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
        if (lb_attack is not null) lb_attack.Text = Table(AttackRows);
        if (lb_defence is not null) lb_defence.Text = Table(DefenceRows);
        if (lb_growth is not null) lb_growth.Text = Table(GrowthRows);
        var sets = EquipmentUtilities.GetActiveSets(p.CharacterData, ConfigManager);
        if (lb_sets is not null) lb_sets.Text = string.Join("\n", sets.Select(s => SetBonusText(s, p.CharacterData, ConfigManager)));
        lb_noSet?.GameObject.SetActive(sets.Count == 0);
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
    public static string SetBonusText(KV.Config.EquipmentSetInfo set, MainCharacterData hero, ConfigManager config)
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

/// <summary>
/// The worn piece and another piece side by side: each side lists its main and sub stats; the other side shows
/// how each stat and the hero's power would change if it were worn instead.
/// </summary>
public sealed class ComparePopup : BasePopup
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lb_left;
    public UILabel? lb_right;
    public UILabel? lb_power;

    public ShowComparePopupParameter? Parameter { get; private set; }

    /// <summary>Per stat, the other piece's value less the worn one's.</summary>
    public Dictionary<StatType, double> Differences { get; } = new();

    public int PowerChange { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowComparePopupParameter p || ConfigManager is null) return;
        Parameter = Parameter is null ? p : Parameter.Merge(p);
        ShowSides(Parameter);
    }

    public void ShowSides(ShowComparePopupParameter p)
    {
        var hero = p.Hero;
        var character = EquipmentUtilities.CharacterOf(hero);
        var left = p.Equipped is null ? new StatSheet() : StatCalculator.GetItemStats(p.Equipped, character, ConfigManager);
        var right = p.Other is null ? new StatSheet() : StatCalculator.GetItemStats(p.Other, character, ConfigManager);
        Differences.Clear();
        foreach (var type in Enum.GetValues<StatType>())
        {
            if (type == StatType.Invalid) continue;
            var diff = (double)right.Total(type) - left.Total(type);
            if (diff != 0) Differences[type] = diff;
        }
        var now = PowerRating.RatePlayer(hero, ConfigManager);
        PowerChange = p.Other is null ? 0 : PowerRating.Rate(StatCalculator.ComputeStats(hero, ConfigManager, [p.Other]), ConfigManager) - now;
        if (lb_left is not null) lb_left.Text = Side(p.Equipped, character, null);
        if (lb_right is not null) lb_right.Text = Side(p.Other, character, Differences);
        if (lb_power is not null) lb_power.Text = LocalizedTerms.Resolve("POWER") + " " + Signed(PowerChange, StatType.Invalid);
    }

    private string Side(EquipmentCollectData? item, CharacterId character, Dictionary<StatType, double>? differences)
    {
        if (item is null) return "[888888]" + LocalizedTerms.Resolve("EMPTY") + "[-]";
        var definition = item.EquipmentConfigId;
        var colour = EquipmentUtilities.RarityHex(definition.Rarity);
        var text = new StringBuilder("[").Append(colour).Append(']').Append(EquipmentUtilities.GetName(definition, character, ConfigManager)).Append("[-] ")
            .Append(EquipmentUtilities.GetLevelText(item.Level)).Append('\n');
        var main = EquipmentUtilities.GetMainStatType(definition, ConfigManager);
        text.Append(Line(main, EquipmentUtilities.GetMainStat(item, character, ConfigManager), differences));
        foreach (var sub in definition.SubStats)
            text.Append('\n').Append(Line(sub.StatType, EquipmentUtilities.GetSubStatValue(sub, definition.Rarity, character, ConfigManager), differences));
        return text.ToString();
    }

    private static string Line(StatType type, double value, Dictionary<StatType, double>? differences)
    {
        var line = EquipmentUtilities.GetStatName(type) + "  " + EquipmentUtilities.GetStatValueText(value, type, true);
        if (differences is not null && differences.TryGetValue(type, out var diff)) line += "  " + Signed(diff, type);
        return line;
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
