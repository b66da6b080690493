using KV.Core.Resources;

namespace KV.Core.UI;

/// <summary>What every row data class of a recycled list implements.</summary>
public interface WrapRowData
{
}

/// <summary>The row template and the number of row objects of a list.</summary>
public sealed class WrapListSetup(string path, int count)
{
    public string path { get; } = path;
    public int count { get; } = count;
    public int shownRows { get; private set; } = count;

    public WrapListSetup WithShownRows(int n)
    {
        shownRows = n;
        return this;
    }
}

/// <summary>The base of every row of a recycled list.</summary>
public abstract class BaseWrapContentRowView : View
{
    public int index;
    public WrapRowData? data;

    public void Bind(WrapRowData item, int at)
    {
        GameObject.SetActive(true);
        GameObject.Name = "Row " + at.ToString(System.Globalization.CultureInfo.InvariantCulture);
        index = at;
        data = item;
        OnBind(item, at);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        OnHidden();
    }

    protected abstract void OnBind(WrapRowData item, int at);

    protected abstract void OnHidden();
}

/// <summary>
/// Recycles a few row objects inside a clipped scroll view: a row that leaves one edge moves to the other and is
/// filled with the next index. <see cref="Init"/> must be called; nothing happens on its own.
/// </summary>
public class UIWrapContent2 : Behaviour
{
    public int itemSize = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    public bool hideInactive;
    public Action<GameObject, int>? onInitializeItem;
    public bool enableWrapContent = true;

    protected Transform mTrans = null!;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    protected bool mFirstTime = true;
    protected readonly List<Transform> mChildren = new();

    /// <summary>The managed rows in display order.</summary>
    public IReadOnlyList<Transform> Children => mChildren;

    public void Init()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        if (mScroll is not null && mPanel is not null)
        {
            mPanel.OnClipMove -= OnMove;
            mPanel.OnClipMove += OnMove;
        }
        mFirstTime = false;
    }

    protected virtual void OnMove(UIPanel panel)
    {
        if (enableWrapContent) WrapContent();
    }

    public void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        Collect();
        if (mHorizontal) mChildren.Sort(UIGrid.SortHorizontal);
        else mChildren.Sort(UIGrid.SortVertical);
        ResetChildPositions();
    }

    public void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        Collect();
        mChildren.Sort(UIGrid.SortByName);
        ResetChildPositions();
    }

    protected bool CacheScrollView()
    {
        mTrans = Transform;
        mPanel = GameObject.GetComponentInParent<UIPanel>(true);
        mScroll = mPanel?.GetComponent<UIScrollView>();
        if (mScroll is null) return false;
        if (mScroll.Movement == UIScrollMovement.Horizontal) mHorizontal = true;
        else if (mScroll.Movement == UIScrollMovement.Vertical) mHorizontal = false;
        else return false;
        return true;
    }

    private void Collect()
    {
        mChildren.Clear();
        foreach (var t in mTrans.Children)
        {
            if (hideInactive && !t.GameObject.ActiveInHierarchy) continue;
            mChildren.Add(t);
        }
    }

    protected virtual void ResetChildPositions()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            t.LocalPosition = mHorizontal ? new Vector3(i * itemSize, 0, 0) : new Vector3(0, -i * itemSize, 0);
            UpdateItem(t, i);
        }
    }

    public virtual void WrapContent()
    {
        if (mPanel is null || mChildren.Count == 0) return;
        float extents = itemSize * mChildren.Count * 0.5f;
        float span = extents * 2f;
        var corners = mPanel.WorldCorners;
        Span<Vector3> local = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) local[i] = mTrans.InverseTransformPoint(corners[i]);
        var center = Vector3.Lerp(local[0], local[2], 0.5f);
        int axis = mHorizontal ? 0 : 1;
        float lower = Axis(local[0], axis) - itemSize;
        float upper = Axis(local[2], axis) + itemSize;
        var clip = mPanel.ClipOffset;
        float clipAxis = mHorizontal ? clip.X : clip.Y;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var pos = t.LocalPosition;
            float d = Axis(pos, axis) - Axis(center, axis);
            if (d < -extents || d > extents)
            {
                var candidate = WithAxis(pos, axis, Axis(pos, axis) + (d < -extents ? span : -span));
                int real = (int)Math.Round(Axis(candidate, axis) / itemSize, MidpointRounding.ToEven);
                if (!mHorizontal) real = -real;
                if ((minIndex == maxIndex || (minIndex <= real && real <= maxIndex)) && CheckUpdateItem(t, real))
                {
                    t.LocalPosition = candidate;
                    UpdateItem(t, real);
                }
                d = Axis(candidate, axis) - Axis(center, axis);
            }
            else if (mFirstTime)
            {
                UpdateItem(t, i);
            }
            if (cullContent)
            {
                float dd = d + clipAxis - Axis(mTrans.LocalPosition, axis);
                if (UICamera.CurrentTouch.Pressed != t.GameObject) t.GameObject.SetActive(lower < dd && dd < upper);
            }
        }
        mScroll?.InvalidateBounds();
    }

    public virtual bool CheckUpdateItem(Transform row, int realIndex) => true;

    public virtual void UpdateItem(Transform row, int index) => onInitializeItem?.Invoke(row.GameObject, index);

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}

