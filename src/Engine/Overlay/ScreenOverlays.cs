using System.Numerics;

namespace Engine;

/// <summary>
/// The overlays of one running game. Input asks here when a finger goes down: the topmost overlay under
/// it captures that finger until it lifts, and gets a tap when it lifts inside it again.
/// </summary>
public sealed class ScreenOverlays
{
    private readonly Runtime _rt;
    private readonly List<ScreenOverlay> _items = new();
    private readonly List<ScreenOverlay> _snapshot = new();
    private readonly ScreenOverlay?[] _captured = new ScreenOverlay?[2];
    private bool _dirty;

    internal ScreenOverlays(Runtime rt) { _rt = rt; }

    public void Add(ScreenOverlay overlay)
    {
        lock (_items)
        {
            if (_items.Contains(overlay)) return;
            _items.Add(overlay);
            _dirty = true;
        }
    }

    public void Remove(ScreenOverlay overlay)
    {
        lock (_items) _dirty |= _items.Remove(overlay);
    }

    /// <summary>Every overlay, bottom first (the order they are drawn in).</summary>
    public IReadOnlyList<ScreenOverlay> Items
    {
        get
        {
            lock (_items)
            {
                if (_dirty)
                {
                    _dirty = false;
                    _snapshot.Clear();
                    _snapshot.AddRange(_items);
                    // stable: equal orders keep the order they were added in
                    var sorted = _snapshot.Select((o, i) => (o, i)).OrderBy(p => p.o.Order).ThenBy(p => p.i).Select(p => p.o).ToList();
                    _snapshot.Clear();
                    _snapshot.AddRange(sorted);
                }
                return _snapshot;
            }
        }
    }

    /// <summary>The topmost overlay covering a window point (pixels from the top left), if any.</summary>
    public ScreenOverlay? HitTest(float x, float y)
    {
        var items = Items;
        int w = _rt.Device.ScreenWidth, h = _rt.Device.ScreenHeight;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Bounds(w, h).Contains(x, y)) return items[i];
        return null;
    }

    /// <summary>A finger went down at a point given from the bottom left: true when an overlay takes it.</summary>
    internal bool TryCapture(int finger, Vector2 bottomLeft)
    {
        // a service panel that takes every touch (a full-screen ad, a dialog) lies above the overlays
        if (_rt.FindSystem<OverlaySystem>() is { CapturesInput: true }) return false;
        var (x, y) = TopLeft(bottomLeft);
        var hit = HitTest(x, y);
        _captured[Math.Clamp(finger, 0, 1)] = hit;
        return hit is not null;
    }

    /// <summary>A captured finger lifted (or was cancelled).</summary>
    internal void Release(int finger, Vector2 bottomLeft, bool tap)
    {
        int i = Math.Clamp(finger, 0, 1);
        var owner = _captured[i];
        _captured[i] = null;
        if (owner is null || !tap) return;
        var (x, y) = TopLeft(bottomLeft);
        if (!owner.Bounds(_rt.Device.ScreenWidth, _rt.Device.ScreenHeight).Contains(x, y)) return;
        try { owner.OnTap(x, y); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private (float x, float y) TopLeft(Vector2 p) => (p.X, _rt.Device.ScreenHeight - p.Y);
}
