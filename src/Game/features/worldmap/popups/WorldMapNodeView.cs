namespace KV.Feature.WM;

/// <summary>
/// One node on the map: its picture or label, three stars, the lock, and the marker of the selected or current
/// node. A click hands over to the node's model.
/// </summary>
public sealed class WorldMapNodeView : Behaviour
{
    public UISprite? frame;
    public UISprite? picture;
    public UILabel? lbName;
    public UISprite? lockIcon;
    public UISprite? selectMarker;
    public UISprite? currentMarker;
    public UISprite[] stars = Array.Empty<UISprite>();

    /// <summary>The star rank shown instead of the star row by nodes that rank (tower floors).</summary>
    public Tower.TowerStarRankView? rankView;

    public AbsNodeInfo? Info { get; private set; }

    public void Bind(AbsNodeInfo info, KV.Config.DungeonId? focus)
    {
        Info = info;
        GameObject.SetActive(true);
        Refresh();
        SetSelected(focus);
    }

    public void Refresh()
    {
        if (Info is null) return;
        var status = Info.GetNodeStatus();
        if (lbName is not null)
        {
            _nameBase ??= lbName.Transform.LocalPosition;
            lbName.Text = Info.NodeName();
            lbName.Transform.LocalPosition = _nameBase.Value + Info.NameOffset();
            lbName.GameObject.SetActive(!Info.IsDisableNodeName());
        }
        if (frame is not null)
        {
            frame.SpriteName = Info.FrameSprite();
            frame.AtlasName = Info.FrameAtlas();
            int height = Info.FrameHeight();
            frame.SetDimensions(frame.Width * height / Math.Max(1, frame.Height), height);
        }
        bool rank = Info.ShowRank();
        if (rankView is not null)
        {
            if (rank) rankView.Show((int)status, false);
            else rankView.Hide();
        }
        bool starRow = !rank && Info.ShowStars();
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].GameObject.SetActive(starRow);
            stars[i].SpriteName = status == NodeStatus.Lock ? "empty" : i < (int)status ? "icon_star" : "icon_star_dark";
            stars[i].Color = i < (int)status ? new Color(1f, 0.82f, 0.25f) : new Color(0.35f, 0.37f, 0.45f);
        }
        lockIcon?.GameObject.SetActive(status == NodeStatus.Lock && Info.ShowLockMarker());
        currentMarker?.GameObject.SetActive(Info.IsCurrentNodeSelect());
    }

    // The name label's place in the template; a node info's offset is added to it.
    private Vector3? _nameBase;

    /// <summary>The node picture from the layout; an empty name (or a locked node) shows the label instead.</summary>
    public void SetIcon(string sprite, string atlas, int height)
    {
        if (picture is null) return;
        bool show = sprite.Length > 0 && Info?.GetNodeStatus() != NodeStatus.Lock;
        picture.GameObject.SetActive(show);
        if (!show) return;
        picture.SpriteName = sprite;
        if (atlas.Length > 0) picture.AtlasName = atlas;
        picture.SetDimensions(height, height);
    }

    /// <summary>The glow that plays while the node is selected.</summary>
    public SelectGlow? selectEffect;

    public bool Selected { get; private set; }

    /// <summary>Marks the node selected when it shows <paramref name="dungeon"/>; a node not on the map keeps its state.</summary>
    public void SetSelected(KV.Config.DungeonId? dungeon)
    {
        if (!GameObject.ActiveInHierarchy) return;
        Selected = dungeon is not null && Info is not null && dungeon.Equals(Info.DungeonId());
        selectMarker?.GameObject.SetActive(Selected);
        if (selectEffect is null) return;
        if (Selected) selectEffect.Restart();
        else selectEffect.Stop();
    }

    public void OnClick() => Info?.OnClickNode();
}
