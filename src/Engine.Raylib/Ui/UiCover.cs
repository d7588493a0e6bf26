using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// The band at the bottom of the screen that the UI paints over with a solid colour this frame (the
/// strip behind the bottom banner): the world need not draw those rows, since whatever it drew there
/// would be covered pixel for pixel. Only a plain, untextured, fully opaque rectangle that spans the
/// whole width down to the bottom edge counts, unrotated and outside any mask, found by the same walk
/// the UI layer draws by (active canvases, their groups' alpha, a button's tint).
/// </summary>
public static class UiCover
{
    /// <summary>The first screen row (from the top) from which every row down to the bottom is covered,
    /// or <paramref name="height"/> when nothing covers the bottom. Lays the UI out first, as the UI
    /// layer does before it draws.</summary>
    public static int FirstCoveredRow(Runtime runtime, int width, int height)
    {
        var sys = runtime.FindSystem<UiSystem>();
        if (sys is null) return height;
        sys.Layout();
        int first = height;
        var order = sys.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.sceneObject, c.sceneObject, 1f, width, height, ref first);
        }
        return first;
    }

    private static void Walk(SceneObject so, SceneObject batchRoot, float alpha, int width, int height, ref int first)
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
            if (comps[i] is Image img && img.enabled && Covers(img, so, alpha, width, height) is int row && row < first) first = row;
        var ch = so.transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].sceneObject, batchRoot, alpha, width, height, ref first);
    }

    /// <summary>The first row the picture covers to the bottom edge across the whole width, if it is a
    /// solid rectangle that does.</summary>
    private static int? Covers(Image img, SceneObject so, float alpha, int width, int height)
    {
        if (img.GetType() != typeof(Image) || img.sprite is not null || img.type != ImageType.Simple) return null;
        if (so.transform is not RectTransform rt) return null;
        var tint = img.color;
        if (so.GetComponent<Button>() is { } b && ReferenceEquals(b.targetGraphic, img)) tint *= b.CurrentTint;
        tint.a *= alpha;
        if (tint.ToBytes().a != 255) return null;
        var m = rt.LocalToWorld;
        if (m.M12 != 0 || m.M21 != 0) return null;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return null;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        float left = MathF.Min(a.X, c.X), right = MathF.Max(a.X, c.X);
        // UI y runs up from the bottom; rows run down from the top
        float top = height - MathF.Max(a.Y, c.Y), bottom = height - MathF.Min(a.Y, c.Y);
        if (!(left <= 0 && right >= width && bottom >= height)) return null;
        // a row counts only when its pixel centres lie at least half a pixel inside the edge
        return Math.Max(0, (int)MathF.Ceiling(top));
    }
}
