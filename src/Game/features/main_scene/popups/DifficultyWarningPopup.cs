using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.TT;
using KV.Feature.WM;

namespace KV.Scenes;

/// <summary>The difficulty a notice announces (any of its dungeons names it) and what runs once the notice closes.</summary>
public sealed class ShowDifficultyWarningParameter : PopupParameter
{
    public ShowDifficultyWarningParameter(DungeonId dungeon, Action? action)
    {
        Dungeon = dungeon;
        Action = action;
    }

    public DungeonId Dungeon { get; }
    public Action? Action { get; }
}

public sealed class ShowDifficultyWarningPopupSignal : Signal<ShowDifficultyWarningParameter>;

/// <summary>
/// Tells the player that a difficulty has just opened: its name as the title and the description of what it
/// brings. A tap anywhere around it, the close button or the back key closes it; the parameter's action runs then.
/// </summary>
public sealed class DifficultyWarningPopup : BasePopup
{
    public UILabel? lbTitle;
    public UILabel? lbDescription;
    public GameObject? closeArea;

    public ShowDifficultyWarningParameter? Shown { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (closeArea is not null) UiKit.OnClick(closeArea, _ => OnCloseButton());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        Shown = parameter as ShowDifficultyWarningParameter;
        var colour = UiStyleUtils.StyleOf(TextStyleId.TextDefault)?.color.ToColor() ?? UIStyle.Text;
        if (lbDescription is not null) lbDescription.Text = ColorMarkup.Wrap(colour, LocalizedTerms.Resolve("UNLOCK_DIFFICULTY_DESC"));
        if (lbTitle is not null) lbTitle.Text = Title(Shown?.Dungeon.Difficulty ?? Difficulty.Normal);
    }

    /// <summary>The difficulty's own name (its key is the name in capitals) and the word for difficulty.</summary>
    public static string Title(Difficulty difficulty) => WorldMapUtils.DifficultyName(difficulty) + " " + LocalizedTerms.Resolve("DIFFICULTY");

    public override void Close(object? sender = null)
    {
        var shown = Shown;
        Shown = null;
        base.Close(sender);
        shown?.Action?.Invoke();
    }
}

/// <summary>Opens the new-difficulty notice.</summary>
public sealed class ShowDifficultyWarningPopupCmd : ShowPopupCmd<DifficultyWarningPopup, ShowDifficultyWarningParameter>
{
    public override string GetAssetPath() => UiPaths.UnlockNewDifficultyPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

public static class DifficultyWarningTemplates
{
    [Template(UiPaths.UnlockNewDifficultyPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("UnlockNewDifficultyPopup");
        var popup = root.AddComponent<DifficultyWarningPopup>();
        popup.lbTitle = ScenesTemplates.Dialog(root, 620, 340, popup.OnCloseButton);
        // The dim around the dialog is the close area.
        popup.closeArea = root.Transform.Find("Mask")?.GameObject;
        UiKit.Sprite(root, "sp_icon", "icon_hardHellMode", 96, 96, 2, 0, 30, UISpriteType.Simple);
        popup.lbDescription = ScenesTemplates.Body(root, 540, 90, -80);
        UiKit.Label(root, "lb_tap", LocalizedTerms.Resolve("TAP_TO_CONTINUE"), TextSizes.Small, 2, 0, -145, 400, 26, UIStyle.TextDim);
        return root;
    }
}
