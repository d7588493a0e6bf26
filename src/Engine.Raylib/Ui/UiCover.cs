using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// The bands at the top and the bottom of the screen that the UI paints over with a solid colour this
/// frame (the strip behind the bottom banner, the black beyond the scope's picture): the world need not
/// draw those rows, since whatever it drew there would be covered pixel for pixel. Only a plain,
/// untextured, fully opaque rectangle that spans the whole width from the top or down to the bottom
/// edge counts, unrotated and outside any mask, found by the same walk the UI layer draws by (active
/// canvases, their groups' alpha, a button's tint).
/// </summary>
public static class UiCover
{
    /// <summary>UI layers loaded and drawing: without one, nothing paints the bands, so the world
    /// draws every row.</summary>
    internal static int Painters;

    /// <summary>The screen rows (from the top) the UI leaves showing: every row above
    /// <paramref name="first"/> and from <paramref name="end"/> down is covered (0 and
    /// <paramref name="height"/> when nothing is). Lays the UI out first, as the UI layer does before
    /// it draws.</summary>
    public static void OpenRows(Runtime runtime, int width, int height, out int first, out int end)
    {
        first = 0; end = height;
        var sys = runtime.FindSystem<UiSystem>();
        if (sys is null || Painters <= 0) return;
        sys.Layout();
        var order = sys.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.sceneObject, c.sceneObject, 1f, width, height, ref first, ref end);
        }
        if (first > end) first = end;
    }

    private static void Walk(SceneObject so, SceneObject batchRoot, float alpha, int width, int height, ref int first, ref int end)
    {
        if (!so.ActiveSelf || so.IsDestroyed) return;
        if (!ReferenceEquals(so, batchRoot) && so.GetComponent<Canvas>() is { } nested && nested.DrawsSeparately) return;
        var comps = so.Components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask:
                    masked = true;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        // what lies under a mask is cut to it; a mask's own picture is left to the layer too
        if (masked) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image img && img.enabled) Cover(img, so, alpha, width, height, ref first, ref end);
        var ch = so.transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].sceneObject, batchRoot, alpha, width, height, ref first, ref end);
    }

    /// <summary>Widens the covered bands by the picture, if it is a solid rectangle across the whole
    /// width from the top or down to the bottom edge.</summary>
    private static void Cover(Image img, SceneObject so, float alpha, int width, int height, ref int first, ref int end)
    {
        if (img.GetType() != typeof(Image) || img.sprite is not null || img.type != ImageType.Simple) return;
        if (so.transform is not RectTransform rt) return;
        var tint = img.color;
        if (so.GetComponent<Button>() is { } b && ReferenceEquals(b.targetGraphic, img)) tint *= b.CurrentTint;
        tint.a *= alpha;
        if (tint.ToBytes().a != 255) return;
        var m = rt.LocalToWorld;
        if (m.M12 != 0 || m.M21 != 0) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        float left = MathF.Min(a.X, c.X), right = MathF.Max(a.X, c.X);
        if (!(left <= 0 && right >= width)) return;
        // UI y runs up from the bottom; rows run down from the top. A row counts only when its pixel
        // centres lie at least half a pixel inside the edge.
        float top = height - MathF.Max(a.Y, c.Y), bottom = height - MathF.Min(a.Y, c.Y);
        if (bottom >= height) end = Math.Min(end, Math.Max(0, (int)MathF.Ceiling(top)));
        if (top <= 0) first = Math.Max(first, Math.Min(height, (int)MathF.Floor(bottom)));
    }
}
