using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keeps the live canvases in draw order, lays them out over the window and routes the pointer
/// (finger 0) to the UI, early in each frame, before any per-frame hook runs.
///
/// Routing: the topmost hit-testable graphic under the pointer takes it (the last drawn of the highest
/// canvas), so a popup's full-screen dim mask blocks everything beneath it. The object that handles the
/// press is the nearest object from that graphic upwards with a pointer handler. A click is raised when
/// the release finds the same handler object under the pointer; every click handler on that object runs
/// (a button's own click and, beside it, any other click handler). Touches are not consumed: the game's
/// own touch reading sees the same finger.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _drawOrder = new(16);
    private bool _orderDirty = true;
    private int _nextIndex;

    private SceneObject? _pressTarget;
    private bool _pressing;
    private readonly PointerEventData _event = new();
    internal InputField? focusedField;

    private static readonly Comparison<Canvas> ByOrder = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    };

    public override int Order => SystemOrder.Ui;

    public static UiSystem? FindCurrent() => Runtime.HasCurrent ? Runtime.Current.FindSystem<UiSystem>() : null;

    /// <summary>The canvases that draw as batches, bottom first.</summary>
    public IReadOnlyList<Canvas> DrawOrder { get { EnsureOrder(); return _drawOrder; } }

    /// <summary>The object holding the press in progress, if any.</summary>
    public SceneObject? PressedObject => _pressing ? _pressTarget : null;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _nextIndex++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) _orderDirty = true;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _drawOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].DrawsSeparately) _drawOrder.Add(_canvases[i]);
        _drawOrder.Sort(ByOrder);
    }

    protected internal override void EarlyUpdate()
    {
        Layout();
        Route();
    }

    protected internal override void LateUpdate() => Layout();

    /// <summary>Fits the root canvases to the window and re-places rectangles whose parent changed size.</summary>
    public void Layout()
    {
        int w = runtime.Device.ScreenWidth, h = runtime.Device.ScreenHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isRootCanvas) continue;
            c.FitTo(w, h);
            SyncTree(c.transform);
        }
    }

    internal static void SyncTree(Transform t)
    {
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (c is RectTransform rt) rt.Sync();
            if (c.children.Count > 0) SyncTree(c);
        }
    }

    // ---- pointer ----------------------------------------------------------------------------

    private void Route()
    {
        var input = runtime.Input;
        int n = input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.fingerId != 0) continue;
            switch (touch.phase)
            {
                case TouchPhase.Began: Press(touch.position); break;
                case TouchPhase.Ended: Release(touch.position, click: true); break;
                case TouchPhase.Canceled: Release(touch.position, click: false); break;
            }
        }
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        var target = hit is null ? null : HandlerOf(hit.sceneObject);
        InputField.PressedElsewhere(this, target ?? hit?.sceneObject);
        _pressing = true;
        _pressTarget = target;
        if (target is null) return;
        Fill(pos, hit);
        _event.pressPosition = pos;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerDownHandler h && IsLiveHandler(comps[i]))
            {
                try { h.OnPointerDown(_event); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    private void Release(Vector2 pos, bool click)
    {
        if (!_pressing) return;
        _pressing = false;
        var target = _pressTarget;
        _pressTarget = null;
        if (target is null || target.IsDestroyed) return;
        var hit = Raycast(pos);
        Fill(pos, hit);
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerUpHandler h && IsLiveHandler(comps[i]))
            {
                try { h.OnPointerUp(_event); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
        if (!click || hit is null || !ReferenceEquals(HandlerOf(hit.sceneObject), target)) return;
        // a handler may add components or deactivate the object: walk a stable count
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerClickHandler h && IsLiveHandler(comps[i]))
            {
                try { h.OnPointerClick(_event); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    private void Fill(Vector2 pos, Graphic? hit)
    {
        _event.pointerId = 0;
        _event.position = pos;
        _event.pointerPress = _pressTarget;
        _event.hitGraphic = hit;
    }

    private static bool IsLiveHandler(Component c) =>
        c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed && c.sceneObject.ActiveInHierarchy;

    /// <summary>The nearest object from <paramref name="so"/> upwards with a live pointer handler.</summary>
    public static SceneObject? HandlerOf(SceneObject so)
    {
        for (var t = so.transform; t is not null; t = t.Parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is (IPointerClickHandler or IPointerDownHandler or IPointerUpHandler) && IsLiveHandler(c))
                    return t.sceneObject;
            }
            if (t.sceneObject.GetComponent<Canvas>() is { } cv && cv.DrawsSeparately) break;
        }
        return null;
    }

    /// <summary>The topmost hit-testable graphic under a screen point (pixels, origin bottom left).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureOrder();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            if (!canvas.isActiveAndEnabled) continue;
            Graphic? best = null;
            Visit(canvas.sceneObject, canvas.sceneObject, screenPoint, default, false, ref best);
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>True when a graphic of the UI lies under the screen point.</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    private static void Visit(SceneObject so, SceneObject batchRoot, Vector2 p, Rect clip, bool clipped, ref Graphic? best)
    {
        if (!so.ActiveSelf || so.IsDestroyed) return;
        if (!ReferenceEquals(so, batchRoot) && so.GetComponent<Canvas>() is { } nested && nested.DrawsSeparately) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { blocksRaycasts: false }) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && (!clipped || clip.Contains(p)) && g.HitTest(p))
                best = g;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Mask m && so.transform is RectTransform mrt)
            {
                var r = mrt.ScreenRect;
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
                break;
            }
        }
        var ch = so.transform.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].sceneObject, batchRoot, p, clip, clipped, ref best);
    }
}
