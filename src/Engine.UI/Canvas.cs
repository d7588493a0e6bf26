using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay canvas. A root canvas lays out a portrait reference canvas of
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units over the window: it is scaled so the
/// whole reference area fits (the shorter fit of width and height), centred, and its rectangle grows along
/// the other axis to fill the window. A UI object's world position is then its screen position in pixels
/// (origin bottom left). Canvases draw in <see cref="sortingOrder"/>, higher on top; a canvas nested in
/// another draws as part of it unless <see cref="overrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int _sortingOrder;
    private bool _overrideSorting;
    internal int registrationIndex;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; UiSystem.FindCurrent()?.MarkOrderDirty(); }
    }

    public bool overrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; UiSystem.FindCurrent()?.MarkOrderDirty(); }
    }

    /// <summary>Screen pixels per reference unit of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no ancestor carries a canvas: this one owns the screen layout.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.Parent; t is not null; t = t.Parent)
                if (t.sceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Draws as a batch of its own (root canvases and nested ones that override sorting).</summary>
    internal bool DrawsSeparately => _overrideSorting || isRootCanvas;

    protected internal override void OnEnabled()
    {
        var sys = Runtime.Current.GetSystem<UiSystem>();
        sys.Register(this);
        if (!isRootCanvas) return;
        FitTo(Runtime.Current.Device.ScreenWidth, Runtime.Current.Device.ScreenHeight);
        // creation hooks below may read world positions before the frame's layout pass
        UiSystem.SyncTree(transform);
    }

    protected internal override void OnDisabled() => UiSystem.FindCurrent()?.Unregister(this);

    /// <summary>Lays the root canvas out over a window of the given size in pixels.</summary>
    internal void FitTo(int width, int height)
    {
        if (transform is not RectTransform rt || !isRootCanvas) return;
        if (width <= 0 || height <= 0) return;
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        scaleFactor = scale;
        var size = new Vector2(width / scale, height / scale);
        if (rt.sizeDelta != size || rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero)
        {
            rt.Place(Vector2.Zero, Vector2.Zero, size);
        }
        // the canvas may sit under a plain scene node; place it in world space whatever the parent
        var pos = new Vector3(width * 0.5f, height * 0.5f, 0);
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var s = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(rt.Position, pos) > 1e-8f) rt.Position = pos;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    /// <summary>The canvas that owns the drawing of <paramref name="so"/>: its nearest canvas that draws separately.</summary>
    public static Canvas? OwnerOf(SceneObject so)
    {
        for (var t = so.transform; t is not null; t = t.Parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c is not null && c.DrawsSeparately) return c;
        }
        return null;
    }
}

/// <summary>
/// Fades and locks a whole subtree: <see cref="alpha"/> multiplies the alpha of every graphic below,
/// <see cref="interactable"/> false disables every button and field below (they still catch the pointer,
/// so a locked panel keeps blocking what lies beneath), and <see cref="blocksRaycasts"/> false lets the
/// pointer through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Clamped to [0, 1]: overshooting fades (out-back) would otherwise go past either end.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, the groups above this one no longer apply below it.</summary>
    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of the groups over an object.</summary>
    public static float AlphaOver(SceneObject so)
    {
        float a = 1f;
        for (var t = so.transform; t is not null; t = t.Parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            a *= g._alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group over the object is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject so)
    {
        for (var t = so.transform; t is not null; t = t.Parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
