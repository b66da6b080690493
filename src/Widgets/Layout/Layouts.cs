/*
 * Positions child objects by writing their LocalPosition, in three ways: on fixed cells, in rows
 * and columns measured from content, and as a short set of rows recycled through a scroll view.
 * UIGrid and UITable lay out in Start, on a direct Reposition call, or at the next Update once
 * RepositionNow is set, and then invoke OnReposition. UITable and UIWrapContent borrow UIGrid's
 * comparers and its stable sort. UIWrapContent must first run one of its sort methods, which find
 * the panel and scroll view and collect the rows; WrapContent then works on that cached state
 * whenever the panel raises OnClipMove.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

public enum UIGridArrangement
{
    Horizontal,
    Vertical,
    /// <summary>
    /// Rounds each child to the nearest cell from where it already stands; sorting, pivot and
    /// MaxPerLine have no effect on the result.
    /// </summary>
    CellSnap,
}

public enum UIGridSorting
{
    /// <summary>
    /// Children keep the order they have under the parent.
    /// </summary>
    None,
    Alphabetic,
    Horizontal,
    Vertical,
    /// <summary>
    /// Uses OnCustomSort; while that is null the children stay in parent order, as with None.
    /// </summary>
    Custom,
}

/// <summary>Places its children on a grid of fixed cells, line by line, from its pivot corner.</summary>
public sealed class UIGrid : Behaviour
{
    public UIGridArrangement Arrangement { get; set; } = UIGridArrangement.Horizontal;
    public UIGridSorting Sorting { get; set; }
    public UIPivot Pivot { get; set; } = UIPivot.TopLeft;

    /// <summary>Cells per line (0: a single line).</summary>
    public int MaxPerLine { get; set; }

    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;
    public bool HideInactive { get; set; } = true;

    /// <summary>Lay out at the next update.</summary>
    public bool RepositionNow { get; set; }

    public Comparison<Transform>? OnCustomSort { get; set; }
    public Action? OnReposition;

    public static int SortByName(Transform a, Transform b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name);
    public static int SortHorizontal(Transform a, Transform b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X);
    /// <summary>
    /// The operands are swapped because y points up: the child with the larger y comes first, which
    /// reads top to bottom.
    /// </summary>
    public static int SortVertical(Transform a, Transform b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y);

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (!RepositionNow) return;
        // Cleared before the layout runs, so an OnReposition handler that sets it again gets
        // another pass at the next update.
        RepositionNow = false;
        Reposition();
    }

    /// <summary>The children that take part, in layout order.</summary>
    public List<Transform> GetChildList() => FillChildList(new List<Transform>());

    private readonly List<Transform> _layoutChildren = new();
    /// <summary>
    /// Grows when there are more children and never shrinks, so it can be longer than the child
    /// list; loops over it must stop at the list's count.
    /// </summary>
    private Vector2[] _layoutPositions = Array.Empty<Vector2>();

    private List<Transform> FillChildList(List<Transform> list)
    {
        list.Clear();
        foreach (var c in Transform.Children)
        {
            // Tests the child's own flag, not its state in the hierarchy, so a layout under an
            // inactive parent still counts its children.
            if (!HideInactive || c.GameObject.ActiveSelf) list.Add(c);
        }
        Comparison<Transform>? sort = Sorting switch
        {
            UIGridSorting.Alphabetic => SortByName,
            UIGridSorting.Horizontal => SortHorizontal,
            UIGridSorting.Vertical => SortVertical,
            UIGridSorting.Custom => OnCustomSort,
            _ => null,
        };
        if (sort is not null) StableSort(list, sort);
        return list;
    }

    /// <summary>
    /// List.Sort does not keep equal items in order, so each item carries its old index as a
    /// tie-break. Without it, children with the same name or coordinate could swap places from one
    /// layout to the next.
    /// </summary>
    internal static void StableSort(List<Transform> list, Comparison<Transform> cmp)
    {
        var indexed = list.Select((t, i) => (t, i)).ToList();
        indexed.Sort((a, b) =>
        {
            int c = cmp(a.t, b.t);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
    }

    public void Reposition()
    {
        // Laid out again every time the panel refreshes: the child list and positions are kept between calls.
        var list = FillChildList(_layoutChildren);
        if (Arrangement == UIGridArrangement.CellSnap)
        {
            foreach (var t in list)
            {
                var p = t.LocalPosition;
                // With a cell width of 200, x = 290 gives 1.45, rounds to 1 and lands on 200. A
                // cell size of zero or less leaves that axis alone, which also avoids dividing by
                // zero.
                t.LocalPosition = new Vector3(CellWidth > 0 ? MathF.Round(p.X / CellWidth) * CellWidth : p.X,
                    CellHeight > 0 ? MathF.Round(p.Y / CellHeight) * CellHeight : p.Y, p.Z);
            }
            list.Clear();
            OnReposition?.Invoke();
            return;
        }
        int x = 0, y = 0, maxX = 0, maxY = 0;
        if (_layoutPositions.Length < list.Count) _layoutPositions = new Vector2[list.Count];
        var positions = _layoutPositions;
        for (int i = 0; i < list.Count; i++)
        {
            // Here x counts along the line and y counts lines, whichever way the lines run. With
            // MaxPerLine 3 and cells of 200, the fourth child has x = 0, y = 1: (0, -200) when
            // Horizontal, (200, 0) when Vertical.
            positions[i] = Arrangement == UIGridArrangement.Horizontal
                ? new Vector2(CellWidth * x, -CellHeight * y)
                : new Vector2(CellWidth * y, -CellHeight * x);
            // Both maxima are the last column and row index in use, not counts, so the pivot shift
            // below spans the distance between the outermost children's positions.
            maxX = Math.Max(maxX, Arrangement == UIGridArrangement.Horizontal ? x : y);
            maxY = Math.Max(maxY, Arrangement == UIGridArrangement.Horizontal ? y : x);
            // With MaxPerLine at 0 the second test fails, so the line never breaks.
            if (++x >= MaxPerLine && MaxPerLine > 0)
            {
                x = 0;
                y++;
            }
        }
        var po = UIPivots.Offset(Pivot);
        // Cells were placed rightwards and downwards from (0, 0), so a top-left pivot needs no
        // shift. With three columns of 200 and a centred pivot, fx = -0.5 * 2 * 200 = -200, which
        // turns 0, 200, 400 into -200, 0, 200.
        float fx = -po.X * maxX * CellWidth;
        float fy = (1f - po.Y) * maxY * CellHeight;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.LocalPosition = new Vector3(positions[i].X + fx, positions[i].Y + fy, t.LocalPosition.Z);
        }
        // Emptied before the callback, so the kept list holds no references to children between
        // layouts and a handler may call Reposition again.
        list.Clear();
        OnReposition?.Invoke();
    }
}

public enum UITableDirection
{
    Down,
    Up,
}

/// <summary>Lays its children out in rows and columns sized by their widget bounds, with padding.</summary>
public sealed class UITable : Behaviour
{
    /// <summary>Children per row (0: everything in one row).</summary>
    public int Columns { get; set; }

    public UITableDirection Direction { get; set; } = UITableDirection.Down;
    public UIGridSorting Sorting { get; set; }
    public UIPivot Pivot { get; set; } = UIPivot.TopLeft;
    public UIPivot CellAlignment { get; set; } = UIPivot.TopLeft;
    public bool HideInactive { get; set; } = true;
    public Vector2 Padding { get; set; }
    public bool RepositionNow { get; set; }
    public Comparison<Transform>? OnCustomSort { get; set; }
    public Action? OnReposition;

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        foreach (var c in Transform.Children)
        {
            if (!HideInactive || c.GameObject.ActiveSelf) list.Add(c);
        }
        Comparison<Transform>? sort = Sorting switch
        {
            UIGridSorting.Alphabetic => UIGrid.SortByName,
            UIGridSorting.Horizontal => UIGrid.SortHorizontal,
            UIGridSorting.Vertical => UIGrid.SortVertical,
            UIGridSorting.Custom => OnCustomSort,
            _ => null,
        };
        if (sort is not null) UIGrid.StableSort(list, sort);
        return list;
    }

    public void Reposition()
    {
        var children = GetChildList();
        int n = children.Count;
        if (n == 0)
        {
            // Listeners are told even when there is nothing to place.
            OnReposition?.Invoke();
            return;
        }
        int cols = Columns > 0 ? Columns : n;
        // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows, the last one
        // partly filled.
        int rows = (n + cols - 1) / cols;
        var bounds = new UIBounds[n];
        var colW = new float[cols];
        var rowH = new float[rows];
        // Everything is measured before anything is placed, because a column's width depends on
        // its widest child in all rows.
        for (int i = 0; i < n; i++)
        {
            var b = UIMath.CalculateRelativeWidgetBounds(children[i], children[i], !HideInactive);
            bounds[i] = b;
            colW[i % cols] = Math.Max(colW[i % cols], b.Size.X);
            rowH[i / cols] = Math.Max(rowH[i / cols], b.Size.Y);
        }
        var align = UIPivots.Offset(CellAlignment);
        float totalW = 0, totalH = 0;
        foreach (var w in colW) totalW += w + Padding.X * 2;
        foreach (var h in rowH) totalH += h + Padding.Y * 2;

        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= n) break;
                var b = bounds[i];
                var t = children[i];
                // Spare room in the cell is shared out by the alignment: a child 80 wide in a
                // column of 120, centred, starts (120 - 80) * 0.5 = 20 after the padding.
                float cellX = x + Padding.X + (colW[c] - b.Size.X) * align.X;
                float cellTop = y + Padding.Y + (rowH[r] - b.Size.Y) * (1f - align.Y);
                // Subtracting the bounds' minimum puts the content's left edge on cellX, wherever
                // the child's own origin lies within its content.
                float px = cellX - b.Min.X;
                // Downwards, the content's top edge lands on -cellTop; upwards, its bottom edge
                // lands on cellTop.
                float py = Direction == UITableDirection.Down ? -cellTop - b.Max.Y : cellTop - b.Min.Y;
                t.LocalPosition = new Vector3(px, py, t.LocalPosition.Z);
                x += colW[c] + Padding.X * 2;
            }
            y += rowH[r] + Padding.Y * 2;
        }
        var po = UIPivots.Offset(Pivot);
        float fx = -po.X * totalW;
        // Before this shift the table covers 0 to -totalH when it runs down and 0 to totalH when
        // it runs up, hence the two formulas. A top pivot needs no shift for Down, a bottom pivot
        // none for Up.
        float fy = Direction == UITableDirection.Down ? (1f - po.Y) * totalH : -po.Y * totalH;
        if (fx != 0 || fy != 0)
        {
            foreach (var t in children) t.LocalPosition += new Vector3(fx, fy, 0);
        }
        OnReposition?.Invoke();
    }
}

/// <summary>
/// Recycles a few rows inside a scroll view: a row that leaves one end moves to the other and is filled with
/// the next index. Real indexes count from 0 along the list (rightwards, or downwards for vertical lists) and are
/// limited to <see cref="MinIndex"/>..<see cref="MaxIndex"/> unless the two are equal.
/// </summary>
public class UIWrapContent : Behaviour
{
    public delegate void InitializeItem(GameObject go, int wrapIndex, int realIndex);

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    /// <summary>
    /// True until Start ends; it makes the first WrapContent also fill rows that did not need to
    /// move.
    /// </summary>
    protected bool mFirstTime = true;
    protected readonly List<Transform> mChildren = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private Action<UIPanel>? _onMove;

    /// <summary>
    /// Spacing between rows along the scroll axis. It also divides positions to get real indexes,
    /// so it must not be zero.
    /// </summary>
    public int ItemSize { get; set; } = 100;
    public bool CullContent { get; set; } = true;
    public int MinIndex { get; set; }
    public int MaxIndex { get; set; }
    public bool HideInactive { get; set; }

    /// <summary>Fill a row: its object, its position among the rows, and the list index it now shows.</summary>
    public InitializeItem? OnInitializeItem;

    public IReadOnlyList<Transform> Children => mChildren;

    protected override void Start()
    {
        // Has to come first: it sets mPanel, mScroll and mChildren. If it finds no usable scroll
        // view, mChildren stays empty and WrapContent returns at once.
        SortBasedOnScrollMovement();
        WrapContent();
        if (mScroll is not null && mPanel is not null)
        {
            _onMove ??= OnMove;
            // Removing a handler that is not there does nothing, so this pair leaves exactly one
            // subscription.
            mPanel.OnClipMove -= _onMove;
            mPanel.OnClipMove += _onMove;
        }
        mFirstTime = false;
    }

    protected override void OnDestroy()
    {
        // Without this the panel would keep a reference to this object and go on calling it after
        // it is destroyed.
        if (mPanel is not null && _onMove is not null) mPanel.OnClipMove -= _onMove;
    }

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>
    /// Returns false when there is no panel above, no scroll view on that panel, or a movement that
    /// is neither purely horizontal nor purely vertical. The sort methods then leave the rows as
    /// they were.
    /// </summary>
    public bool CacheScrollView()
    {
        mTrans = Transform;
        mPanel = GetComponentInParent<UIPanel>(true);
        mScroll = mPanel?.GetComponent<UIScrollView>();
        if (mScroll is null) return false;
        if (mScroll.Movement == UIScrollMovement.Horizontal) mHorizontal = true;
        else if (mScroll.Movement == UIScrollMovement.Vertical) mHorizontal = false;
        else return false;
        return true;
    }

    /// <summary>
    /// Current positions only decide the order; they are then overwritten, so calling this later
    /// takes the list back to real indexes 0 to count - 1.
    /// </summary>
    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        UIGrid.StableSort(mChildren, mHorizontal ? UIGrid.SortHorizontal : UIGrid.SortVertical);
        ResetChildPositions();
    }

    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        UIGrid.StableSort(mChildren, UIGrid.SortByName);
        ResetChildPositions();
    }

    private void CollectChildren()
    {
        mChildren.Clear();
        foreach (var c in mTrans!.Children)
        {
            if (HideInactive && !c.GameObject.ActiveInHierarchy) continue;
            mChildren.Add(c);
        }
    }

    protected virtual void ResetChildPositions()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            // Sets the spacing that RealIndex relies on: row i stands at i * ItemSize to the
            // right, or the same distance down.
            t.LocalPosition = mHorizontal ? new Vector3(i * ItemSize, 0, 0) : new Vector3(0, -i * ItemSize, 0);
            UpdateItem(t, i);
        }
    }

    /// <summary>
    /// A row's position is the only record of its list index. With ItemSize 100 in a vertical list,
    /// y = -300 gives 3 and y = 100 gives -1; rounding absorbs small float errors.
    /// </summary>
    private int RealIndex(Vector3 pos) => mHorizontal
        ? (int)MathF.Round(pos.X / ItemSize, MidpointRounding.ToEven)
        : (int)MathF.Round(-pos.Y / ItemSize, MidpointRounding.ToEven);

    /// <summary>
    /// Both ends are included: limits 0 and 9 accept 9 and refuse 10 and -1. Equal limits, as by
    /// default, accept every index, negative ones too.
    /// </summary>
    private bool InRange(int real) => MinIndex == MaxIndex || (MinIndex <= real && real <= MaxIndex);

    /// <summary>Move rows that left the view by more than half the list to the other end and refill them.</summary>
    public virtual void WrapContent()
    {
        if (mPanel is null || mTrans is null || mChildren.Count == 0) return;
        // Half the length of all rows together. With 5 rows of 100, extents is 250 and span 500;
        // when the view's centre is at x = 560, the row at 300 is 260 behind, so it moves to 800
        // and its real index goes from 3 to 8.
        float extents = ItemSize * mChildren.Count * 0.5f;
        float span = extents * 2f;
        var world = mPanel.WorldCorners;
        var inv = mTrans.WorldToLocalMatrix;
        // Brings the panel's corners into the space of the rows' LocalPosition, so that the two
        // can be compared.
        for (int i = 0; i < 4; i++) _corners[i] = Vector3.Transform(world[i], inv);
        var center = (_corners[0] + _corners[2]) * 0.5f;
        var pressed = UISystem.Current.Touch.Pressed;
        int axis = mHorizontal ? 0 : 1;
        // The window is widened by one row at each end, so a row is switched on before it scrolls
        // into sight.
        float lower = Axis(_corners[0], axis) - ItemSize;
        float upper = Axis(_corners[2], axis) + ItemSize;

        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var pos = t.LocalPosition;
            float d = Axis(pos, axis) - Axis(center, axis);
            if (d < -extents || d > extents)
            {
                var candidate = pos;
                if (axis == 0) candidate.X += d < 0 ? span : -span;
                else candidate.Y += d < 0 ? span : -span;
                int real = RealIndex(candidate);
                // The range is tested first, so CheckUpdateItem only sees indexes within the
                // limits. A refused row keeps its place and content, which is how the list stops
                // at its ends.
                if (InRange(real) && CheckUpdateItem(t, real))
                {
                    // Must precede UpdateItem, which works out the real index from the row's
                    // position.
                    t.LocalPosition = candidate;
                    UpdateItem(t, i);
                }
                d = Axis(candidate, axis) - Axis(center, axis);
            }
            else if (mFirstTime)
            {
                // ResetChildPositions has already filled these rows during Start, so the handler
                // can be called twice for the same row and index.
                UpdateItem(t, i);
            }
            if (CullContent)
            {
                // Rows more than one item outside the clipped window are switched off.
                float at = Axis(t.LocalPosition, axis);
                // A row that holds the pressed object keeps its active state, so it is not
                // switched off in the middle of a press or drag.
                bool isPressed = pressed is not null && pressed.Transform.IsChildOf(t);
                if (!isPressed) t.GameObject.SetActive(at > lower && at < upper);
            }
        }
        mScroll?.InvalidateBounds();
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>A veto on recycling a row to a real index.</summary>
    protected virtual bool CheckUpdateItem(Transform item, int realIndex) => true;

    /// <summary>
    /// The index passed in is the row's fixed slot in mChildren, which stays the same as the row is
    /// recycled; only the real index changes.
    /// </summary>
    protected virtual void UpdateItem(Transform item, int index)
    {
        if (OnInitializeItem is null) return;
        OnInitializeItem(item.GameObject, index, RealIndex(item.LocalPosition));
    }
}

