using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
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
                row.Name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (offsetRows) row.Transform.LocalPosition = row.Transform.LocalPosition with { Y = -k };
            }
        }
        created = true;
    }
}
