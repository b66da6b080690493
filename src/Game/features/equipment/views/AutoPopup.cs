using KV.Core.Gameplay;
using KV.Events;

namespace KV.Feature.E;

/// <summary>
/// The auto-equip offer: the hero's power, attack, defence, health and elemental attack now and with the offered
/// pieces, the pieces themselves, and the button that wears them.
/// </summary>
public sealed class AutoPopup : BasePopup
{
    public static readonly EquipmentSlot[] ShowOrder =
        [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Amulet, EquipmentSlot.Ring];

    public UILabel? lb_powerNow, lb_powerAfter, lb_atkNow, lb_atkAfter, lb_defNow, lb_defAfter, lb_hpNow, lb_hpAfter;
    public UILabel? lb_elementCaption, lb_elementNow, lb_elementArrow, lb_elementAfter;
    public UISprite? btn_equip;
    public readonly ItemView?[] cells = new ItemView?[6];

    public ShowAutoPopupParameter? Parameter { get; private set; }

    /// <summary>Whether the elemental row is shown.</summary>
    public bool ElementShown { get; private set; }

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public override bool EnableBack() => true;

    /// <summary>The back key declines the offer like the close button, so the screen waiting on it goes on.</summary>
    public override void ExecuteBack() => OnCloseButtonClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowAutoPopupParameter p || Lookup<MainCharacterData>() is not { } hero || Lookup<ConfigManager>() is not { } config) return;
        Parameter = p;
        var now = StatCalculator.ComputeStats(hero, config, null);
        var after = StatCalculator.ComputeStats(hero, config, p.GetPreviewLoadout(hero));
        ShowStatComparison(lb_atkNow, lb_atkAfter, now.Total(StatType.AtkFlat), after.Total(StatType.AtkFlat));
        ShowStatComparison(lb_defNow, lb_defAfter, now.Total(StatType.DefFlat), after.Total(StatType.DefFlat));
        ShowStatComparison(lb_hpNow, lb_hpAfter, now.Total(StatType.HpFlat), after.Total(StatType.HpFlat));
        ShowStatComparison(lb_powerNow, lb_powerAfter, PowerRating.Rate(now, config), PowerRating.Rate(after, config));
        ShowElementRow(now, after);
        var pieces = p.Items.OrderBy(i => Array.IndexOf(ShowOrder, i.EquipmentConfigId.Slot)).ToList();
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } cell) continue;
            if (i < pieces.Count) cell.ShowReward(new EquipmentRewardLogic(pieces[i]), hero, config);
            else cell.GameObject.SetActive(false);
        }
    }

    public static readonly Color Red = new(0.93f, 0.33f, 0.27f), Green = new(0.49f, 0.88f, 0.49f);

    /// <summary>Both values as whole numbers; the after value red when lower, green when higher.</summary>
    public static void ShowStatComparison(UILabel? nowLabel, UILabel? afterLabel, double now, double after)
    {
        var a = (int)now;
        var b = (int)after;
        if (nowLabel is not null) nowLabel.Text = RewardTexts.FormatAmount(a) + "[-]";
        if (afterLabel is null) return;
        afterLabel.Text = RewardTexts.FormatAmount(b) + "[-]";
        afterLabel.Color = b < a ? Red : b > a ? Green : UIStyle.Text;
    }

    /// <summary>The first elemental attack above 0 of the sheet, in the order fire, ice, poison, lightning.</summary>
    public static (StatType? Stat, double Value) FindElementAttack(StatSheet sheet)
    {
        foreach (var stat in new[] { StatType.FireAtkFlat, StatType.IceAtkFlat, StatType.PoisonAtkFlat, StatType.LightningAtkFlat })
        {
            var value = sheet.Total(stat);
            if (value > 0) return (stat, value);
        }
        return (null, 0);
    }

    /// <summary>
    /// The elemental row of two sheets: hidden when both have the same element (or none) at the same value; else
    /// captioned with the new element (the old one when the new sheet has none), the old value 0 when the element
    /// changes to another one.
    /// </summary>
    public static (bool Shown, StatType? Caption, double Old, double New) ElementRow(StatSheet now, StatSheet after)
    {
        var (oldStat, oldValue) = FindElementAttack(now);
        var (newStat, newValue) = FindElementAttack(after);
        if (oldStat == newStat && Math.Abs(oldValue - newValue) <= 0.00001) return (false, null, 0, 0);
        return (true, newStat ?? oldStat, oldStat != newStat && newStat is not null ? 0 : oldValue, newValue);
    }

    private void ShowElementRow(StatSheet now, StatSheet after)
    {
        lb_elementCaption?.GameObject.SetActive(false);
        var row = ElementRow(now, after);
        ElementShown = row.Shown;
        lb_elementNow?.GameObject.SetActive(ElementShown);
        lb_elementArrow?.GameObject.SetActive(ElementShown);
        lb_elementAfter?.GameObject.SetActive(ElementShown);
        if (!row.Shown) return;
        if (lb_elementCaption is not null)
        {
            EquipmentUtilities.ShowLbStatName(lb_elementCaption, row.Caption!.Value);
            lb_elementCaption.Alpha = 1f;
            lb_elementCaption.GameObject.SetActive(true);
        }
        ShowStatComparison(lb_elementNow, lb_elementAfter, row.Old, row.New);
    }

    /// <summary>Wears the offered pieces.</summary>
    public void OnEquip()
    {
        var p = Parameter;
        Close();
        if (p is null) return;
        p.OnClosed();
        Lookup<AutoEquipSignal>()?.Dispatch(p.Items.ToList());
    }

    /// <summary>Declines the offer.</summary>
    public void OnCloseButtonClicked()
    {
        var p = Parameter;
        Close();
        p?.OnClosed();
    }
}
