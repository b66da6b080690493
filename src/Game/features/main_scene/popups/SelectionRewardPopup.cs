using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>One reward's details with one optional action button.</summary>
public sealed class ItemInfoPopupParameter : PopupParameter
{
    public ItemInfoPopupParameter(AbsRewardLogic reward)
    {
        Reward = reward;
        Label = LocalizedTerms.Resolve("BTN_OK");
    }

    public AbsRewardLogic Reward { get; }
    public string Label { get; set; }
    public bool Highlight { get; set; }
    public Action Action { get; set; } = static () => { };
    public bool ShowButton { get; set; } = true;
}

public sealed class ShowItemInfoPopupSignal : Signal<ItemInfoPopupParameter>;

/// <summary>
/// One reward's details: its cell, name, kind and description, and the caller's action button, which closes the
/// popup before it runs the caller's action.
/// </summary>
public sealed class ItemInfoPopup : BasePopup
{
    public static readonly System.Numerics.Vector3 EquipmentButtonPosition = new(0, -285, 0);

    /// <summary>Where the action button stands under the gem and skill shard panels.</summary>
    public static readonly System.Numerics.Vector3 GemButtonPosition = new(0, -308, 0);

    /// <summary>How far a panel's frame reaches below the centre of the button it holds.</summary>
    public const float FrameBelowButton = 46f;

    /// <summary>
    /// Lets a gem or skill shard panel's frame ("bg") reach down round the action button under it, its top kept,
    /// so the button stands inside the popup rather than below its edge.
    /// </summary>
    public static void ReachDown(GameObject panel)
    {
        if (panel.Transform.Find("bg")?.GameObject.GetComponent<UISprite>() is not { } frame) return;
        var at = frame.Transform.LocalPosition;
        float top = at.Y + frame.Height / 2f, bottom = GemButtonPosition.Y - FrameBelowButton;
        if (at.Y - frame.Height / 2f <= bottom) return;
        frame.Height = (int)MathF.Round(top - bottom);
        frame.Transform.LocalPosition = at with { Y = (top + bottom) / 2f };
    }

    public ItemView? cell;
    public UILabel? lbName;
    public UILabel? lbType;
    public UILabel? lbDesc;
    public UISprite? button;
    public UILabel? lbButton;
    public GameObject? wg_plain;
    public GameObject? wg_content;

    /// <summary>The equipment panel, for a piece of equipment; its own action buttons stay hidden.</summary>
    public InfoContainer? equipmentInfo;

    /// <summary>The gem panel, for a gem, with the amount; its own action buttons stay hidden.</summary>
    public KV.Feature.MT.GemInfoContainer? gemInfo;

    /// <summary>The skill shard panel, for a skill shard.</summary>
    public KV.Feature.S.SkillShardInfoContainer? skillShardInfo;

    private System.Numerics.Vector3 _buttonPosition;

    public ItemInfoPopupParameter? Shown { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (button is not null) _buttonPosition = button.Transform.LocalPosition;
        if (wg_content is null || equipmentInfo is not null) return;
        InitEquipmentInfo(wg_content);
        InitGemInfo(wg_content);
        InitSkillShardInfo(wg_content);
    }

    /// <summary>The equipment panel under the content, closing the popup, without its own action buttons.</summary>
    private void InitEquipmentInfo(GameObject content)
    {
        equipmentInfo = AssetLoader.InstantiateFromPath(content, UiPaths.EquipmentInfoContainer, keepTemplateScale: true).GetComponent<InfoContainer>();
        if (equipmentInfo is null) return;
        equipmentInfo.AddCloseListener(() => Close());
        equipmentInfo.grid_buttons?.SetActive(false);
        equipmentInfo.table_lock?.SetActive(false);
        equipmentInfo.Hide();
    }

    /// <summary>The gem panel under the content, closing the popup, without its own action buttons.</summary>
    private void InitGemInfo(GameObject content)
    {
        gemInfo = AssetLoader.InstantiateFromPath(content, UiPaths.MasteryGemInfoContainer, keepTemplateScale: true).GetComponent<KV.Feature.MT.GemInfoContainer>();
        if (gemInfo is null) return;
        gemInfo.AddOnCloseListener(() => Close());
        gemInfo.buttonGrid?.GameObject.SetActive(false);
        gemInfo.Hide();
    }

