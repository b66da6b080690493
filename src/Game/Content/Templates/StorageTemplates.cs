/*
 * Builds three interface prefabs in code: the storage window, the item cell and the tab. Each
 * builder makes a root, adds widgets through UiKit, stores references to the pieces in a component
 * on that root (StorageWindow, CacheInfo or Cache) and returns the root. Texts start blank and the
 * selection, lock and notify markers start switched off, so a fresh copy shows no state until
 * other code sets it.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Feature.IT;
using KV.Feature.SW;

namespace KV.Content.Templates;

/// <summary>The storage window, the shared inventory cell and the shared tab.</summary>
public static class StorageTemplates
{
    /// <summary>
    /// The cell draws itself 10 smaller than this, so cells laid out this far apart keep a gap of
    /// 10.
    /// </summary>
    public const int CellSize = 140;

    [Template(UiPaths.StoragePopup)]
    private static GameObject Storage()
    {
        var root = UiKit.Root("StorageWindow");
        var popup = root.AddComponent<StorageWindow>();
        PopupTemplates.Frame(root, popup, ScenesTemplates.Term("STORAGE", "Storage"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        var tabs = UiKit.Child(root, "Tabs", 0, 222);
        popup.tabAnchor = tabs.AddComponent<UIWidget>();

        var scroll = UiKit.Child(root, "Scroll", 0, -50);
        var panel = UiKit.Panel(scroll, 1);
        panel.Clipping = UIClipping.SoftClip;
        // At 440 high around y = -50, the list shows from -270 to 170, which keeps it below the
        // tab row anchored at 222.
        panel.BaseClipRegion = new Vector4(0, 0, 1080, 440);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        // The list view sits beside the scroll view, so it wakes once the scroll view is in place.
        var holder = UiKit.Child(root, "Inventory");
        // Switched off before the component is added, so it cannot wake until scrollView and
        // window are both assigned. Adding it to an active object would let it start with them
        // still null.
        holder.SetActive(false);
        var inventory = holder.AddComponent<StorageInventoryView>();
        inventory.scrollView = view;
        inventory.window = popup;
        holder.SetActive(true);
        popup.inventory = inventory;
        // Shares the list's centre, so a message appears in the middle of the empty area.
        popup.lbEmpty = UiKit.Label(root, "lb_empty", string.Empty, TextSizes.Body, 4, 0, -50, 600, 40, UIStyle.TextDim);
        return root;
    }

    /// <summary>The one cell every inventory grid copies; its widgets wait in the placeholder for the cell class.</summary>
    [Template(UiPaths.BaseInventoryItemView)]
    private static GameObject Cell()
    {
        var root = UiKit.Root("BaseInventoryItemView");
        var cache = root.AddComponent<CacheInfo>();
        // With CellSize at 140 this is 130, and half of it, 65, is the distance from the centre to
        // each edge that the offsets below start from.
        var size = CellSize - 10;
        root.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
        root.AddComponent<UIDragScrollView>();
        UIEventListener.Get(root);
        // The number after each sprite's size is its layer, rising from 2 for this background to 7
        // for the selection frame and lock, with texts at 5 above the icon and name strip at 4.
        cache.spBgRarity = UiKit.Sprite(root, "sp_bgRarity", "bg_card_frame", size, size, 2);
        cache.spBorderRarity = UiKit.Sprite(root, "sp_borderRarity", "frame_rarity", size, size, 3);
        cache.spIcon = UiKit.Sprite(root, "sp_icon", "icon_question", 72, 72, 4, 0, 10, UISpriteType.Simple);
        // Centred at y = -49 and 26 high, the strip ends 3 short of the cell's lower edge. The
        // name label uses the same centre, so move the two together.
        cache.spBgNameRarity = UiKit.Sprite(root, "sp_bgNameRarity", "bg_name", size - 8, 26, 4, 0, -(size / 2) + 16);
        cache.lbName = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 5, 0, -(size / 2) + 16, size - 12, 24);
        cache.lbQuantity = UiKit.Label(root, "lb_quantity", string.Empty, TextSizes.Small, 5, size / 2f - 34, size / 2f - 16, 60, 24);
        cache.lbEnhance = UiKit.Label(root, "lb_enhance", string.Empty, TextSizes.Small, 5, -(size / 2f) + 30, size / 2f - 16, 56, 24, UIStyle.Accent);
        cache.lbRarity = UiKit.Label(root, "lb_rarity", string.Empty, TextSizes.Small, 5, 0, -22, size - 12, 22);
        cache.lbTopCenter = UiKit.Label(root, "lb_topCenter", string.Empty, TextSizes.Small, 5, 0, size / 2f - 16, size - 40, 22);
        cache.spArrow = UiKit.Sprite(root, "sp_arrow", "icon_arrow_up", 24, 24, 6, size / 2f - 16, 0, UISpriteType.Simple);
        cache.spFragment = UiKit.Sprite(root, "sp_fragment", "icon_fragment", 26, 26, 6, -(size / 2f) + 18, 0, UISpriteType.Simple);
        cache.spSetType = UiKit.Sprite(root, "sp_setType", "icon_set", 26, 26, 6, -(size / 2f) + 18, -28, UISpriteType.Simple);
        // At 136 it overhangs the cell by 3 on each side yet stays within CellSize, so it does not
        // reach the neighbouring cells.
        cache.wgSelect = UiKit.Sprite(root, "wg_select", "frame_select", size + 6, size + 6, 7).GameObject;
        cache.wgSelect.SetActive(false);
        cache.spNotify = KV.Core.GameUtils.AddNotifyMarker(root, atCorner: true).GameObject;
        cache.spNotify.SetActive(false);
        var lockWidget = UiKit.Sprite(root, "wg_lock", "icon_lock", 26, 26, 7, size / 2f - 18, -28, UISpriteType.Simple);
        cache.wgLock = lockWidget.GameObject;
        // A child of the lock icon, so its offset is measured from there and switching wgLock
        // hides both at once.
        cache.lbLock = UiKit.Label(lockWidget.GameObject, "lb_lock", string.Empty, TextSizes.Small, 8, 0, -20, 80, 20);
        cache.wgLock.SetActive(false);
        return root;
    }

    /// <summary>The one tab every tab grid copies: its background, a separator shown when off, a toggle and a marker.</summary>
    [Template(UiPaths.BaseTabView)]
    private static GameObject Tab()
    {
        var root = UiKit.Root("BaseTabView");
        var widget = root.AddComponent<UIWidget>();
        // The collider below repeats this 190 by 54, so the whole tab can be pressed, while the
        // background is 2 smaller on each side.
        widget.SetDimensions(190, 54);
        var cache = root.AddComponent<Cache>();
        cache.background = UiKit.Sprite(root, "sp_background", "empty", 186, 50, 2);
        cache.background.AtlasName = "AtlasElement";
        UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 4, 0, 0, 170, 40);
        // At x = 96 it falls just past the tab's right edge at 95, between this tab and the next.
        cache.wgDeactive = UiKit.Sprite(root, "wg_deactive", "line_separator", 2, 36, 3, 96, 0, UISpriteType.Simple).GameObject;
        cache.toggle = root.AddComponent<UIToggle>();
        root.AddComponent<UIBoxCollider>().Size = new Vector3(190, 54, 0);
        cache.notify = KV.Core.GameUtils.AddNotifyMarker(root, atCorner: true).GameObject;
        cache.notify.SetActive(false);
        return root;
    }
}