/// <summary>A recycled list on <see cref="UIWrapContent2"/>: rows made once from the setup's template, filled from the data.</summary>
public class BaseWrapContent2 : UIWrapContent2
{
    protected List<WrapRowData> data = new();
    protected bool rowsCreated;
    protected WrapListSetup? setup;

    public IReadOnlyList<WrapRowData> Data => data;

    /// <summary>The row views, inactive ones included.</summary>
    public List<BaseWrapContentRowView> Rows => GameObject.GetComponentsInChildren<BaseWrapContentRowView>(true);

    public virtual void Setup(List<WrapRowData> items, WrapListSetup? listSetup)
    {
        setup = listSetup;
        onInitializeItem = FillRow;
        minIndex = 0;
        maxIndex = items.Count;
        data = items;
        WrapRows.Create(this, setup, ref rowsCreated, offsetRows: false);
        Init();
        mScroll?.RestrictWithinBounds(true);
        mScroll?.ResetPosition();
        GetComponent<UIWidget>()?.UpdateAnchors();
    }

    // Rows without a data item stay hidden, also when culling would show them again.
    private readonly HashSet<GameObject> _empty = new();

    public override void WrapContent()
    {
        base.WrapContent();
        foreach (var row in _empty)
        {
            if (EngineObject.IsAlive(row) && row.ActiveSelf) row.SetActive(false);
        }
    }

    private void FillRow(GameObject row, int index)
    {
        var view = row.GetComponent<BaseWrapContentRowView>();
        if (view is null) return;
        if (index < 0 || index >= data.Count)
        {
            _empty.Add(row);
            view.Hide();
        }
        else
        {
            _empty.Remove(row);
            view.Bind(data[index], index);
        }
    }
}

internal static class WrapRows
{
    /// <summary>Make the list's rows once from its template: children "0", "1", … in creation order.</summary>
    public static void Create(Behaviour list, WrapListSetup? setup, ref bool created, bool offsetRows)
    {
        if (created || setup is null) return;
        var template = AssetLoader.GetTemplate(setup.path);
        if (template is null)
        {
            Log.Error("wrap content child path not found: " + setup.path);
        }
        else
        {
            for (int k = 0; k < setup.count; k++)
            {
                var row = UiTree.AddChild(list.GameObject, template);
                // Rows made after the screen was placed on its UI layer take that layer, so taps and drags reach them.
                row.SetLayerRecursively(list.GameObject.Layer);
                row.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (offsetRows) row.Transform.LocalPosition = row.Transform.LocalPosition with { Y = -k };
            }
        }
        created = true;
    }
}

