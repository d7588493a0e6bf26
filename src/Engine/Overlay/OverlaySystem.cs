namespace Engine;

/// <summary>
/// The panels above the game (<see cref="OverlayPanel"/>). Runs before the UI's pointer events and
/// also while the application is paused: while a panel that captures input is up, the game sees no
/// touches or keys, and a touch that begins on a panel goes to its button or to the panel.
/// The window host's overlay layer draws <see cref="Panels"/> in order.
/// </summary>
public sealed class OverlaySystem : EngineSystem, IRunsWhilePaused
{
    private readonly List<OverlayPanel> _panels = new();
    private OverlayPanel[] _snapshot = [];
    private bool _dirty;

    public override int Order => SystemOrder.Overlay;

    /// <summary>The panels, lowest first. Read from the game thread only.</summary>
    public IReadOnlyList<OverlayPanel> Panels
    {
        get
        {
            if (_dirty)
            {
                _snapshot = _panels.OrderBy(p => p.Order).ToArray();
                _dirty = false;
            }
            return _snapshot;
        }
    }

    public bool CapturesInput
    {
        get
        {
            foreach (var p in _panels)
                if (p.CapturesInput) return true;
            return false;
        }
    }

    public void Show(OverlayPanel panel)
    {
        if (_panels.Contains(panel)) return;
        _panels.Add(panel);
        _dirty = true;
    }

    public void Hide(OverlayPanel panel)
    {
        if (_panels.Remove(panel)) _dirty = true;
    }

    public bool IsShown(OverlayPanel panel) => _panels.Contains(panel);

    protected internal override void EarlyUpdate()
    {
        if (_panels.Count == 0) return;
        var input = runtime.Input;
        if (CapturesInput) input.Blocked = true;
        for (int i = 0; i < input.RawTouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            float w = Math.Max(1, runtime.Device.ScreenWidth), h = Math.Max(1, runtime.Device.ScreenHeight);
            Tap(t.position.X / w, 1f - t.position.Y / h);
        }
    }

    /// <summary>A tap at a point in fractions of the window from the top left.</summary>
    public void Tap(float fx, float fy)
    {
        var panels = Panels;
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var p = panels[i];
            if (!p.Contains(fx, fy)) continue;
            var b = p.Button;
            if (b is not null && b.Visible)
            {
                float bx = p.X + b.X * p.Width, by = p.Y + b.Y * p.Height;
                if (fx >= bx && fx <= bx + b.Width * p.Width && fy >= by && fy <= by + b.Height * p.Height)
                {
                    MainThreadQueue.RunSafely(() => b.OnClick?.Invoke());
                    return;
                }
            }
            if (p.OnTap is { } tap) MainThreadQueue.RunSafely(tap);
            return;
        }
    }
}
