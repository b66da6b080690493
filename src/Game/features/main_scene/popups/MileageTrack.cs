/*
 * Draws a points bar with reward chests along it, and handles taps on those chests. The bar reads
 * its numbers and chest list from a source interface, so any feature that implements it can use
 * the same track. The container creates a fixed pool of chest views when it wakes; each call to
 * its show method then refills the bar, binds pool entries to milestones by index and hides the
 * spare ones. A chest keeps the state worked out at that call, and a tap either claims through the
 * milestone or dispatches a preview signal. The templates at the end build both objects and wire
 * their fields.
 */
using KV.Content.Templates;
using KV.Core;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>What a mileage track draws: points now and at most, the points' icon and the chests along it.</summary>
public interface MileageSource
{
    int CurrentPoints { get; }
    int MaxPoints { get; }
    string IconName { get; }
    /// <summary>
    /// Matched to chest views by index but placed by required points, so the order does not affect
    /// where a chest sits. Entries past the tenth get no view.
    /// </summary>
    IReadOnlyList<MileageMilestone> Milestones { get; }
}

/// <summary>One chest of a track: the points it asks, whether it was claimed, its claim and its rewards; kind 1 is a big chest.</summary>
public interface MileageMilestone
{
    int RequiredPoints { get; }
    bool Claimed { get; }
    /// <summary>
    /// Called by a tap on a claimable chest, with the binder of the chest view's context.
    /// </summary>
    void Claim(IInjectionBinder binder);
    IReadOnlyList<AbsRewardLogic> Rewards { get; }
    int Kind { get; }
}

/// <summary>A chest's rewards shown beside the tapped chest.</summary>
public sealed class ShowChestRewardPreviewPopupParameter(GameObject anchor, IReadOnlyList<AbsRewardLogic> rewards) : PopupParameter
{
    public GameObject Anchor { get; } = anchor;
    public IReadOnlyList<AbsRewardLogic> Rewards { get; } = rewards;
}

public sealed class ShowChestRewardPreviewPopupSignal : Signal<ShowChestRewardPreviewPopupParameter>;

/// <summary>A progress bar of points with up to ten chests placed along it by the points they ask.</summary>
public sealed class MileageContainer : View
{
    public const int Chests = 10;

    public UISprite? sp_icon;
    public UIProgressBar? progress;
    public UIWidget? track;
    public UILabel? lbPoints;
    public readonly List<MileageView> chests = new();

    /// <summary>
    /// Fills the pool once: chests already in the list are kept, and without a track there is
    /// nothing to parent them to.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (chests.Count > 0 || track is null) return;
        for (var i = 0; i < Chests; i++)
            chests.Add(AssetLoader.InstantiateFromPath(track.GameObject, UiPaths.MileageView, keepTemplateScale: true).GetComponent<MileageView>()!);
    }

    /// <summary>Where a chest sits on the track; a track without points keeps every chest at its start.</summary>
    public static float ChestX(int required, int max, int width) => max <= 0 ? -6 : required / (float)max * width - 6;

    /// <summary>
    /// Redraws everything from the source's current values; nothing here listens for changes, so
    /// call it again after points or claims change.
    /// </summary>
    public void Show(MileageSource source)
    {
        if (sp_icon is not null)
        {
            sp_icon.SpriteName = source.IconName;
            sp_icon.Atlas = GameUtils.FindAtlasForSprite(source.IconName, AtlasNames.ICON_ATLAS, sp_icon.Atlas);
        }
        if (lbPoints is not null) lbPoints.Text = RewardTexts.FormatAmount(source.CurrentPoints);
        // 150 of 600 points gives 0.25. Points above the maximum stay at a full bar, and a maximum
        // of 0 gives an empty one instead of a division by zero.
        if (progress is not null) progress.Value = source.MaxPoints <= 0 ? 0 : Math.Clamp(source.CurrentPoints / (float)source.MaxPoints, 0, 1);
        var width = track?.Width ?? 0;
        for (var i = 0; i < chests.Count; i++)
        {
            if (i >= source.Milestones.Count)
            {
                chests[i].Hide();
                continue;
            }
            var milestone = source.Milestones[i];
            chests[i].Show(milestone, source.CurrentPoints);
            // With 200 points at most and a width of 600, a chest asking 50 sits at 50 / 200 * 600
            // - 6 = 144.
            chests[i].Transform.LocalPosition = new Vector3(ChestX(milestone.RequiredPoints, source.MaxPoints, width), 0, 0);
        }
    }
}

/// <summary>One chest: locked, open to claim (with a dot) or claimed; a tap claims it or previews its rewards.</summary>
public sealed class MileageView : View
{
    [Inject] public ShowChestRewardPreviewPopupSignal ShowChestRewardPreviewPopupSignal { get; set; } = null!;

    public UILabel? lbRequired;
    public UISprite? sp_chest;
    public UISprite? sp_arrow;
    public GameObject? tap;
    public GameObject? dot;