/// <summary>Which end of a <see cref="BaseWrapContent"/> list may not recycle further (the end of the data was reached).</summary>
public enum WrapLock
{
    LEFT,
    RIGHT,
    TOP,
    BOTTOM,
    NONE,
}

/// <summary>
/// A recycled list on the toolkit's wrap content, in the game's extended form: in vertical lists a row that would
/// move is first offered to <see cref="CheckUpdateItem(int, WrapLock)"/> with the end it moves to, so the list
/// stops recycling at either end of its data; the row is then bound to the next index past that end.
/// </summary>
public class BaseWrapContent : UIWrapContent
{
    protected List<WrapRowData> data = new();
    protected bool rowsCreated;
    protected WrapListSetup? setup;
    public int firstIndex;
    public int lastIndex;
    public int visibleRows;
    protected List<BaseWrapContentRowView> rows = new();
    public WrapLock lockUpdateItem = WrapLock.TOP;

    // Rows hidden for want of data stay hidden when culling would show them again.
    private readonly HashSet<GameObject> _hidden = new();

    public List<WrapRowData> Data() => data;

    public IReadOnlyList<BaseWrapContentRowView> Rows => rows;

    public virtual void Setup(List<WrapRowData> items, WrapListSetup? listSetup)
    {
        setup = listSetup;
        WrapRows.Create(this, setup, ref rowsCreated, offsetRows: true);
        CacheScrollView();
        mScroll?.RestrictWithinBounds(true);
        data = items;
        rows = GameObject.GetComponentsInChildren<BaseWrapContentRowView>(true);
        _hidden.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Hidden rows take their place in the column too: the start step sorts every row by height, and a
            // hidden row left near the top would push the shown ones down and out of the window.
            row.Transform.LocalPosition = mHorizontal
                ? new System.Numerics.Vector3(ItemSize * i, 0, 0)
                : new System.Numerics.Vector3(0, -ItemSize * i, 0);
            if ((setup is not null && i > setup.shownRows - 1) || i >= data.Count)
            {
                row.Hide();
                _hidden.Add(row.GameObject);
                continue;
            }
            BindRow(row, i == 0 ? WrapLock.TOP : WrapLock.BOTTOM, i);
        }
        if (mHorizontal)
        {
            // A row across: the toolkit's plain recycling, each row moved to a place shows the item of that place,
            // and no row goes before the first item or past the last.
            MinIndex = 0;
            MaxIndex = Math.Max(0, data.Count - 1);
            OnInitializeItem = FillAt;
        }
        lockUpdateItem = WrapLock.TOP;
        mScroll?.ResetPosition();
        GetComponent<UIWidget>()?.UpdateAnchors();
        Start();
        firstIndex = 0;
        float height = mPanel?.FinalClipRegion.W ?? 0f;
        int quotient = (int)(height / ItemSize);
        visibleRows = quotient + (height > ItemSize * quotient ? 1 : 0);
    }

    private float FirstPosition()
    {
        float sum = 0;
        foreach (var t in mChildren) sum += t.LocalPosition.X;
        return sum;
    }

    // The start step (sort, wrap, follow the scroll view) also runs from every Setup.
    protected override void Start() => base.Start();

    protected void BindRow(BaseWrapContentRowView row, WrapLock pivot, int index)
    {
        row.Bind(data[index], index);
        if (pivot == WrapLock.BOTTOM)
        {
            firstIndex = index - visibleRows;
            lastIndex = index;
        }
        else if (pivot == WrapLock.TOP)
        {
            firstIndex = index;
            lastIndex = index + visibleRows;
        }
    }

    public virtual bool CheckUpdateItem(int childIndex, WrapLock pivot)
    {
        if (pivot == WrapLock.TOP && (firstIndex < 1 || lockUpdateItem == WrapLock.TOP))
        {
            lockUpdateItem = WrapLock.TOP;
            return false;
        }
        if (pivot == WrapLock.BOTTOM && (lastIndex >= data.Count - 1 || lockUpdateItem == WrapLock.BOTTOM))
        {
            lockUpdateItem = WrapLock.BOTTOM;
            return false;
        }
        lockUpdateItem = WrapLock.NONE;
        return true;
    }

    public virtual void UpdateItem(Transform row, int childIndex, WrapLock pivot)
    {
        base.UpdateItem(row, childIndex);
        var view = row.GameObject.GetComponent<BaseWrapContentRowView>();
        if (view is null) return;
        int index = pivot == WrapLock.BOTTOM ? lastIndex + 1 : firstIndex - 1;
        _hidden.Remove(row.GameObject);
        BindRow(view, pivot, index);
    }

    /// <summary>A row across the list shows the item of the place it was moved to, or hides past the data.</summary>
    private void FillAt(GameObject row, int childIndex, int realIndex)
    {
        if (row.GetComponent<BaseWrapContentRowView>() is not { } view) return;
        if (realIndex < 0 || realIndex >= data.Count)
        {
            view.Hide();
            _hidden.Add(row);
            return;
        }
        _hidden.Remove(row);
        if (!ReferenceEquals(view.data, data[realIndex]) || view.index != realIndex || !row.ActiveSelf) view.Bind(data[realIndex], realIndex);
    }

    /// <summary>The row that shows the item at <paramref name="index"/>, or none when no row shows it now.</summary>
    public BaseWrapContentRowView? RowOf(int index)
    {
        foreach (var row in rows)
            if (row.index == index && row.data is not null && !_hidden.Contains(row.GameObject)) return row;
        return null;
    }

    public override void WrapContent()
    {
        if (mHorizontal)
        {
            // A jump farther than the rows reach (the list opened at a far item) moves each row again until every row
            // stands around the window.
            for (int pass = 0; pass <= data.Count / Math.Max(1, mChildren.Count) + 1; pass++)
            {
                var before = FirstPosition();
                base.WrapContent();
                if (FirstPosition() == before) break;
            }
            return;
        }
        if (mPanel is null || mTrans is null || mChildren.Count == 0) return;
        float extents = ItemSize * mChildren.Count * 0.5f;
        float span = extents * 2f;
        var world = mPanel.WorldCorners;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        for (int i = 0; i < 4; i++) corners[i] = mTrans.InverseTransformPoint(world[i]);
        float center = (corners[0].Y + corners[2].Y) * 0.5f;
        float lower = corners[0].Y - ItemSize;
        float upper = corners[2].Y + ItemSize;
        var pressed = UICamera.CurrentTouch.Pressed;
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var pos = t.LocalPosition;
            float d = pos.Y - center;
            int childIndex = t.GetSiblingIndex();
            if (d < -extents)
            {
                // Below the window: it moves up to the top, showing the index before the first.
                if (CheckUpdateItem(childIndex, WrapLock.TOP))
                {
                    t.LocalPosition = pos with { Y = pos.Y + span };
                    UpdateItem(t, childIndex, WrapLock.TOP);
                }
            }
            else if (d > extents)
            {
                if (CheckUpdateItem(childIndex, WrapLock.BOTTOM))
                {
                    t.LocalPosition = pos with { Y = pos.Y - span };
                    UpdateItem(t, childIndex, WrapLock.BOTTOM);
                }
            }
            else if (mFirstTime)
            {
                base.UpdateItem(t, childIndex);
            }
            if (CullContent)
            {
                float at = t.LocalPosition.Y;
                bool isPressed = pressed is not null && pressed.Transform.IsChildOf(t);
                if (!isPressed) t.GameObject.SetActive(at > lower && at < upper && !_hidden.Contains(t.GameObject));
            }
        }
        mScroll?.InvalidateBounds();
    }
}
