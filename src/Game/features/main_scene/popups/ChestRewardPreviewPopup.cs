using System.Collections;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.ES;

namespace KV.Feature.MS;

/// <summary>
/// A small bubble beside a tapped chest with up to five of its rewards in a row. It lays itself out unseen and
/// shows once it sits inside the screen; any press anywhere closes it.
/// </summary>
public sealed class ChestRewardPreviewPopup : BasePopup
{
    public const int MaxItems = 5;
    public const float RaiseAboveChest = 30f;
    public const float RightEdge = 0.98f;

    public UIWidget? content;
    public UITable? table;
    public UISprite? background;
    public GameObject? bubble;
    public GameObject? edgeProbe;

    private readonly List<ItemView> _items = new();
    private KV.Feature.TT.PressAnywhere? _anyPress;

    public IReadOnlyList<ItemView> Items => _items;

    /// <summary>The rewards shown at the last preview, in order.</summary>
    public IReadOnlyList<AbsRewardLogic> Shown { get; private set; } = Array.Empty<AbsRewardLogic>();

    protected override void Awake()
    {
        base.Awake();
        if (table is not null && _items.Count == 0)
        {
            for (var i = 0; i < MaxItems; i++)
            {
                var view = AssetLoader.InstantiateFromPath(table.GameObject, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
                if (view is null) continue;
                view.DisableClick();
                _items.Add(view);
            }
            table.Reposition();
        }
        _anyPress = new KV.Feature.TT.PressAnywhere(this, () => Close());
    }

    protected override void OnDestroy()
    {
        _anyPress?.Dispose();
        base.OnDestroy();
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowChestRewardPreviewPopupParameter p) return;
        _anyPress?.Shown();
        if (GetComponent<UIPanel>() is { } faded) faded.Alpha = 0f;
        PlaceBubble(p.Anchor);
        ShowRewards(p.Rewards);
        StartRoutine(ClampToScreen(p.Anchor));
    }

    /// <summary>The chest's place on its own camera, carried to the popup's camera, and 30 units higher.</summary>
    private void PlaceBubble(GameObject anchor)
    {
        if (bubble is null) return;
        var from = UICamera.FindCameraForLayer(anchor.Layer);
        var to = UICamera.FindCameraForLayer(GameObject.Layer);
        if (from is not null && to is not null)
        {
            var viewport = from.WorldToViewportPoint(anchor.Transform.Position);
            var world = to.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0));
            bubble.Transform.Position = new Vector3(world.X, world.Y, 0);
        }
        bubble.Transform.LocalPosition += new Vector3(0, RaiseAboveChest, 0);
        bubble.SetActive(true);
    }

    private void ShowRewards(IReadOnlyList<AbsRewardLogic> rewards)
    {
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        var character = player is null ? null : new CharacterId(player.GroupId, player.SubId).Text;
        var shown = new List<AbsRewardLogic>();
        for (var i = 0; i < _items.Count; i++)
        {
            if (i >= rewards.Count)
            {
                _items[i].GameObject.SetActive(false);
                continue;
            }
            var reward = character is not null && config is not null ? rewards[i].Generate(character, config) : rewards[i];
            _items[i].GameObject.SetActive(true);
            _items[i].ShowReward(reward, player, config);
            shown.Add(reward);
        }
        Shown = shown;
        table?.Reposition();
        if (background is not null && table is not null)
        {
            var count = Math.Max(1, Math.Min(rewards.Count, MaxItems));
            background.Width = count * 130 + 30;
            if (edgeProbe is not null) edgeProbe.Transform.LocalPosition = new Vector3(background.Width / 2f, 0, 0);
        }
    }

    /// <summary>Two frames later, once laid out, the bubble moves left until its right edge is inside the screen, then shows.</summary>
    private IEnumerator ClampToScreen(GameObject anchor)
    {
        yield return null;
        yield return null;
        if (bubble is not null && edgeProbe is not null && UICamera.FindCameraForLayer(GameObject.Layer) is { } camera)
        {
            var x = camera.WorldToViewportPoint(edgeProbe.Transform.Position).X;
            var width = background?.Width ?? content?.Width ?? 0;
            if (x > RightEdge) bubble.Transform.LocalPosition -= new Vector3((x - RightEdge) * width, 0, 0);
        }
        if (GetComponent<UIPanel>() is { } shown) shown.Alpha = 1f;
    }
}

public sealed class ShowChestRewardPreviewPopupCmd : ShowPopupCmd<ChestRewardPreviewPopup, ShowChestRewardPreviewPopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ChestRewardPreviewPopup;
}

public static class ChestRewardPreviewTemplates
{
    [Template(UiPaths.ChestRewardPreviewPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ChestRewardPreviewPopup");
        var popup = root.AddComponent<ChestRewardPreviewPopup>();
        UiKit.Panel(root, 60);
        var bubble = UiKit.Child(root, "Bubble");
        popup.bubble = bubble;
        var content = bubble.AddComponent<UIWidget>();
        content.SetDimensions(680, 160);
        popup.content = content;
        var background = UiKit.Sprite(bubble, "Background", "bg_tooltip_frame", 680, 160, 0, 0, 80);
        popup.background = background;
        var list = UiKit.Child(bubble, "Table", 0, 80);
        var table = list.AddComponent<UITable>();
        table.Columns = ChestRewardPreviewPopup.MaxItems;
        table.Pivot = UIPivot.Center;
        table.CellAlignment = UIPivot.Center;
        table.Padding = new Vector2(5, 5);
        popup.table = table;
        var probe = UiKit.Child(background.GameObject, "EdgeProbe", 340, 0);
        popup.edgeProbe = probe;
        return root;
    }
}
