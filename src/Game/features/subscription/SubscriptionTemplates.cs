/*
 * Builds the widget trees of the subscription screens in code: the card for one pack and the daily
 * reward popup. Each method makes a root object, adds the view component to it, then creates the
 * widgets and stores in the view's fields those that the view changes later. Texts that depend on
 * a pack or on the player start empty and are filled by the view; fixed captions are resolved
 * here. The number of reward cells comes from the view's own constants, so both sides agree on it.
 */
using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.SUB;

/// <summary>The subscription screens, built from widgets.</summary>
public static class SubscriptionTemplates
{
    [Template(UiPaths.ShopSubscriptionItemView)]
    private static GameObject ItemView()
    {
        var root = UiKit.Root("ShopSubscriptionItemView");
        var view = root.AddComponent<ShopSubscriptionItemView>();
        var back = UiKit.Sprite(root, "Background", "bg_card_frame", 500, 470, 1);
        back.Color = new Color(0.16f, 0.18f, 0.24f, 1f);
        view.spIcon = UiKit.Sprite(root, "sp_icon", "icon_subscription", 80, 80, 3, -180, 180, UISpriteType.Simple);
        view.lbTitle = UiKit.Label(root, "lb_title", string.Empty, TextSizes.Subtitle, 3, 40, 195, 380, 36, UIStyle.Accent);
        view.lbDesc = UiKit.Label(root, "lb_desc", string.Empty, TextSizes.Small, 3, 40, 150, 380, 50, UIStyle.TextDim);
        UiKit.Label(root, "lb_instant", LocalizedTerms.Resolve("SUBSCRIPTION_INSTANT"), TextSizes.Small, 3, 0, 95, 460, 24, UIStyle.TextDim);
        UiKit.Label(root, "lb_daily", LocalizedTerms.Resolve("SUBSCRIPTION_DAILY"), TextSizes.Small, 3, 0, -25, 460, 24, UIStyle.TextDim);
        // The cells are 90 apart and centred on the card: i = 0 to 4 gives x = -180, -90, 0, 90
        // and 180. The view matches a cell to a reward by its index, so the order of adding is the
        // order on screen.
        for (var i = 0; i < ShopSubscriptionItemView.MaxItem; i++)
        {
            view.instantItemViews.Add(ScenesTemplates.Cell(root, 80, 3, -180 + i * 90, 35));
            view.dailyItemViews.Add(ScenesTemplates.Cell(root, 80, 3, -180 + i * 90, -85));
        }
        var buy = ScenesTemplates.Button(root, "btn_buy", string.Empty, "btn_1", 0, -190, _ => view.BuyPack(), 240, 60);
        view.btnBuy = buy;
        // The caption is found by the child's name, "Label". If the button's child had another
        // name, this line would throw while the card is being built.
        view.lbButton = buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        var locked = UiKit.Sprite(root, "wg_locked", "white", 500, 470, 10, type: UISpriteType.Simple);
        locked.Color = new Color(0, 0, 0, 0.45f);
        // The lock icon is a child of the dark overlay, so switching wgLocked on or off covers
        // both.
        UiKit.Sprite(locked.GameObject, "sp_lock", "icon_lock", 48, 48, 11, 0, 40, UISpriteType.Simple);
        view.wgLocked = locked.GameObject;
        var activated = UiKit.Label(root, "wg_activated", LocalizedTerms.Resolve("SUBSCRIPTION_ACTIVE"), TextSizes.Small, 6, 170, 215, 140, 26,
            new Color(0.4f, 0.9f, 0.45f));
        view.wgActivated = activated.GameObject;
        return root;
    }

    [Template(UiPaths.SubscriptionClaimDailyRewardPopup)]
    private static GameObject ClaimPopup()
    {
        var root = UiKit.Root("SubscriptionClaimDailyRewardPopup");
        var popup = root.AddComponent<SubscriptionClaimDailyRewardPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SUBSCRIPTION_DAILY_REWARD"), 720, 420);
        // The sprite is fully transparent and only carries the collider, which takes the clicks
        // that close the popup.
        var mask = UiKit.Sprite(root, "btn_mask", "white", 720, 420, 0, type: UISpriteType.Simple);
        mask.Color = new Color(0, 0, 0, 0);
        mask.GameObject.AddComponent<UIBoxCollider>().Size = new System.Numerics.Vector3(720, 420, 0);
        UiKit.OnClick(mask.GameObject, popup.Close);
        // What hangs under this object stays hidden until the popup's delay has passed. The frame
        // and the click mask hang on the root instead, so they are there from the start.
        var content = UiKit.Child(root, "container");
        popup.container = content;
        var gridObject = UiKit.Child(content, "wg_rewards", 0, 20);
        var grid = gridObject.AddComponent<UIGrid>();
        grid.CellWidth = 120;
        grid.CellHeight = 120;
        // One line holds as many cells as there are slots, so the rewards stay in a single row
        // with steps of 120.
        grid.MaxPerLine = SubscriptionClaimDailyRewardPopup.MaxRewards;
        popup.rewardGrid = grid;
        for (var i = 0; i < SubscriptionClaimDailyRewardPopup.MaxRewards; i++)
        {
            var slot = UiKit.Child(gridObject, "Slot" + i);
            popup.itemViews.Add(ScenesTemplates.Cell(slot, 100, 3, 0, 0));
        }
        popup.lbRemaining = UiKit.Label(content, "lb_remaining", string.Empty, TextSizes.Body, 3, 0, -110, 600, 30);
        UiKit.Label(content, "lb_tap", LocalizedTerms.Resolve("TAP_TO_CLOSE"), TextSizes.Small, 3, 0, -160, 600, 24, UIStyle.TextDim);
        popup.wg_fx = UiKit.Child(content, "wg_fx");
        var pop = TweenScale.Begin(content, 0.25f, System.Numerics.Vector3.One);
        // Begin receives the end scale of 1, and From sets the start, so the content grows from 85
        // percent to full size in 0.25 seconds. The popup rewinds and replays this tween each time
        // its content appears.
        pop.From = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
        popup.PlayTween = pop;
        return root;
    }
}
