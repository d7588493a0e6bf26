/*
 * Turns the engine's laid-out UI tree into batched raylib quads, text calls and scissor changes.
 * Load must run before Draw does anything; Draw then walks each canvas through DrawNode, which
 * passes opacity and clip down by value, and DrawGraphic and DrawContent pick the routine for each
 * graphic. Images, raw images and the gift rig end in Quad, radial fills go through Vert, and text
 * goes through Layout and then raylib's own text call. Engine coordinates run upwards from the
 * bottom and screen rows downwards, so positions are flipped with the screen height that Draw
 * stores first. A cache entry per graphic, checked against its version, keeps the cut-out flag and
 * the text layout between frames.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using ETexture = Engine.Texture;
using Rect = Engine.UI.Rect;
using Image = Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws the canvases over the 3D view, lowest sorting order first, each canvas's tree in hierarchy
/// order (later siblings on top). Images (simple, 9-sliced, filled horizontally, vertically or radially),
/// raw images (render targets flipped upright), texts, masks (a scissor rectangle, intersected when
/// nested) and cut-outs (an image whose render material has "_StencilComp" 6 is drawn in the bands around
/// its parent mask's rectangle, that is, only outside it). Everything a frame needs is cached on the
/// graphics' versions, so a steady frame allocates nothing.
/// </summary>
public sealed class UiLayer : IRaylibLayer
{
    /// <summary>
    /// The mode that both Quad and DrawRadial hand to Rlgl.Begin; sharing one mode keeps a pie fill
    /// from breaking the batch.
    /// </summary>
    private const int Quads = 7;

    public int Order => RaylibLayers.Ui;

    private readonly UiFonts _fonts = new();

    /// <summary>A layer made before the window opens already looks its fonts up meanwhile.</summary>
    public UiLayer() => _fonts.BeginLookup();
    /// <summary>
    /// The keys hold the graphics themselves, so an entry for a destroyed graphic stays until
    /// PruneCache takes it out.
    /// </summary>
    private readonly Dictionary<Graphic, GraphicCache> _cache = new(256);
    private readonly List<Graphic> _stale = new();
    /// <summary>
    /// Set at the start of each Draw and read by everything below it: the height flips y, and both
    /// sizes bound a cut-out that has no outer mask.
    /// </summary>
    private int _screenH, _screenW;
    private ETexture? _white;
    private long _frames;
    private bool _loaded;

    /// <summary>
    /// Holds two separately checked results: cutout is valid for version, and the text fields are
    /// valid for layoutWidth together with fontGeneration. The -1 values mark a result as not yet
    /// made.
    /// </summary>
    private sealed class GraphicCache
    {
        public int version = -1;
        public int fontGeneration = -1;
        public float layoutWidth = -1;
        public bool cutout;
        // text layout
        public int[] codepoints = new int[16];
        /// <summary>
        /// Only the first count entries of codepoints are valid, because the array is kept and may
        /// be longer than the current text.
        /// </summary>
        public int count;
        /// <summary>
        /// The three line arrays run in parallel and only the first lines entries count. Starts and
        /// lengths index codepoints; widths are in the font's base units, so a change of scale
        /// needs no new layout.
        /// </summary>
        public int[] lineStart = new int[2];
        public int[] lineLength = new int[2];
        public float[] lineWidth = new float[2];
        public int lines;
    }

    /// <summary>
    /// _loaded is set only after the fonts and the white texture are in place, so if either step
    /// throws, Draw and Unload both return at once.
    /// </summary>
    public void Load(Runtime runtime)
    {
        _fonts.Load();
        _white = Sprites.White.texture;
        _loaded = true;
        Interlocked.Increment(ref UiCover.Painters);
    }

    /// <summary>
    /// The _loaded test makes a second call harmless: the painter count goes down once for a load,
    /// and the shared fonts are let go once.
    /// </summary>
    public void Unload()
    {
        if (!_loaded) return;
        _fonts.Unload();
        _loaded = false;
        Interlocked.Decrement(ref UiCover.Painters);
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!_loaded) return;
        var sys = runtime.FindSystem<UiSystem>();
        if (sys is null) return;
        _screenW = width; _screenH = height;
        // Must come before any text is drawn: a reload moves the fonts' Generation, and DrawText
        // compares that to decide whether its cached lines still hold.
        _fonts.Refresh();
        sys.Layout();
        // Culling changes at once while quads wait in the batch, so what earlier layers queued is
        // flushed under their own state first. Culling has to be off here because clockwise and
        // counterclockwise pies wind their corners in opposite directions, as do mirrored
        // transforms.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var order = sys.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.isActiveAndEnabled) continue;
            DrawNode(c.sceneObject, c.sceneObject, 1f, default, false, default, false);
        }
        // Flushes the UI's own quads while culling is still off, then restores it for whatever
        // draws next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Sweeps on every 600th drawn frame, about every ten seconds at 60 frames a second, so the
        // scan of the whole cache stays rare.
        if (++_frames % 600 == 0) PruneCache();
    }

    private void PruneCache()
    {
        // The destroyed keys are gathered first and removed afterwards, so the dictionary is not
        // changed while it is being walked. The list is reused between sweeps.
        _stale.Clear();
        foreach (var kv in _cache) if (kv.Key.IsDestroyed) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++) _cache.Remove(_stale[i]);
    }

    // ---- the tree ---------------------------------------------------------------------------------

    private void DrawNode(SceneObject so, SceneObject batchRoot, float alpha, Rect clip, bool clipped, Rect outer, bool outerClipped)
    {
        // Returning here drops the whole subtree, not just this object.
        if (!so.ActiveSelf || so.IsDestroyed) return;
        // A nested canvas that draws separately is left out of its parent's walk. The comparison
        // with batchRoot keeps a canvas from rejecting itself when it is the start of the walk.
        if (!ReferenceEquals(so, batchRoot) && so.GetComponent<Canvas>() is { } nested && nested.DrawsSeparately) return;
        var comps = so.Components;
        Mask? mask = null;
        // Groups and masks are read before any graphic is drawn, so their place in the component
        // list does not matter. Alpha is a by-value parameter, so a group affects this object and
        // its descendants but not its siblings: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner
        // group ignores its parents.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0.001f) return;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            // A mask with showMaskGraphic off hides the graphics on its own object only; its
            // rectangle still clips the children below.
            if (mask is not null && !mask.showMaskGraphic) continue;
            DrawGraphic(g, so, alpha, clip, clipped, outer, outerClipped);
        }

        // The scissor starts after this object's own graphics, so a mask clips its children and
        // not itself. The clip in force until now is kept as outer, since cut-out children need to
        // know how far they may draw. Nested masks intersect: 0 to 100 with 50 to 150 leaves 50 to
        // 100.
        if (mask is not null && so.transform is RectTransform mrt)
        {
            outer = clip; outerClipped = clipped;
            var r = mrt.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            ApplyScissor(clip, true);
        }
        var ch = so.transform.Children;
        for (int i = 0; i < ch.Count; i++)
            DrawNode(ch[i].sceneObject, batchRoot, alpha, clip, clipped, outer, outerClipped);
        // The branch above left the clip from before this mask in outer, so the siblings that
        // follow are drawn under it again.
        if (mask is not null) ApplyScissor(outer, outerClipped);
    }

    /// <summary>
    /// Converts a y-up rectangle to raylib's top-left scissor: on a 720 high screen, y from 100 to
    /// 300 becomes y 420 with height 200. Negative sizes become 0, so an empty intersection shows
    /// nothing. Starting or ending scissor mode flushes the batch, so quads already queued keep the
    /// old clip.
    /// </summary>
    private void ApplyScissor(Rect r, bool on)
    {
        if (!on) { Raylib_cs.Raylib.EndScissorMode(); return; }
        int x = (int)MathF.Floor(r.xMin), y = (int)MathF.Floor(_screenH - r.yMax);
        int w = Math.Max(0, (int)MathF.Ceiling(r.width)), h = Math.Max(0, (int)MathF.Ceiling(r.height));
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    private GraphicCache CacheOf(Graphic g)
    {
        if (!_cache.TryGetValue(g, out var c)) { c = new GraphicCache(); _cache[g] = c; }
        // A new version refreshes the cut-out flag and sets layoutWidth back to -1. That is how a
        // changed text reaches DrawText, which compares only the width and the font generation.
        if (c.version != g.Version)
        {
            c.version = g.Version;
            var m = g.RenderMaterial;
            c.cutout = m.GetInt(UiMaterial.StencilCompare) == UiMaterial.DrawOutsideMask;
            c.layoutWidth = -1;
        }
        return c;
    }

    private void DrawGraphic(Graphic g, SceneObject so, float alpha, Rect clip, bool clipped, Rect outer, bool outerClipped)
    {
        if (so.transform is not RectTransform rt) return;
        var cache = CacheOf(g);
        var tint = g.color;
        // A button's state colour goes only to the graphic it names as its target; other graphics
        // on the same object keep their own colour.
        if (so.GetComponent<Button>() is { } b && ReferenceEquals(b.targetGraphic, g)) tint *= b.CurrentTint;
        tint.a *= alpha;
        if (tint.a <= 0.001f) return;

        // Without a mask above it there is nothing to stay outside of, so a cut-out graphic is
        // then drawn like any other.
        if (cache.cutout && clipped)
        {
            // draw in the four bands around the mask, each cut to what lay outside the mask
            var bounds = outerClipped ? outer : new Rect(0, 0, _screenW, _screenH);
            var hole = clip;
            Span<Rect> bands = stackalloc Rect[4];
            // The top and bottom bands take the full width, and the side bands only the hole's
            // height, so no pixel is blended twice. With bounds 0 to 100 and a hole 20 to 60 on
            // both axes, the areas are 4000, 2000, 800 and 1600, which is 10000 less the hole's
            // 1600.
            bands[0] = Rect.MinMax(bounds.xMin, hole.yMax, bounds.xMax, bounds.yMax);
            bands[1] = Rect.MinMax(bounds.xMin, bounds.yMin, bounds.xMax, hole.yMin);
            bands[2] = Rect.MinMax(bounds.xMin, hole.yMin, hole.xMin, hole.yMax);
            bands[3] = Rect.MinMax(hole.xMax, hole.yMin, bounds.xMax, hole.yMax);
            for (int i = 0; i < 4; i++)
            {
                // A mask that reaches the edge of the bounds or passes it leaves bands with no
                // area on that side; these are skipped. The graphic is drawn whole for each band
                // that remains, and the scissor does the cutting.
                var band = bands[i].Intersect(bounds);
                if (band.width <= 0 || band.height <= 0) continue;
                ApplyScissor(band, true);
                DrawContent(g, rt, cache, tint);
            }
            // Puts the mask's own scissor back, because the siblings and children drawn next
            // expect it.
            ApplyScissor(clip, true);
            return;
        }
        DrawContent(g, rt, cache, tint);
    }

    private void DrawContent(Graphic g, RectTransform rt, GraphicCache cache, EColor tint)
    {
        var m = rt.LocalToWorld;
        var r = rt.rect;
        switch (g)
        {
            case Text t: DrawText(t, rt, cache, tint); break;
            case GiftRig rig: DrawRig(rig, m, r, tint); break;
            // Has to stand before the general Image case, or it would never be reached. M11 * M22
            // turns the local area into screen pixels for an unrotated rectangle: 1280 by 100 at
            // scale 1 is 128000 and qualifies, 100 by 100 does not. A quarter turn makes the
            // product about 0, so it takes the ordinary path.
            case Image img when img.sprite is null && tint.ToBytes().a == 255 && MathF.Abs(m.M11 * m.M22) * r.width * r.height >= SolidArea:
                // a large plain rectangle in an opaque colour (the banner's strip) needs no blending:
                // the same pixels, without the GL reading back every one it covers
                Rlgl.DrawRenderBatchActive();
                // Blending switches at once while quads are batched, hence the flush on either
                // side: the first draws earlier quads blended, the second draws this one before
                // blending returns.
                Rlgl.DisableColorBlend();
                DrawImage(img, m, r, tint);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                break;
            case Image img: DrawImage(img, m, r, tint); break;
            case RawImage raw:
                // While a texture is still being painted on a worker, TryGet returns false and
                // nothing is drawn; the next frame asks again.
                if (raw.texture is { } tex && UiTextures.TryGet(tex, out var gpu, out bool flip))
                {
                    var uv = raw.uvRect;
                    // texture rows run top down; a render target's come back bottom up
                    float v0 = flip ? uv.yMin : 1f - uv.yMin, v1 = flip ? uv.yMax : 1f - uv.yMax;
                    Quad(gpu.Id, m, r, uv.xMin, v0, uv.xMax, v1, tint);
                }
                break;
            default:
                Quad(WhiteId(), m, r, 0, 1, 1, 0, tint);
                break;
        }
    }

    /// <summary>Screen pixels from which a plain opaque rectangle is worth its own draw without blending.</summary>
    private const float SolidArea = 16384f;

    private uint WhiteId() => _white is not null && UiTextures.TryGet(_white, out var w, out _) ? w.Id : 0;

    // ---- images -----------------------------------------------------------------------------------

    private void DrawImage(Image img, Matrix4x4 m, Rect r, EColor tint)
    {
        var sprite = img.sprite;
        uint id;
        float u0 = 0, v0 = 1, u1 = 1, v1 = 0; // v runs top down in the texture: bottom of the sprite = larger v
        // Without a sprite, or while its texture is not ready, the white texture is used with the
        // full 0 to 1 range, giving a plain tinted rectangle.
        if (sprite is not null && UiTextures.TryGet(sprite.texture, out var gpu, out _))
        {
            id = gpu.Id;
            float tw = sprite.texture.Width, th = sprite.texture.Height;
            var sr = sprite.rect;
            // Sprite rectangles are in pixels from the texture's bottom, so v is turned over: yMin
            // 64 and yMax 128 in a 256 high texture give v0 0.75 and v1 0.5.
            u0 = sr.xMin / tw; u1 = sr.xMax / tw;
            v0 = 1f - sr.yMin / th; v1 = 1f - sr.yMax / th;
            if (img.preserveAspect && img.type != ImageType.Sliced && sr.width > 0 && sr.height > 0)
                r = FitAspect(r, sr.width / sr.height);
        }
        else id = WhiteId();

        switch (img.type)
        {
            // A sliced image with no sprite or no border fails this guard and falls to the plain
            // quad.
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                DrawSliced(id, m, r, sprite, tint);
                break;
            case ImageType.Filled:
                DrawFilled(img, id, m, r, u0, v0, u1, v1, tint);
                break;
            default:
                Quad(id, m, r, u0, v0, u1, v1, tint);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side and centres the result. A 200 by 100 rectangle with aspect 1 becomes 100 by
    /// 100, moved 50 to the right; 100 by 200 with aspect 2 becomes 100 by 50, moved up 75. The
    /// caller ensures that aspect is above zero.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / h > aspect) { float nw = h * aspect; return new Rect(r.x + (w - nw) * 0.5f, r.y, nw, h); }
        float nh = w / aspect;
        return new Rect(r.x, r.y + (h - nh) * 0.5f, w, nh);
    }

    private void DrawSliced(uint id, Matrix4x4 m, Rect r, Sprite s, EColor tint)
    {
        float tw = s.texture.Width, th = s.texture.Height;
        var sr = s.rect;
        var b = s.border; // left, bottom, right, top in pixels = reference units
        float l = b.X, bo = b.Y, ri = b.Z, to = b.W;
        // Borders that do not fit are scaled down together on each axis: 20 + 20 in a width of 30
        // gives 0.75, so 15 each and nothing left for the middle column. The texture coordinates
        // keep the full border, so corners are squeezed and not cropped.
        float kx = l + ri > r.width ? r.width / (l + ri) : 1f;
        float ky = bo + to > r.height ? r.height / (bo + to) : 1f;
        Span<float> xs = [r.xMin, r.xMin + l * kx, r.xMax - ri * kx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo * ky, r.yMax - to * ky, r.yMax];
        Span<float> us = [sr.xMin / tw, (sr.xMin + l) / tw, (sr.xMax - ri) / tw, sr.xMax / tw];
        Span<float> vs = [1f - sr.yMin / th, 1f - (sr.yMin + bo) / th, 1f - (sr.yMax - to) / th, 1f - sr.yMax / th];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            // Skips cells with no area, such as the middle column when the borders meet, or a side
            // whose border is 0.
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            Quad(id, m, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), us[i], vs[j], us[i + 1], vs[j + 1], tint);
        }
    }

    private void DrawFilled(Image img, uint id, Matrix4x4 m, Rect r, float u0, float v0, float u1, float v1, EColor tint)
    {
        float f = img.fillAmount;
        if (f <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = img.fillOrigin == 1;
                // Rectangle and texture range are cut by the same share, so the picture is
                // revealed and not squashed. A width of 200 at 0.25 from the right draws the last
                // 50 units with u from 0.75 to 1.
                float w = r.width * f, du = (u1 - u0) * f;
                if (fromRight) Quad(id, m, new Rect(r.xMax - w, r.y, w, r.height), u1 - du, v0, u1, v1, tint);
                else Quad(id, m, new Rect(r.x, r.y, w, r.height), u0, v0, u0 + du, v1, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = img.fillOrigin == 1;
                // dv is normally negative, since v falls towards the top: with v0 1, v1 0 and a
                // fill of 0.25 it is -0.25, so filling from the top uses v 0.25 to 0 and from the
                // bottom 1 to 0.75.
                float h = r.height * f, dv = (v1 - v0) * f;
                if (fromTop) Quad(id, m, new Rect(r.x, r.yMax - h, r.width, h), u0, v1 - dv, u1, v1, tint);
                else Quad(id, m, new Rect(r.x, r.y, r.width, h), u0, v0, u1, v0 + dv, tint);
                break;
            }
            default:
                DrawRadial(id, m, r, f, img.fillOrigin, img.fillClockwise, u0, v0, u1, v1, tint);
                break;
        }
    }

    /// <summary>A pie of the rectangle from the origin side's middle, turning <paramref name="amount"/> of a round.</summary>
    private void DrawRadial(uint id, Matrix4x4 m, Rect r, float amount, int origin, bool clockwise, float u0, float v0, float u1, float v1, EColor tint)
    {
        const int segments = 48;
        // Angles are in local space with y up, so 0 points right, a quarter turn points up, and
        // any origin other than 1 to 3 starts at the bottom. For the same reason a clockwise turn
        // is the negative one.
        float start = origin switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => -MathF.PI * 0.5f };
        float sweep = MathF.PI * 2f * amount * (clockwise ? -1f : 1f);
        // The number of slices follows the fill, at least one: a quarter gives 12 slices and 48
        // vertices, and a full round gives 48 slices and 192 vertices.
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        // triangles as quads with the last corner repeated: the layer stays in one drawing mode, since
        // changing modes resets the batch's texture
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        SetColour(tint);
        var prev = EdgePoint(c, hw, hh, start);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(c, hw, hh, start + sweep * i / n);
            Vert(m, r, c, u0, v0, u1, v1);
            Vert(m, r, prev, u0, v0, u1, v1);
            Vert(m, r, next, u0, v0, u1, v1);
            Vert(m, r, next, u0, v0, u1, v1);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows the ray from the centre to whichever side it meets first. With half sizes 100 and 50
    /// at 45 degrees, tx is about 141 and ty about 71, so the point lies 50 right and 50 up, on the
    /// top edge. A direction almost parallel to a side gets float.MaxValue instead of a division by
    /// nearly zero, so the other side wins.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>
    /// Takes the texture coordinate from where the point lies in the rectangle, so a pie shows the
    /// same part of the picture as a full quad would there. A zero-sized side gives 0 and avoids
    /// the division.
    /// </summary>
    private void Vert(Matrix4x4 m, Rect r, Vector2 local, float u0, float v0, float u1, float v1)
    {
        float fu = r.width > 0 ? (local.X - r.xMin) / r.width : 0;
        float fv = r.height > 0 ? (local.Y - r.yMin) / r.height : 0;
        Rlgl.TexCoord2f(u0 + (u1 - u0) * fu, v0 + (v1 - v0) * fv);
        var p = Vector3.Transform(new Vector3(local, 0), m);
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    // ---- the gift rig -----------------------------------------------------------------------------

    private void DrawRig(GiftRig rig, Matrix4x4 m, Rect r, EColor tint)
    {
        // The parts are drawn back to front, glow, box, lid, and each is skipped on its own if its
        // sprite is missing or its texture is not ready.
        var pose = rig.Pose;
        float w = r.width, h = r.height;
        var c = r.center;
        // glow behind, centred on the box
        if (rig.glow is { } glowSprite && UiTextures.TryGet(glowSprite.texture, out var glow, out _))
        {
            float gs = 1.35f * pose.glowScale;
            var gr = new Rect(c.X - w * gs * 0.5f, c.Y - h * gs * 0.5f, w * gs, h * gs);
            // The glow has a fixed colour and takes only its opacity from the tint. It is also
            // left out of the shake.
            Quad(glow.Id, m, gr, 0, 1, 1, 0, new EColor(1f, 0.9f, 0.5f, tint.a * Math.Clamp(pose.glowAlpha, 0, 1)));
        }
        // The shake is a share of the rig's width, added to box and lid alike so that they move as
        // one.
        float sx = pose.boxScaleX, sy = pose.boxScaleY, shift = pose.shake * w;
        if (rig.box is { } boxSprite && UiTextures.TryGet(boxSprite.texture, out var box, out _))
        {
            // The box stands on the rectangle's lower edge, so boxScaleY stretches it upwards
            // only, while boxScaleX widens it around the centre.
            var br = new Rect(c.X - w * sx * 0.5f + shift, r.yMin, w * sx, h * sy);
            Quad(box.Id, m, br, 0, 1, 1, 0, tint);
        }
        if (rig.lid is { } lidSprite && UiTextures.TryGet(lidSprite.texture, out var lid, out _))
        {
            // the lid's bar sits on the box's top edge (two thirds up the picture), lifted and tipped by the pose
            float lw = w * sx, lh = h * 0.5f;
            // At height 100 with no stretch or lift this is 66 - 5 = 61 above the lower edge; a
            // lidLift of 0.2 makes it 81.
            float baseY = r.yMin + h * sy * 0.66f - lh * 0.1f + pose.lidLift * h;
            var lr = new Rect(c.X - lw * 0.5f + shift, baseY, lw, lh);
            var pivot = new Vector3(lr.center.X, lr.yMin, 0);
            // With row vectors the leftmost matrix applies first: move the pivot to the origin,
            // tip, move back, then apply the rig's own transform. The pivot is the middle of the
            // lid's lower edge.
            var tip = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationZ(pose.lidAngle * Rotations.Deg2Rad) *
                      Matrix4x4.CreateTranslation(pivot) * m;
            Quad(lid.Id, tip, lr, 0, 1, 1, 0, tint);
        }
    }

    // ---- text -------------------------------------------------------------------------------------

    private unsafe void DrawText(Text t, RectTransform rt, GraphicCache cache, EColor tint)
    {
        var font = t.bold ? _fonts.Headline : _fonts.Body;
        var r = rt.rect;
        if (cache.layoutWidth != r.width || cache.fontGeneration != _fonts.Generation) Layout(t, font, r.width, cache);
        var m = rt.LocalToWorld;
        // The length of the transformed x axis, which stays right when the transform is rotated;
        // M11 alone would shrink with the angle.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float size = t.fontSize * scale;
        float lineH = size * 1.15f * t.lineSpacing;
        // The last line adds only its size, without the gap below it: three lines at size 20 and
        // spacing 1 give 23 * 2 + 20 = 66.
        float total = lineH * (cache.lines - 1) + size;
        var a = t.alignment;
        // Alignment is read as a three by three grid, row by row: 5 gives column 2 and row 1,
        // which is right-aligned and vertically centred.
        int col = (int)a % 3, row = (int)a / 3;
        // the rectangle's corners on screen (rotation is not applied to text)
        var bl = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var tr = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        float left = MathF.Min(bl.X, tr.X), right = MathF.Max(bl.X, tr.X);
        float top = _screenH - MathF.Max(bl.Y, tr.Y), bottom = _screenH - MathF.Min(bl.Y, tr.Y);
        float y = row switch { 0 => top, 1 => (top + bottom - total) * 0.5f, _ => bottom - total };
        var colour = ToRaylib(tint);
        // Scales the cached widths from font base units to screen pixels.
        float k = size / font.BaseSize;
        if (t.sceneObject.Parent?.GetComponent<InputField>() is { } field && ReferenceEquals(field.textComponent, t) && field.CaretVisible)
        {
            // the caret after the last line (or at the line's start when the field is empty)
            int last = Math.Max(0, cache.lines - 1);
            float lw = cache.lines == 0 ? 0 : cache.lineWidth[last] * k;
            float x = col switch { 0 => left, 1 => (left + right - lw) * 0.5f, _ => right - lw } + lw + 2;
            Raylib_cs.Raylib.DrawRectangle((int)x, (int)(y + lineH * last), Math.Max(2, (int)(size * 0.08f)), (int)size, colour);
        }
        // Comes after the caret, so an empty input field still shows it.
        if (cache.count == 0) return;
        fixed (int* cps = cache.codepoints)
        {
            for (int i = 0; i < cache.lines; i++)
            {
                float lw = cache.lineWidth[i] * k;
                float x = col switch { 0 => left, 1 => (left + right - lw) * 0.5f, _ => right - lw };
                // Empty lines draw nothing but still move y down. The spacing of 0 matches
                // Advance, which adds none when the widths are measured.
                if (cache.lineLength[i] > 0)
                    Raylib_cs.Raylib.DrawTextCodepoints(font, cps + cache.lineStart[i], cache.lineLength[i], new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
                y += lineH;
            }
        }
    }

    /// <summary>Turns the text into codepoints and lines, wrapping words at the rectangle's width (in
    /// units of the font's base size). Runs only when the text, its rectangle or the fonts changed.</summary>
    private unsafe void Layout(Text t, Font font, float rectWidth, GraphicCache c)
    {
        c.layoutWidth = rectWidth;
        c.fontGeneration = _fonts.Generation;
        var s = t.text;
        // A string never has more codepoints than chars, so its length is always room enough. At
        // least doubling the array keeps a slowly growing text from allocating at each change.
        if (c.codepoints.Length < s.Length) c.codepoints = new int[Math.Max(s.Length, c.codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            // A surrogate pair becomes one codepoint and uses up two chars; an unpaired surrogate
            // is stored as it is.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
            c.codepoints[n++] = cp;
        }
        c.count = n;
        c.lines = 0;
        // widths in font base units; the wrap width too
        float maxW = t.fontSize > 0 ? rectWidth / t.fontSize * font.BaseSize : float.MaxValue;
        int lineStart = 0, lastSpace = -1;
        float w = 0, wAtSpace = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = c.codepoints[i];
            // A line break always closes a line, even an empty one, so text ending in a break gets
            // an empty last line.
            if (cp == '\n') { AddLine(c, lineStart, i - lineStart, w); lineStart = i + 1; w = 0; lastSpace = -1; continue; }
            float adv = Advance(font, cp);
            if (cp == ' ') { lastSpace = i; wAtSpace = w; }
            // Breaks only at a space after the line's start, so a single word that is too long
            // runs past the edge. With every advance 10 and maxW 50, "abc def" overflows at "e":
            // "abc" is closed at width 30, and the next line starts at "d".
            if (w + adv > maxW && i > lineStart && lastSpace > lineStart)
            {
                AddLine(c, lineStart, lastSpace - lineStart, wAtSpace);
                lineStart = lastSpace + 1;
                w = 0;
                // Measures again the characters after the dropped space, up to and including this
                // one, since they now belong to the new line.
                for (int j = lineStart; j <= i; j++) w += Advance(font, c.codepoints[j]);
                lastSpace = -1;
                continue;
            }
            w += adv;
        }
        // Always runs, so even an empty text has one line of width 0, which gives the caret its
        // place.
        AddLine(c, lineStart, n - lineStart, w);
    }

    private static unsafe float Advance(Font font, int cp)
    {
        int idx = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
        // A glyph that cannot be looked up counts as half the base size, so wrapping still gets a
        // usable width.
        if (font.Glyphs == null || idx < 0 || idx >= font.GlyphCount) return font.BaseSize * 0.5f;
        int a = font.Glyphs[idx].AdvanceX;
        // A zero advance falls back to the glyph's picture width, as raylib does when it draws, so
        // measured and drawn lines agree.
        return a != 0 ? a : font.Recs[idx].Width;
    }

    private static void AddLine(GraphicCache c, int start, int length, float width)
    {
        // All three arrays grow together because one index serves them all. Layout only resets the
        // line count, so the grown arrays are reused.
        if (c.lines == c.lineStart.Length)
        {
            Array.Resize(ref c.lineStart, c.lines * 2);
            Array.Resize(ref c.lineLength, c.lines * 2);
            Array.Resize(ref c.lineWidth, c.lines * 2);
        }
        c.lineStart[c.lines] = start;
        c.lineLength[c.lines] = length;
        c.lineWidth[c.lines] = width;
        c.lines++;
    }

    // ---- primitives ---------------------------------------------------------------------------------

    /// <summary>A textured quad over the local rectangle, placed by the transform's matrix (rotation and scale included).</summary>
    private void Quad(uint texture, Matrix4x4 m, Rect r, float u0, float v0, float u1, float v1, EColor tint)
    {
        // Callers rely on this to drop empty pieces, such as a picture fitted into a rectangle
        // with no height.
        if (r.width <= 0 || r.height <= 0) return;
        var p0 = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m); // top left
        var p1 = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m); // bottom left
        var p2 = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m); // bottom right
        var p3 = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m); // top right
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        SetColour(tint);
        Rlgl.Normal3f(0, 0, 1);
        // The upper corners take v1 and the lower ones v0, which is why callers pass 1 and 0 for
        // an upright picture.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p0.X, _screenH - p0.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p1.X, _screenH - p1.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p2.X, _screenH - p2.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p3.X, _screenH - p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SetColour(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
