/*
 * Builds two UI templates in code, a star badge and a reward row that holds a smaller copy of that
 * badge, each tied to a UiPaths key by its attribute. The row's builder gets the badge through
 * AssetLoader by its key instead of calling the badge's builder. Both roots start inactive, so the
 * view's references are filled in before its behaviours wake.
 */
using KV.Core.Resources;

namespace KV.Content.Templates;

/// <summary>The tower's small pieces shared by other screens.</summary>
public static class TowerTemplates
{
    [Template(UiPaths.TowerStarRankView)]
    private static GameObject StarRank()
    {
        var root = UiKit.Root("TowerStarRankView");
        var view = root.AddComponent<Tower.TowerStarRankView>();
        var star = UiKit.Child(root, "wg_star");
        view.wg_star = star;
        view.sp_icon = UiKit.Sprite(star, "sp_icon", "icon_rank_1", 64, 64, 10, type: UISpriteType.Simple);
        // The tween sits on wg_star, not the root, so it shrinks the icon from 1.6 times to normal
        // size without touching the scale a parent gives the badge. It starts disabled and holds
        // still until enabled.
        var tween = star.AddComponent<TweenScale>();
        tween.From = new Vector3(1.6f, 1.6f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.35f;
        tween.Enabled = false;
        view.playTween = tween;
        return root;
    }

    /// <summary>A star row: the star badge on the left, the rule's short text, then four reward cells.</summary>
    [Template(UiPaths.StarRewardView)]
    private static GameObject StarReward()
    {
        var root = UiKit.Root("StarRewardView");
        var view = root.AddComponent<Tower.StarRewardView>();
        var rank = UiKit.Child(root, "wg_rank", -250, 0);
        // Without a badge template the row is still built, but rankView stays unset.
        if (AssetLoader.GetTemplate(UiPaths.TowerStarRankView) is { } template)
        {
            var badge = UiTree.AddChild(rank, template);
            badge.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            view.rankView = badge.GetComponent<Tower.TowerStarRankView>();
        }
        view.wg_desc = UiKit.Child(root, "wg_desc", -110, 0);
        view.wg_time = UiKit.Sprite(view.wg_desc, "wg_time", "icon_quest_time", 26, 26, 4, -78, 0, UISpriteType.Simple).GameObject;
        view.lb_desc = UiKit.Label(view.wg_desc, "lb_desc", string.Empty, UIStyle.BodySize, 4, 14, 0, 150, 30);
        // Sits at the same place as wg_desc, icon and label included, so showing both at once
        // would overlap them.
        view.wg_score = UiKit.Child(root, "wg_score", -110, 0);
        UiKit.Sprite(view.wg_score, "sp_score", "icon_towerScore", 26, 26, 4, -78, 0, UISpriteType.Simple);
        view.lb_score = UiKit.Label(view.wg_score, "lb_score", string.Empty, UIStyle.BodySize, 4, 14, 0, 150, 30);
        var table = UiKit.Child(root, "table_reward", 40, 0);
        var grid = table.AddComponent<UIGrid>();
        grid.CellWidth = 78;
        grid.CellHeight = 70;
        grid.Pivot = UIPivot.Left;
        view.table_reward = grid;
        view.itemViews = new KV.Feature.MS.ItemView[Tower.StarRewardView.MaxRewards];
        // The loop follows the array's length, so changing MaxRewards changes the cell count, with
        // names running from ItemView0.
        for (var i = 0; i < view.itemViews.Length; i++)
        {
            var cell = ScenesTemplates.Cell(table, 66, 5, 0, 0, withBonus: true);
            cell.GameObject.Name = "ItemView" + i;
            view.itemViews[i] = cell;
        }
        return root;
    }
}
