/*
 * Shows what equipped gems and mastery page points give the hero, in a detail popup and in a
 * tooltip beside a page icon. StatDetailPopup builds its two containers in Awake and later hands
 * them the player and combat mode. Gem totals come from GemStatSummaryContainer.Lines, while page
 * rows are filled by PageStatItemView.ShowRows, which the tooltip shares. Row views are created
 * once and then refilled or hidden, so Create must run before Show has anything to fill. The
 * summary views that need the injected ConfigManager read it inside WhenViewRegistered.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Skills.Utilities;

namespace KV.Feature.MT;

/// <summary>One row of the gem stat summary: a stat type, the total its equipped gems give, and the shape it belongs to.</summary>
public sealed class GemStatLine(ItemStatType statType, MasterySlotShape shape)
{
    public ItemStatType StatType { get; } = statType;
    public MasterySlotShape Shape { get; } = shape;
    /// <summary>
    /// Starts at 0 and grows through Add, so a line that no gem matched stays at 0 and
    /// GemStatItemView prints it as a dash.
    /// </summary>
    public float Value { get; private set; }

    public void Add(float value) => Value += value;
}

/// <summary>The totals of the equipped gems by stat type, in three blocks: Triangle, Square and Pentagon.</summary>
public sealed class GemStatSummaryContainer : View
{
    /// <summary>
    /// Index i here belongs to blocks[i]. Adding a shape also means resizing blocks and gaps and
    /// changing the literal 3 in the Create and Show loops.
    /// </summary>
    public static readonly MasterySlotShape[] Shapes = [MasterySlotShape.Triangle, MasterySlotShape.Square, MasterySlotShape.Pentagon];

    public UITable? table;
    public readonly GemStatSummaryView?[] blocks = new GemStatSummaryView?[3];
    public readonly UIWidget?[] gaps = new UIWidget?[2];

    public void Create()
    {
        // The first block doubles as the mark that everything is built; without this check a
        // second call would put another set of blocks into the table.
        if (table is null || blocks[0] is not null) return;
        for (var i = 0; i < 3; i++)
        {
            blocks[i] = AssetLoader.InstantiateFromPath(table.GameObject, UiPaths.MasteryGemStatSummaryView, true).GetComponent<GemStatSummaryView>();
            blocks[i]?.Create();
            // A gap follows the first and second block but not the last, giving the creation order
            // block, gap, block, gap, block.
            if (i < 2) gaps[i] = AssetLoader.InstantiateFromPath(table.GameObject, UiPaths.MasteryGemStatSummaryGap, true).GetComponent<UIWidget>();
        }
    }

    public void Show(MainCharacterData player, PresetMode mode)
    {
        for (var i = 0; i < 3; i++) blocks[i]?.Show(player, Shapes[i], mode);
        table?.Reposition();
    }

    public void SetWidth(int width)
    {
        foreach (var block in blocks) block?.SetWidth(width);
        foreach (var gap in gaps)
        {
            if (gap is not null) gap.Width = width;
        }
    }

    /// <summary>The lines of one shape for a hero and mode: a line per configured stat type of the shape, each with the sum of its equipped gems.</summary>
    public static List<GemStatLine> Lines(MainCharacterData player, MasterySlotShape shape, PresetMode mode, ConfigManager config)
    {
        // Works in two passes: a zero line for each matching configured type, then the gem values
        // on top. With Triangle types A and B, and equipped gems A 5, A 3 and one Square gem, the
        // result is A 8 and B 0.
        var lines = new Dictionary<ItemStatType, GemStatLine>();
        foreach (var type in GemUtils.GetListGem(config))
        {
            // The config's shape name is compared as text, case included, with the enum member's
            // name, so renaming either one empties the block. A type without gem info is left out.
            // A type listed twice merely replaces a zero line, which holds as long as this pass
            // ends before the summing starts.
            if (GemUtils.GetGemInfo(type, config)?.ShapeName == shape.ToString()) lines[type] = new GemStatLine(type, shape);
        }
        foreach (var gem in MasteryUtils.GetEquippedGems(player, mode))
        {
            // Gems whose stat type belongs to another shape miss the lookup and are skipped, so
            // the whole equipped set can be passed for each shape.
            if (lines.TryGetValue(gem.GemId.StatType, out var line)) line.Add(GemUtils.GetValue(gem, config));
        }
        // A dictionary promises no order, so the lines are sorted to keep rows in place between
        // shows. The shape is the same for all lines here, which leaves the stat type's enum order
        // to decide.
        return lines.Values.OrderBy(l => l.Shape).ThenBy(l => l.StatType).ToList();
    }
}

public sealed class GemStatSummaryView : View
{
    /// <summary>
    /// A shape with more configured stat types than this has its surplus lines left out, because
    /// Show walks the rows and not the lines.
    /// </summary>
    public const int RowCount = 10;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UIWidget? background;
    public UIGrid? grid;
    public readonly GemStatItemView?[] rows = new GemStatItemView?[RowCount];

    public MainCharacterData? Player { get; private set; }

    public void Create()
    {
        // The first row marks the grid as filled, so repeated calls do not add rows.
        if (grid is null || rows[0] is not null) return;
        for (var i = 0; i < RowCount; i++)
            rows[i] = AssetLoader.InstantiateFromPath(grid.GameObject, UiPaths.MasteryGemStatItemView, true).GetComponent<GemStatItemView>();
    }

    public void Show(MainCharacterData player, MasterySlotShape shape, PresetMode mode)
    {
        Player = player;
        GameObject.SetActive(true);
        // ConfigManager is injected, so it is read in this callback and not before the view is
        // registered.
        this.WhenViewRegistered(() =>
        {
            var lines = GemStatSummaryContainer.Lines(player, shape, mode, ConfigManager);
            // Visits every row so that leftovers from a longer earlier show disappear: with 4
            // lines, rows 0 to 3 are filled and rows 4 to 9 hidden.
            for (var i = 0; i < RowCount; i++)
            {
                if (rows[i] is not { } row) continue;
                if (i < lines.Count) row.Show(lines[i]);
                else row.Hide();
            }
            // Comes after the loop so that the layout works with the final set of visible rows.
            grid?.Reposition();
        });
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetWidth(int width)
    {
        if (background is not null) background.Width = width;
        foreach (var row in rows) row?.SetWidth(width);
    }
}

public sealed class GemStatItemView : View
{
    public UIWidget? background;
    public UISprite? spShape;
    public UILabel? lbStatName;
    public UILabel? lbValue;

    public void Show(GemStatLine line)
    {
        // Needed because an earlier Hide may have switched this reused row off.
        GameObject.SetActive(true);
        // The sprite name is derived from the enum name, so Triangle gives
        // "icon_gem_slot_small_triangle"; renaming a shape means renaming its sprite too.
        if (spShape is not null) spShape.SpriteName = "icon_gem_slot_small_" + line.Shape.ToString().ToLowerInvariant();
        EquipmentUtilities.ShowLbStatName(lbStatName, line.StatType);
        if (lbValue is not null) lbValue.Text = line.Value > 0 ? EquipmentUtilities.GetStatValueText(line.Value, line.StatType, true) : "-";
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetWidth(int width)
    {
        if (background is not null) background.Width = width;
    }
}

/// <summary>One bonus row of a page: its level, the bonus gathered up to it, its threshold, lit once the points reach it.</summary>
public sealed class PageStatItemView : Behaviour
{
    public UISprite? spStar;
    public UILabel? lbLevel, lbStat, lbThreshold;
    public GameObject? content;

    public bool Reached { get; private set; }

    /// <summary>
    /// The caller supplies previousSum, the total of the rows before this one, since a row knows
    /// just its own bonus. A row worth 3 after a sum of 5 reads 8.
    /// </summary>
    public void Show(StarBonusInfo row, int points, float previousSum)
    {
        GameObject.SetActive(true);
        if (lbLevel is not null) lbLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", "lv", row.level);
        if (lbStat is not null) lbStat.Text = EquipmentUtilities.GetStatName(row.StatType) + " " + EquipmentUtilities.GetStatValueText(row.StatValue + previousSum, row.StatType, true);
        if (lbThreshold is not null) lbThreshold.Text = row.star.ToString(CultureInfo.InvariantCulture);
        // Meeting the threshold exactly counts as reached: 10 points light a row whose star is 10.
        SetReached(points >= row.star);
    }

    /// <summary>
    /// Sets both the star sprite and the label colours in either direction, so a reused row loses
    /// its lit look when the points fall short.
    /// </summary>
    public void SetReached(bool reached)
    {
        Reached = reached;
        if (spStar is not null) spStar.SpriteName = reached ? "icon_star" : "icon_star_dark";
        var style = reached ? LabelColor.Green : LabelColor.Disable;
        foreach (var label in new[] { lbLevel, lbStat, lbThreshold })
        {
            if (label is not null) TextColor.Apply(label, style);
        }
    }

    /// <summary>
    /// Adds to the current position instead of setting it, so a second call moves the row further.
    /// Both callers invoke it once, straight after creating the row. Moving content, where present,
    /// leaves the row's own position to the grid.
    /// </summary>
    public void Shift(float dx)
    {
        var target = content ?? GameObject;
        target.Transform.LocalPosition += new Vector3(dx, 0, 0);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Shows the page's rows on the row views: each row reads the bonus gathered up to and including it.</summary>
    public static void ShowRows(IReadOnlyList<PageStatItemView?> views, int pageId, MainCharacterData player, PresetMode mode, ConfigManager config, UIGrid? grid)
    {
        var rows = config.Get<MasteryConfig>().GetStarBonuses(pageId);
        var points = MasteryUtils.GetPagePoints(pageId, player, config, mode);
        var sum = 0f;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i] is not { } view) continue;
            if (i < rows.Count)
            {
                // Adds the row before this one, since Show adds the row's own value itself.
                // Bonuses of 2, 3 and 5 pass sums of 0, 2 and 5 and so read 2, 5 and 10.
                if (i > 0) sum += rows[i - 1].StatValue;
                view.Show(rows[i], points, sum);
            }
            else view.Hide();
        }
        grid?.Reposition();
    }
}

/// <summary>The first page of the hero: its icon, name, points over its last threshold and five bonus rows.</summary>
public sealed class PageStatSummaryView : View
{
    public const int RowCount = 5;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? iconParent;
    public PageItemView? pageIcon;
    public UIGrid? rowGrid;
    public readonly PageStatItemView?[] rows = new PageStatItemView?[RowCount];
    public UILabel? lbName, lbPoints;

    public void Create()
    {
        // The icon has a check of its own because the row check below returns early and says
        // nothing about the icon.
        if (iconParent is not null && pageIcon is null) pageIcon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.MasteryPageItemView, true).GetComponent<PageItemView>();
        if (rowGrid is null || rows[0] is not null) return;
        for (var i = 0; i < RowCount; i++)
        {
            rows[i] = AssetLoader.InstantiateFromPath(rowGrid.GameObject, UiPaths.MasteryPageStatItemView, true).GetComponent<PageStatItemView>();
            // Kept inside the guarded build, as each further Shift would push the row another 100
            // to the left.
            rows[i]?.Shift(-100);
        }
    }

    public void Show(MainCharacterData player, MasteryPageInfo page, PresetMode mode)
    {
        GameObject.SetActive(true);
        this.WhenViewRegistered(() =>
        {
            var bonuses = ConfigManager.Get<MasteryConfig>().GetStarBonuses(page.id);
            if (lbName is not null) lbName.Text = MasteryUtils.GetPageName(page.id);
            // The last bonus row supplies the maximum, which relies on the config listing
            // thresholds in ascending order. With thresholds 5, 10 and 20, 12 points read "12/20";
            // a page without bonuses reads 0 after the slash.
            if (lbPoints is not null)
                lbPoints.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MasteryUtils.GetPagePoints(page.id, player, ConfigManager, mode), bonuses.Count > 0 ? bonuses[^1].star : 0);
            PageStatItemView.ShowRows(rows, page.id, player, mode, ConfigManager, rowGrid);
            pageIcon?.Show(player, page, mode, true);
        });
    }

    public void Hide() => GameObject.SetActive(false);
}

public sealed class PageStatSummaryContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? tableParent;
    public readonly PageStatSummaryView?[] views = new PageStatSummaryView?[1];

    public void Create()
    {
        if (tableParent is null || views[0] is not null) return;
        views[0] = AssetLoader.InstantiateFromPath(tableParent, UiPaths.MasteryPageStatSummaryView, true).GetComponent<PageStatSummaryView>();
        views[0]?.Create();
    }

    public void Show(MainCharacterData player, PresetMode mode)
    {
        this.WhenViewRegistered(() =>
        {
            var pages = MasteryUtils.GetPages(player, ConfigManager);
            // A hero without pages gets the block hidden, which also clears what an earlier hero
            // left there.
            if (pages.Count > 0) views[0]?.Show(player, pages[0], mode);
            else views[0]?.Hide();
        });
    }
}

/// <summary>A small popup beside a tapped page icon: the page's name and its first four bonus rows.</summary>
public sealed class PageTooltipPopup : BasePopup
{
    public const int RowCount = 4;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? backgroundButton;
    public UIWidget? frame;
    public GameObject? iconParent;
    public PageItemView? pageIcon;
    public UILabel? lbName;
    public UIGrid? rowGrid;
    public readonly PageStatItemView?[] rows = new PageStatItemView?[RowCount];

    public ShowPageTooltipParameter? Parameter { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // No already-built check is needed as in the Create methods, since Awake runs once for
        // each popup instance.
        if (iconParent is not null) pageIcon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.MasteryPageItemView, true).GetComponent<PageItemView>();
        if (rowGrid is not null)
        {
            for (var i = 0; i < RowCount; i++)
            {
                rows[i] = AssetLoader.InstantiateFromPath(rowGrid.GameObject, UiPaths.MasteryPageStatItemView, true).GetComponent<PageStatItemView>();
                rows[i]?.Shift(10);
            }
        }
        if (backgroundButton is not null) UiKit2.OnClick(backgroundButton, () => HideWithSound());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // Any other parameter type leaves the popup's position and contents as they were.
        if (parameter is not ShowPageTooltipParameter p) return;
        Parameter = p;
        Position(p.Target);
        pageIcon?.Show(p.Player, p.Page, p.CombatMode, false);
        if (lbName is not null) lbName.Text = MasteryUtils.GetPageName(p.Page.id);
        PageStatItemView.ShowRows(rows, p.Page.id, p.Player, p.CombatMode, ConfigManager, rowGrid);
    }

    /// <summary>
    /// Beside the target: the frame's left edge 70 inside the target's right edge and its bottom on the target's;
    /// a target in the right 35% of the screen pushes the frame left by the overflow.
    /// </summary>
    private void Position(GameObject? target)
    {
        if (frame is null || target is null) return;
        // Converts the target into this popup's local space, the space in which the rest of the
        // placement is worked out.
        var local = Transform.InverseTransformPoint(target.Transform.Position);
        // A target without a collider is treated as 64 by 64 around its origin.
        var size = target.GetComponent<UIBoxCollider>()?.Size ?? new Vector3(64, 64, 0);
        var screenWidth = EngineHost.Current?.Screen.Width ?? 1280;
        // Maps local X from -640..640 to 0..1 and clamps what lies outside, so X 320 becomes 0.75.
        var viewportX = Math.Clamp((local.X + 640f) / 1280f, 0f, 1f);
        // Starts at the target's right edge and adds a negative offset. For X 320, a 64 wide
        // target and a 1280 wide screen, the overflow is 0.1 * 1280 = 128, the offset -198 and
        // left 320 + 32 - 198 = 154.
        var left = local.X + size.X / 2f + TooltipOffset(viewportX, screenWidth);
        var bottom = local.Y - size.Y / 2f;
        // Half the frame's size is added because the position set here is the frame's centre,
        // whereas left and bottom are edges.
        frame.Transform.LocalPosition = new Vector3(left + frame.Width / 2f, bottom + frame.Height / 2f, 0);
    }

    /// <summary>The left offset of the frame against the target's right edge.</summary>
    public static int TooltipOffset(float viewportX, int screenWidth) =>
        viewportX - 0.65f <= 0 ? -70 : -(int)((viewportX - 0.65f) * screenWidth) - 70;
}

/// <summary>The gem stat summary and the first page's bonus rows.</summary>
public sealed class StatDetailPopup : BasePopup
{
    public GemStatSummaryContainer? gemSummary;
    public PageStatSummaryContainer? pageSummary;
    public GameObject? closeButton, backgroundButton;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // Both containers are built here because their Show methods fill existing views and create
        // none.
        gemSummary?.Create();
        pageSummary?.Create();
        if (closeButton is not null) UiKit2.OnClick(closeButton, () => HideWithSound());
        if (backgroundButton is not null) UiKit2.OnClick(backgroundButton, () => HideWithSound());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // Without a ShowStatDetailParameter there is no player or mode to show, so both summaries
        // keep their previous contents.
        if (parameter is not ShowStatDetailParameter p) return;
        gemSummary?.Show(p.Player, p.CombatMode);
        pageSummary?.Show(p.Player, p.CombatMode);
    }
}
