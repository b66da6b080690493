/*
 * Shows one reward in detail, as a cell with text under it. The template builds the labels and an
 * empty holder, and Awake fills the holder with an item cell. Show then reads the reward's look
 * through ItemView's helpers, using the player and config bound in the view's context, and writes
 * the texts. The close action is kept between shows until SetCloseAction replaces it.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>
/// The details of a reward that has no panel of its own (not equipment, a gem or a skill shard): its picture,
/// rarity, kind, name and description; its close button hides it, then runs the owner's close action.
/// </summary>
public sealed class ItemInfoContainer : View
{
    /// <summary>
    /// Stands in for a missing close action, so _onClose is never null and the close handler can
    /// call it unchecked.
    /// </summary>
    private static readonly Action Nothing = static () => { };

    public GameObject? wg_item;
    public UILabel? lb_rarity;
    public UILabel? lb_type;
    public UILabel? lb_name;
    public UILabel? lb_desc;
    public GameObject? btn_close;

    public ItemView? itemView;

    private Action _onClose = Nothing;

    protected override void Awake()
    {
        base.Awake();
        // A cell that is already assigned is kept; otherwise one is created under the holder and
        // given its layer.
        if (wg_item is not null && itemView is null)
        {
            var cell = AssetLoader.InstantiateFromPath(wg_item, UiPaths.ItemView, keepTemplateScale: true);
            cell.SetLayerRecursively(wg_item.Layer);
            itemView = cell.GetComponent<ItemView>();
        }
        if (btn_close is not null) UiKit.OnClick(btn_close, _ =>
        {
            // Hiding comes first, so a close action that calls Show again leaves the panel open.
            Hide();
            _onClose();
        });
    }

    public void SetCloseAction(Action? action) => _onClose = action ?? Nothing;

    /// <summary>The reward's cell, its rarity's name in the rarity's colour, its kind, its name and its description.</summary>
    public void Show(AbsRewardLogic reward)
    {
        GameObject.SetActive(true);
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        itemView?.ShowReward(reward, player, config);
        // ShowReward keeps the reward for taps, so without this a tap on the cell would ask for
        // the item information again.
        itemView?.DisableClick();
        // Null without a player or config, or when reading the look throws; the texts then fall
        // back to Rarity.Empty and empty strings.
        var info = ItemView.VisualOf(reward, player, config);
        var rarity = info?.Rarity() ?? Rarity.Empty;
        var colour = EquipmentUtilities.RarityHex(rarity);
        // The upper-cased enum name is the term key, so Rarity.Common looks up "COMMON"; "[-]"
        // ends the colour.
        if (lb_rarity is not null) lb_rarity.Text = "[" + colour + "]" + LocalizedTerms.Resolve(rarity.ToString().ToUpperInvariant()) + "[-]";
        if (lb_type is not null) lb_type.Text = info?.ItemType() ?? string.Empty;
        if (lb_name is not null) lb_name.Text = "[" + colour + "]" + (info?.Name() ?? string.Empty) + "[-]";
        if (lb_desc is not null) lb_desc.Text = info?.Desc() ?? string.Empty;
    }

    public void Hide() => GameObject.SetActive(false);
}

public static class ItemInfoContainerTemplates
{
    [Template(UiPaths.ItemInfoContainer)]
    private static GameObject Container()
    {
        var root = UiKit.Root("ItemInfoContainer");
        var view = root.AddComponent<ItemInfoContainer>();
        view.wg_item = UiKit.Child(root, "wg_item", 0, 150);
        view.lb_rarity = UiKit.Label(root, "lb_rarity", string.Empty, TextSizes.Small, 4, 0, 70, 560, 28);
        view.lb_type = UiKit.Label(root, "lb_type", string.Empty, TextSizes.Small, 4, 0, 40, 560, 28, UIStyle.TextDim);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Subtitle, 4, 0, 0, 560, 40, UIStyle.Accent);
        var desc = UiKit.Label(root, "lb_desc", string.Empty, TextSizes.Body, 4, 0, -120, 560, 160);
        desc.Overflow = UILabelOverflow.ShrinkContent;
        view.lb_desc = desc;
        return root;
    }
}
