using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>
/// A small bubble beside a tapped chest that shows up to five of its rewards. Any press anywhere closes it. It
/// stays invisible until it has been placed and kept inside the screen.
/// </summary>
public sealed class ChestRewardPreviewPopup : BasePopup
{
    public const int MaxRewards = 5;
    public const float RaiseY = 30f, RightEdge = 0.98f;

    public UIWidget? content;
    public UIGrid? table;
    public UISprite? background;
    public GameObject? bubble;
    public GameObject? edgeProbe;
    public readonly List<ItemView> itemViews = new();

    private int _backgroundWidth;
    private float _tableX, _backgroundX, _probeX;
    private KV.Feature.TT.PressAnywhere? _anyPress;

    /// <summary>The rewards shown now, in order.</summary>
    public IReadOnlyList<AbsRewardLogic> Shown { get; private set; } = Array.Empty<AbsRewardLogic>();

    /// <summary>Whether the bubble has been placed and clamped, so it shows.</summary>
    public bool Laid { get; private set; }

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // The template's layout for two to five rewards, restored for every such preview.
        if (background is not null) (_backgroundWidth, _backgroundX) = (background.Width, background.Transform.LocalPosition.X);
        if (table is not null) _tableX = table.Transform.LocalPosition.X;
        if (edgeProbe is not null) _probeX = edgeProbe.Transform.LocalPosition.X;
        if (itemViews.Count == 0) InitItemViews();
        // Any press closes it once it has been laid out and shown.
        _anyPress = new KV.Feature.TT.PressAnywhere(this, () =>
        {
            if (Laid) Close();
        });
    }

    /// <summary>
    /// The five cells: each new cell goes first among the table's children and first in the list, so the list
    /// follows the table's order.
    /// </summary>
    private void InitItemViews()
    {
        if (table is null) return;
        for (var i = 0; i < MaxRewards; i++)
        {
            var cell = AssetLoader.InstantiateFromPath(table.GameObject, UiPaths.ItemView, keepTemplateScale: true);
            cell.Name = "ItemView_" + (MaxRewards - 1 - i);
            cell.Transform.SetAsFirstSibling();
            itemViews.Insert(0, cell.GetComponent<ItemView>()!);
        }
        table.Reposition();
    }

    protected override void OnDestroy()
    {
        _anyPress?.Dispose();
        base.OnDestroy();
    }

    protected override void BeforeShow<T>(T parameter)
    {
        Laid = false;
        _anyPress?.Shown();
        SetAlpha(0f);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowChestRewardPreviewPopupParameter p) return;
        PlaceBubble(p.Anchor);
        ShowRewards(p.Rewards);
        LayoutTable(p.Rewards.Count);
        StartRoutine(ClampToScreen(p.Anchor.Layer));
    }

    /// <summary>The bubble over the chest: its position carried from the chest's camera to the popup's, raised a little.</summary>
    public void PlaceBubble(GameObject anchor)
    {
        if (bubble is null) return;
        bubble.Transform.Position = KV.Feature.TT.ScreenPlacement.Carry(anchor.Transform.Position, anchor.Layer, GameObject.Layer);
        bubble.Transform.LocalPosition += new Vector3(0, RaiseY, 0);
        bubble.SetActive(true);
    }

    private void ShowRewards(IReadOnlyList<AbsRewardLogic> rewards)
    {
        var player = Lookup<MainCharacterData>();
        var config = Lookup<ConfigManager>();
        var shown = new List<AbsRewardLogic>();
        for (var i = 0; i < itemViews.Count; i++)
        {
            var view = itemViews[i];
            if (i >= rewards.Count || player is null || config is null)
            {
                view.GameObject.SetActive(false);
                continue;
            }
            var reward = rewards[i].Generate(EquipmentUtilities.CharacterOf(player).Text, config);
            view.GameObject.SetActive(true);
            view.ShowReward(reward, player, config);
            shown.Add(reward);
        }
        Shown = shown;
        table?.Reposition();
    }

    /// <summary>One reward makes a narrow bubble centred on the chest; more rewards use the template's layout.</summary>
    public void LayoutTable(int count)
    {
        var one = count == 1;
        var margin = (table?.CellWidth ?? 104) / 2f + 12;
        if (table is not null) table.Transform.LocalPosition = table.Transform.LocalPosition with { X = one ? 0 : _tableX, Z = 0 };
        if (background is not null)
        {
            background.KeepAspectRatio = AspectRatioSource.Free;
            background.Width = one ? (int)(2 * margin) : _backgroundWidth;
            background.Transform.LocalPosition = background.Transform.LocalPosition with { X = one ? 0 : _backgroundX };
        }
        if (edgeProbe is not null) edgeProbe.Transform.LocalPosition = edgeProbe.Transform.LocalPosition with { X = one ? margin : _probeX };
    }

    private System.Collections.IEnumerator ClampToScreen(int anchorLayer)
    {
        yield return null;
        yield return null;
        var camera = UICamera.FindCameraForLayer(anchorLayer) ?? UICamera.FindCameraForLayer(GameObject.Layer);
        if (camera is not null && edgeProbe is not null && bubble is not null && content is not null)
        {
            var x = camera.WorldToViewportPoint(edgeProbe.Transform.Position).X;
            if (x > RightEdge) bubble.Transform.LocalPosition -= new Vector3((x - RightEdge) * content.Width, 0, 0);
        }
        Laid = true;
        SetAlpha(1f);
    }

    private void SetAlpha(float alpha)
    {
        if (GetComponent<UIPanel>() is { } panel) panel.Alpha = alpha;
    }
}

/// <summary>Opens the chest preview on the tooltip layer.</summary>
public sealed class ShowChestRewardPreviewPopupCmd : ShowPopupCmd<ChestRewardPreviewPopup, ShowChestRewardPreviewPopupParameter>
{
    public override string GetAssetPath() => UiPaths.ChestRewardPreviewPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

public static class ChestRewardPreviewTemplates
{
    /// <summary>The bubble: a framed strip of five cells, its right edge marked by a probe.</summary>
    [Template(UiPaths.ChestRewardPreviewPopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("ChestRewardPreviewPopup");
        var popup = root.AddComponent<ChestRewardPreviewPopup>();
        UiKit.Panel(root, 60);
        var content = root.AddComponent<UIWidget>();
        content.SetDimensions(1280, 720);
        popup.content = content;
        var bubble = UiKit.Child(root, "Bubble");
        popup.bubble = bubble;
        const int cell = 104, width = cell * ChestRewardPreviewPopup.MaxRewards + 24;
        popup.background = UiKit.Sprite(bubble, "Background", "bg_popup_frame", width, cell + 24, 1, 0, cell / 2f + 12);
        var list = UiKit.Child(bubble, "Table", -width / 2f + 12 + cell / 2f, cell / 2f + 12);
        var grid = list.AddComponent<UIGrid>();
        grid.CellWidth = cell;
        grid.CellHeight = cell;
        grid.Pivot = UIPivot.Left;
        popup.table = grid;
        popup.edgeProbe = UiKit.Child(bubble, "EdgeProbe", width / 2f, cell / 2f + 12);
        return root;
    }
}
