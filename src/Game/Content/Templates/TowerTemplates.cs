using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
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
        var tween = star.AddComponent<TweenScale>();
        tween.From = new Vector3(1.6f, 1.6f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.35f;
        tween.Enabled = false;
        view.playTween = tween;
        return root;
    }
}