    /// <summary>The skill shard panel under the content, closing the popup.</summary>
    private void InitSkillShardInfo(GameObject content)
    {
        skillShardInfo = AssetLoader.InstantiateFromPath(content, UiPaths.SkillShardInfoContainer, keepTemplateScale: true).GetComponent<KV.Feature.S.SkillShardInfoContainer>();
        if (skillShardInfo is null) return;
        skillShardInfo.AddCloseListener(() => Close());
        skillShardInfo.Hide();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ItemInfoPopupParameter p) return;
        Shown = p;
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        if (lbButton is not null) lbButton.Text = p.Label;
        if (button is not null)
        {
            button.GameObject.SetActive(p.ShowButton);
            button.SpriteName = p.Highlight ? "btn_confirm_green" : "btn_default";
        }
        equipmentInfo?.Hide();
        gemInfo?.Hide();
        skillShardInfo?.Hide();
        // A gem shows in the gem panel as it would in the first slot of its shape, with the amount given.
        if (p.Reward is global::Gem.GemRewardLogic gem && gemInfo is not null && config is not null)
        {
            wg_plain?.SetActive(false);
            var id = gem.GetGemId();
            gemInfo.Show(new MasterySlotKey(1, 1, KV.Feature.MT.MasteryUtils.GetGemShapeOf(id, config)), new GemCollectData(-1, id), PresetMode.Pve);
            gemInfo.ShowAmount(gem.Quantity());
            if (button is not null) button.Transform.LocalPosition = GemButtonPosition;
            ReachDown(gemInfo.GameObject);
            return;
        }
        if (p.Reward is KV.Feature.S.SkillShardRewardLogic shard && skillShardInfo is not null && player is not null && config is not null)
        {
            wg_plain?.SetActive(false);
            skillShardInfo.Show(new SkillShardCollectData(-1, shard.GetSkillShardId()), player, config);
            if (button is not null) button.Transform.LocalPosition = GemButtonPosition;
            ReachDown(skillShardInfo.GameObject);
            return;
        }
        // A piece of equipment shows in full in the equipment panel, as it will be once owned.
        if (p.Reward is EquipmentRewardLogic equipment && equipmentInfo is not null && player is not null)
        {
            wg_plain?.SetActive(false);
            var shown = new EquipmentCollectData(equipment.EquipmentConfigId, -1);
            if (equipment.EquipmentCollectData is { } owned) shown.SetLevel(owned.Level);
            equipmentInfo.Show(shown, player, new EquipmentInfoOptions(EquipmentInfoMode.Info), KV.Core.Resources.EffectType.None);
            if (button is not null) button.Transform.LocalPosition = EquipmentButtonPosition;
            return;
        }
        wg_plain?.SetActive(true);
        if (button is not null) button.Transform.LocalPosition = _buttonPosition;
        cell?.ShowReward(p.Reward, player, config);
        cell?.DisableClick();
        var info = ItemView.VisualOf(p.Reward, player, config);
        if (lbName is not null) lbName.Text = info?.Name() ?? string.Empty;
        if (lbType is not null) lbType.Text = info?.ItemType() ?? string.Empty;
        if (lbDesc is not null) lbDesc.Text = info?.Desc() ?? string.Empty;
    }

    public void OnClickButton()
    {
        var p = Shown;
        Close();
        p?.Action();
    }
}

public sealed class ShowItemInfoPopupCmd : ShowPopupCmd<ItemInfoPopup, ItemInfoPopupParameter>
{
    public override string GetAssetPath() => UiPaths.ItemInfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>What the selection popup offers and what it does with the player's pick.</summary>
public sealed class SelectionRewardPopupParameter : PopupParameter
{
    public SelectionRewardPopupParameter(List<AbsRewardLogic> options, Action<AbsRewardLogic> select, Action close, bool viewOnly = false)
    {
        Options = options;
        Select = select;
        CloseAction = close;
        ViewOnly = viewOnly;
    }

    public string Title { get; set; } = LocalizedTerms.Resolve("SELECT_YOUR_REWARD");
    public string Tip { get; set; } = LocalizedTerms.Resolve("SELECT_YOUR_REWARD_TIP1");
    public List<AbsRewardLogic> Options { get; }
    public Action<AbsRewardLogic> Select { get; }
    public Action CloseAction { get; }
    public bool ViewOnly { get; }
}

public sealed class ShowSelectionRewardPopupSignal : Signal<SelectionRewardPopupParameter>;

/// <summary>One option of the selection: its cell and its name; a tap hands the option to the popup.</summary>
public sealed class SelectionRewardItemView : View
{
    private static readonly Action<AbsRewardLogic> Nothing = static _ => { };

    public ItemView? cell;
    public UILabel? lbName;

    public AbsRewardLogic? Reward { get; private set; }
    private Action<AbsRewardLogic> _select = Nothing;

    protected override void Awake()
    {
        base.Awake();
        cell?.DisableClick();
        UiKit.OnClick(GameObject, _ => OnTap());
    }

    public void Show(AbsRewardLogic reward, Action<AbsRewardLogic> select)
    {
        GameObject.SetActive(true);
        Reward = reward;
        _select = select;
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        cell?.ShowReward(reward, player, config);
        if (lbName is not null) lbName.Text = ItemView.VisualOf(reward, player, config)?.Name() ?? string.Empty;
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnTap()
    {
        if (Reward is { } reward) _select(reward);
    }
}

/// <summary>
/// Up to six options of a selection reward; a tap opens an option's information, whose button picks it. Picking
/// deactivates the popup directly, so the close action runs only when the popup is closed without a pick.
/// </summary>
public sealed class SelectionRewardPopup : BasePopup
{
    public const int Rows = 6;

    [Inject] public ShowItemInfoPopupSignal ShowItemInfoPopupSignal { get; set; } = null!;