    public MileageMilestone? Milestone { get; private set; }
    /// <summary>
    /// Reached and not yet claimed as of the last Show; it is not recomputed on a tap.
    /// </summary>
    public bool Claimable { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        UiKit.OnClick(tap ?? GameObject, _ => OnTap());
        // A dot that is already assigned is kept; otherwise one is made, hidden until Show finds
        // the chest claimable.
        if (dot is not null) return;
        // The shared red dot, above the chest, at the chest's top right.
        var made = UiKit.AddNotifyDot(GameObject, false);
        made.Depth = 12;
        made.Transform.LocalPosition = new Vector3(20, 44, 0);
        made.GameObject.SetActive(false);
        dot = made.GameObject;
    }

    /// <summary>The chest sprite for its state, "2" added for a big chest.</summary>
    public static string ChestSprite(bool claimed, bool reached, bool big) =>
        (claimed ? "icon_chestClaimed" : reached ? "icon_chestUnlock" : "icon_chestLock") + (big ? "2" : string.Empty);

    /// <summary>
    /// With 120 points, an unclaimed chest asking 100 is reached and claimable: open sprite, dot
    /// on. Once claimed, the next call gives it the claimed sprite and turns the dot off.
    /// </summary>
    public void Show(MileageMilestone milestone, int points)
    {
        GameObject.SetActive(true);
        Milestone = milestone;
        var reached = points >= milestone.RequiredPoints;
        Claimable = reached && !milestone.Claimed;
        var big = milestone.Kind == 1;
        if (lbRequired is not null) lbRequired.Text = RewardTexts.FormatAmount(milestone.RequiredPoints);
        if (sp_chest is not null)
        {
            sp_chest.SpriteName = ChestSprite(milestone.Claimed, reached, big);
            sp_chest.Atlas = GameUtils.FindAtlasForSprite(sp_chest.SpriteName, AtlasNames.ICON_ATLAS, sp_chest.Atlas);
            var size = big ? 45 : 36;
            sp_chest.SetDimensions(size, size);
            // A big chest is larger and sits lower, in the space of the arrow, which is hidden for
            // it below.
            sp_chest.Transform.LocalPosition = big ? new Vector3(0, -13, 0) : new Vector3(0, 6, 0);
        }
        if (sp_arrow is not null)
        {
            sp_arrow.SpriteName = reached ? "icon_arrow4" : "icon_arrow5";
            sp_arrow.GameObject.SetActive(!big);
        }
        dot?.SetActive(Claimable);
    }

    /// <summary>
    /// Only deactivates the object; the last milestone stays bound until Show replaces it and
    /// activates the object again.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);

    public void OnTap()
    {
        if (Milestone is not { } milestone) return;
        // Locked and claimed chests show the preview, and so does a claimable one when no binder
        // is available.
        if (Claimable && Context?.InjectionBinder is { } binder) milestone.Claim(binder);
        else ShowChestRewardPreviewPopupSignal?.Dispatch(new ShowChestRewardPreviewPopupParameter(GameObject, milestone.Rewards));
    }
}

public static class MileageTemplates
{
    [Template(UiPaths.MileageContainer)]
    private static GameObject Container()
    {
        var root = UiKit.Root("MileageContainer");
        var view = root.AddComponent<MileageContainer>();
        view.sp_icon = UiKit.Sprite(root, "Icon", "icon_point", 40, 40, 3, -330, 0, UISpriteType.Simple);
        view.lbPoints = UiKit.Label(root, "Points", "0", TextSizes.Body, 3, -330, -34, 90, 28);
        var back = UiKit.Sprite(root, "Track", "bg_progress_track", 600, 16, 2, 10, 0);
        var fill = UiKit.Sprite(back.GameObject, "Fill", "progress_fill_blue", 600, 16, 3);
        fill.Type = UISpriteType.Filled;
        fill.FillDirection = UIFillDirection.Horizontal;
        var bar = back.GameObject.AddComponent<UIProgressBar>();
        bar.ForegroundWidget = fill;
        bar.BackgroundWidget = back;
        view.progress = bar;
        // Starts at the left end of the centred 600-wide bar (-300) with a left pivot, so a
        // chest's local x counts from the bar's start. Its width is what Show scales chest
        // positions by, so keep it equal to the bar's.
        var track = UiKit.Child(back.GameObject, "Chests", -300, 0).AddComponent<UIWidget>();
        track.SetDimensions(600, 10);
        track.Pivot = UIPivot.Left;
        view.track = track;
        return root;
    }

    [Template(UiPaths.MileageView)]
    private static GameObject Chest()
    {
        var root = UiKit.Root("MileageView");
        var view = root.AddComponent<MileageView>();
        view.sp_chest = UiKit.Sprite(root, "Chest", "icon_chestLock", 36, 36, 5, 0, 6, UISpriteType.Simple);
        // The tap area is 50 by 50, larger than either chest size.
        view.sp_chest.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(50, 50, 0);
        view.tap = view.sp_chest.GameObject;
        view.sp_arrow = UiKit.Sprite(root, "Arrow", "icon_arrow5", 16, 16, 5, 0, -16, UISpriteType.Simple);
        view.lbRequired = UiKit.Label(root, "Required", string.Empty, TextSizes.Small, 5, 0, -34, 80, 24);
        return root;
    }
}
