using System.Globalization;
using System.Text;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.DS;

/// <summary>
/// One test character's panel in the dungeon selector: shows the loadout it is bound to (class, variant, level,
/// items, skills and potions). The save action is kept for the edits the panel makes.
/// </summary>
public sealed class CharacterView : View
{
    public const string TemplatePath = "UIPrefabs/DungeonSelector/DeveloperCharacterView";

    public UILabel? lb_title;
    public UILabel? lb_details;

    public TestLoadout? Loadout { get; private set; }
    public Action? SaveAction { get; private set; }

    /// <summary>Where the panel's character model is shown.</summary>
    public GameObject? ModelAnchor { get; set; }

    public void Bind(TestLoadout loadout, Action save)
    {
        Loadout = loadout ?? throw new ArgumentNullException(nameof(loadout));
        SaveAction = save;
        Refresh();
    }

    public void Refresh()
    {
        if (Loadout is not { } l) return;
        var inv = CultureInfo.InvariantCulture;
        if (lb_title is not null)
            lb_title.Text = string.Format(inv, "Hero {0}_{1}  ·  level {2}", l.groupId, l.subId, l.level);
        if (lb_details is null) return;
        var text = new StringBuilder();
        foreach (var slot in TestLoadout.EquipmentSlotOrder)
        {
            var item = l.GetEquipment(slot);
            text.Append(slot).Append(": ").Append(item is null ? "—" : item.EquipmentConfigId.Rarity + " +" + item.Level.ToString(inv)).Append('\n');
        }
        text.Append("Skills: ").Append(l.activeSkills.Count == 0 ? "—" : string.Join(", ", l.activeSkills.Values)).Append('\n');
        text.Append("Passives: ").Append(l.passiveSkills.Count == 0 ? "—" : string.Join(", ", l.passiveSkills.Values)).Append('\n');
        text.Append("Potions: ").Append(PotionText(l, UniversalSlot.Slot1)).Append(", ").Append(PotionText(l, UniversalSlot.Slot2));
        lb_details.Text = Kelvaron.Widgets.TextMarkup.Escape(text.ToString());
    }

    private static string PotionText(TestLoadout l, UniversalSlot slot) => l.TryGetPotion(slot, out var type) ? type.ToString() : "—";
}

public static class DungeonSelectorTemplates
{
    [Template(CharacterView.TemplatePath)]
    private static GameObject DeveloperCharacterView()
    {
        var root = UiKit.Root("DeveloperCharacterView");
        var view = root.AddComponent<CharacterView>();
        UiKit.Sprite(root, "bg", "bg_popup_frame", 420, 360, 1);
        view.lb_title = UiKit.Label(root, "lb_title", "", TextSizes.Subtitle, 2, 0, 145, 380, 36, UIStyle.Accent);
        view.lb_details = UiKit.Label(root, "lb_details", "", TextSizes.Small, 2, 0, -20, 380, 270);
        view.lb_details.Alignment = UITextAlignment.Left;
        view.lb_details.Overflow = UILabelOverflow.ShrinkContent;
        return root;
    }
}