    public UILabel? lbTitle;
    public UILabel? lbTip;
    public UIGrid? grid;
    public readonly List<SelectionRewardItemView> rows = new();

    public SelectionRewardPopupParameter? Shown { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        grid?.Reposition();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not SelectionRewardPopupParameter p) return;
        Shown = p;
        if (lbTitle is not null) lbTitle.Text = p.Title;
        if (lbTip is not null) lbTip.Text = p.Tip;
        for (var i = 0; i < rows.Count; i++)
        {
            if (i < p.Options.Count) rows[i].Show(p.Options[i], OnSelect);
            else rows[i].Hide();
        }
        grid?.Reposition();
    }

    public void OnSelect(AbsRewardLogic reward)
    {
        var p = Shown;
        if (p is null) return;
        var info = new ItemInfoPopupParameter(reward);
        if (p.ViewOnly)
        {
            info.ShowButton = false;
            info.Action = () => GameObject.SetActive(false);
        }
        else
        {
            info.Label = LocalizedTerms.Resolve("BTN_SELECT");
            info.Highlight = true;
            info.Action = () =>
            {
                p.Select(reward);
                Shown = null;
                GameObject.SetActive(false);
            };
        }
        ShowItemInfoPopupSignal.Dispatch(info);
    }

    /// <summary>Closing without a pick runs the close action, then hides.</summary>
    public override void Hide()
    {
        var p = Shown;
        Shown = null;
        if (p is not null && IsAlive(GameObject) && GameObject.ActiveSelf) p.CloseAction();
        base.Hide();
    }
}

public sealed class ShowSelectionRewardPopupCmd : ShowPopupCmd<SelectionRewardPopup, SelectionRewardPopupParameter>
{
    public override string GetAssetPath() => UiPaths.SelectionRewardPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

public static class SelectionRewardTemplates
{
    [Template(UiPaths.SelectionRewardPopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("SelectionRewardPopup");
        var popup = root.AddComponent<SelectionRewardPopup>();
        popup.lbTitle = ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnCloseButton());
        popup.lbTip = UiKit.Label(root, "Tip", string.Empty, UIStyle.BodySize, 3, 0, 170, 780, 34, UIStyle.TextDim);
        var list = UiKit.Child(root, "Grid", -250, 70);
        var grid = list.AddComponent<UIGrid>();
        grid.CellWidth = 250;
        grid.CellHeight = 200;
        grid.MaxPerLine = 3;
        popup.grid = grid;
        for (var i = 0; i < SelectionRewardPopup.Rows; i++)
        {
            var row = AssetLoader.InstantiateFromPath(list, UiPaths.SelectionRewardItemView, keepTemplateScale: true);
            popup.rows.Add(row.GetComponent<SelectionRewardItemView>()!);
        }
        return root;
    }

    [Template(UiPaths.SelectionRewardItemView)]
    private static GameObject Row()
    {
        var root = UiKit.Root("SelectionRewardItemView");
        var view = root.AddComponent<SelectionRewardItemView>();
        var bg = UiKit.Sprite(root, "Background", "bg_card_frame", 230, 190, 2);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(230, 190, 0);
        _ = bg;
        view.cell = ScenesTemplates.Cell(root, 110, 3, 0, 20);
        view.lbName = UiKit.Label(root, "Name", string.Empty, UIStyle.SmallSize, 5, 0, -68, 210, 30);
        return root;
    }

    [Template(UiPaths.ItemInfoPopup)]
    private static GameObject Info()
    {
        var root = UiKit.Root("ItemInfoPopup");
        var popup = root.AddComponent<ItemInfoPopup>();
        // The plain details: a dialog with the cell, the name, the kind and the description.
        ScenesTemplates.Dialog(root, 620, 460, _ => popup.OnCloseButton()).Text = ScenesTemplates.Term("ITEM_INFO", "Item");
        var plain = UiKit.Child(root, "wg_plain");
        popup.wg_plain = plain;
        foreach (var part in new[] { "Background", "Header", "Title", "btn_close" }) root.Transform.Find(part)!.SetParent(plain.Transform, false);
        popup.cell = ScenesTemplates.Cell(plain, 120, 3, -200, 60);
        popup.lbName = UiKit.Label(plain, "Name", string.Empty, UIStyle.SubtitleSize, 4, 70, 100, 380, 40, UIStyle.Accent);
        popup.lbType = UiKit.Label(plain, "Type", string.Empty, UIStyle.SmallSize, 4, 70, 62, 380, 28, UIStyle.TextDim);
        var desc = UiKit.Label(plain, "Desc", string.Empty, UIStyle.BodySize, 4, 0, -40, 540, 110);
        desc.Overflow = UILabelOverflow.ShrinkContent;
        popup.lbDesc = desc;
        // A piece of equipment shows in the equipment panel instead.
        popup.wg_content = UiKit.Child(root, "wg_content");
        popup.button = ScenesTemplates.Button(root, "btn_action", string.Empty, "btn_default", 0, -165, _ => popup.OnClickButton());
        popup.lbButton = popup.button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        return root;
    }
}
