using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: x, y is the bottom-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}

/// <summary>
/// The transform of a UI object: a rectangle placed against its parent's rectangle by anchors (fractions
/// of the parent's size), a pivot (a fraction of its own size), an anchored position (the pivot's offset
/// from the anchor point, in the canvas's reference units) and a size delta (its size beyond the span of
/// its anchors).
///
/// The local position stays the stored truth, so world moves (tweens, coin flights) and anchored-position
/// edits are the same thing seen two ways. When the parent's rectangle changes (a resize, a new size
/// delta), this rectangle keeps its anchored position: it re-places itself the next time it is read or
/// laid out.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _synced;
    private Transform? _syncedParent;
    private Rect _syncedParentRect;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { var ap = anchoredPosition; _anchorMin = value; anchoredPosition = ap; }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { var ap = anchoredPosition; _anchorMax = value; anchoredPosition = ap; }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { var ap = anchoredPosition; _pivot = value; anchoredPosition = ap; }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { var ap = anchoredPosition; _sizeDelta = value; anchoredPosition = ap; }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
        }
        set
        {
            Sync();
            var p = AnchorReference(ParentRect()) + value;
            var lp = LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = SizeIn(ParentRect());
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets every placement field at once (anchors both at <paramref name="anchor"/>).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPos, Vector2 size, Vector2? pivotValue = null)
    {
        _anchorMin = anchor; _anchorMax = anchor; _pivot = pivotValue ?? new Vector2(0.5f, 0.5f); _sizeDelta = size;
        anchoredPosition = anchoredPos;
    }

    /// <summary>Stretches the rectangle over its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Gives the rectangle this size along one axis (0 = x, 1 = y) whatever its anchors span.</summary>
    public void SetSize(int axis, float size)
    {
        var span = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) *
                   (axis == 0 ? ParentRect().width : ParentRect().height);
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned screen rectangle (pixels, origin bottom left) that holds this rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = rect;
            var p = Vector3.Transform(new Vector3(r.center, 0), LocalToWorld);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) lies inside the rectangle, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(screen, 0), inv);
        return rect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>Re-places this rectangle if its parent's rectangle changed since it was last placed.</summary>
    internal void Sync()
    {
        var p = Parent;
        if (!_synced || !ReferenceEquals(p, _syncedParent))
        {
            _synced = true;
            _syncedParent = p;
            _syncedParentRect = ParentRect();
            return;
        }
        var pr = ParentRect();
        if (pr == _syncedParentRect) return;
        var lp = LocalPosition;
        var ap = new Vector2(lp.X, lp.Y) - AnchorReference(_syncedParentRect);
        _syncedParentRect = pr;
        var np = AnchorReference(pr) + ap;
        if (np.X != lp.X || np.Y != lp.Y) LocalPosition = new Vector3(np.X, np.Y, lp.Z);
    }

    private Rect ParentRect() => Parent is RectTransform prt ? prt.rect : default;

    private Vector2 SizeIn(Rect parent) =>
        (_anchorMax - _anchorMin) * parent.size + _sizeDelta;

    /// <summary>Where, in the parent's local space, an anchored position of zero puts the pivot.</summary>
    private Vector2 AnchorReference(Rect parent)
    {
        var aMin = parent.min + _anchorMin * parent.size;
        var aMax = parent.min + _anchorMax * parent.size;
        return aMin + (aMax - aMin) * _pivot;
    }
}
