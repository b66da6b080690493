/*
 * Builds the default inventory cell and the default tab as object trees, and stores their widgets
 * in a plain holder component on the root, CacheInfo or Cache, for other code to fill. Texts start
 * empty and icons start with placeholder sprites, so a copy shows nothing meaningful until it is
 * filled. Marks that depend on state, such as selection, lock and notification, start hidden and
 * have to be switched on. Positions are offsets from the root's centre.
 */
using KV.Feature.IT;
using KV.Feature.SW;

namespace KV.Content.Templates;

/// <summary>The shared inventory cell and the shared tab that inventory grids and tab grids copy by default.</summary>
public static class InventoryTemplates
{
    public const int CellSize = 114;

    /// <summary>The one cell every inventory grid copies; its widgets wait in the placeholder for the cell class.</summary>
    [Template(KV.Core.Resources.UiPaths.BaseInventoryItemView)]
    private static GameObject Cell()
    {
        var root = UiKit.Root("BaseInventoryItemView");
        var cache = root.AddComponent<CacheInfo>();
        // The drawn cell is 104 wide in a pitch of 114, which leaves 10 units between neighbours.
        const int size = CellSize - 10;
        root.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
        root.AddComponent<UIDragScrollView>();
        // Called for its side effect: Get attaches a listener to the root when it has none, so the
        // result is not needed.
        UIEventListener.Get(root);
        cache.spBgRarity = UiKit.Sprite(root, "sp_bgRarity", "bg_card_frame", size, size, 2);
        cache.spBorderRarity = UiKit.Sprite(root, "sp_borderRarity", "frame_rarity", size, size, 3);
        cache.spIcon = UiKit.Sprite(root, "sp_icon", "icon_question", 60, 60, 4, 0, 8, UISpriteType.Simple);
        cache.spBgNameRarity = UiKit.Sprite(root, "sp_bgNameRarity", "bg_name", size - 8, 24, 4, 0, -(size / 2) + 14);
        cache.lbName = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 5, 0, -(size / 2) + 14, size - 10, 22);
        // Quantity spans -1 to 49 and enhance spans -50 to -2, so the two share the top line
        // without touching.
        cache.lbQuantity = UiKit.Label(root, "lb_quantity", string.Empty, TextSizes.Small, 5, size / 2f - 28, size / 2f - 14, 50, 22);
        cache.lbEnhance = UiKit.Label(root, "lb_enhance", string.Empty, TextSizes.Small, 5, -(size / 2f) + 26, size / 2f - 14, 48, 22, UIStyle.Accent);
        cache.lbRarity = UiKit.Label(root, "lb_rarity", string.Empty, TextSizes.Small, 5, 0, -20, size - 10, 20);
        cache.lbTopCenter = UiKit.Label(root, "lb_topCenter", string.Empty, TextSizes.Small, 5, 0, size / 2f - 14, size - 36, 20);
        cache.spArrow = UiKit.Sprite(root, "sp_arrow", "icon_arrow_up", 22, 22, 6, size / 2f - 14, 0, UISpriteType.Simple);
        cache.spFragment = UiKit.Sprite(root, "sp_fragment", "icon_fragment", 24, 24, 6, -(size / 2f) + 16, 0, UISpriteType.Simple);
        cache.spSetType = UiKit.Sprite(root, "sp_setType", "icon_set", 24, 24, 6, -(size / 2f) + 16, -26, UISpriteType.Simple);
        // At 110 units the frame extends 3 past the cell on each side but stays inside the 114
        // pitch, so it does not cover a neighbour's frame.
        cache.wgSelect = UiKit.Sprite(root, "wg_select", "frame_select", size + 6, size + 6, 7).GameObject;
        cache.wgSelect.SetActive(false);
        cache.spNotify = KV.Core.GameUtils.AddNotifyMarker(root, atCorner: true).GameObject;
        cache.spNotify.SetActive(false);
        var lockWidget = UiKit.Sprite(root, "wg_lock", "icon_lock", 24, 24, 7, size / 2f - 16, -26, UISpriteType.Simple);
        cache.wgLock = lockWidget.GameObject;
        // Parented to the lock icon, so switching wgLock hides or shows the text with it.
        cache.lbLock = UiKit.Label(lockWidget.GameObject, "lb_lock", string.Empty, TextSizes.Small, 8, 0, -18, 80, 18);
        cache.wgLock.SetActive(false);
        return root;
    }

    /// <summary>The one tab every tab grid copies: its background, a separator shown when off, a toggle and a marker.</summary>
    [Template(KV.Core.Resources.UiPaths.BaseTabView)]
    private static GameObject Tab()
    {
        var root = UiKit.Root("BaseTabView");
        root.AddComponent<UIWidget>().SetDimensions(190, 54);
        var cache = root.AddComponent<Cache>();
        cache.background = UiKit.Sprite(root, "sp_background", "empty", 186, 50, 2);
        cache.background.AtlasName = "AtlasElement";
        // This label is not stored in the cache, so code that sets its text has to find it another
        // way, such as by its name.
        UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 4, 0, 0, 170, 40);
        // Centred at 96 with a width of 2, the line starts exactly at the tab's right edge, 190 /
        // 2 = 95.
        var separator = UiKit.Sprite(root, "wg_deactive", "line_separator", 2, 36, 3, 96, 0, UISpriteType.Simple);
        separator.Color = new Color(1, 1, 1, 0.2f);
        cache.wgDeactive = separator.GameObject;
        cache.toggle = root.AddComponent<UIToggle>();
        // The touch area matches the root widget, so it also takes in the 2-unit margin around the
        // 186 by 50 background.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(190, 54, 0);
        cache.notify = KV.Core.GameUtils.AddNotifyMarker(root, atCorner: true).GameObject;
        cache.notify.SetActive(false);
        return root;
    }
}
