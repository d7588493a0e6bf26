using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A region of a texture to draw: <see cref="rect"/> in the texture's pixels (origin bottom left, as
/// everything on screen), <see cref="border"/> the 9-slice insets (left, bottom, right, top) in pixels.
/// </summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; } = "";

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    public static Sprite Create(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect ?? new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f),
            pixelsPerUnit, border) { name = texture.Name };
    }

    public override string ToString() => name;
}

/// <summary>
/// Drawing settings of a graphic. Integer properties steer the UI layer; "_StencilComp" = 6 asks for the
/// graphic to be drawn only outside its parent mask (a cut-out, such as a tutorial hole).
/// </summary>
public sealed class UiMaterial
{
    public const string StencilCompare = "_StencilComp";
    /// <summary>The stencil comparison "not equal": draw where the mask is not.</summary>
    public const int DrawOutsideMask = 6;

    private readonly Dictionary<string, int> _ints = new();
    public string name = "UI Default";

    public static readonly UiMaterial Default = new();

    public UiMaterial() { }

    public UiMaterial(UiMaterial source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        foreach (var kv in source._ints) _ints[kv.Key] = kv.Value;
    }

    public void SetInt(string property, int value) => _ints[property] = value;
    public int GetInt(string property) => _ints.TryGetValue(property, out var v) ? v : 0;
    public bool HasProperty(string property) => _ints.ContainsKey(property);
}

/// <summary>
/// Base of everything a canvas draws. <see cref="color"/> tints it (its alpha is what fades tween);
/// <see cref="raycastTarget"/> lets it take the pointer. <see cref="Version"/> moves whenever what is drawn
/// changes, so the UI layer rebuilds its cached state only then.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private UiMaterial? _material;
    public bool raycastTarget = true;

    public int Version { get; private set; }

    public Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; }
    }

    /// <summary>Sets the colour's alpha and keeps red, green and blue.</summary>
    public float alpha
    {
        get => _color.a;
        set => color = _color.WithAlpha(value);
    }

    public UiMaterial material
    {
        get => _material ?? UiMaterial.Default;
        set { _material = value; SetDirty(); }
    }

    /// <summary>The material the UI layer draws with; a subclass may hand back an altered copy. The layer
    /// asks again only when <see cref="Version"/> changes.</summary>
    public virtual UiMaterial RenderMaterial => material;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Tells the UI layer the drawn content changed.</summary>
    public void SetDirty() => Version++;

    protected internal override void OnEnabled() => SetDirty();

    /// <summary>Whether the pointer at a screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => rectTransform?.ContainsScreenPoint(screenPoint) ?? false;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Shows a sprite (or a plain tinted rectangle when it has none), stretched, 9-sliced or partly filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    public Sprite? sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetDirty(); } }
    public ImageType type { get => _type; set { _type = value; SetDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetDirty(); } }

    /// <summary>How much of a filled image shows, in [0, 1]; NaN shows nothing.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set { var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); if (v == _fillAmount) return; _fillAmount = v; SetDirty(); }
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetDirty(); } }

    /// <summary>Sizes the rectangle to the sprite's pixel size (one reference unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || rectTransform is not { } rt) return;
        var r = _sprite.rect;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(r.width, r.height);
        SetDirty();
    }
}

/// <summary>Shows a whole texture, render targets included (the UI layer flips those upright).</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetDirty(); } }
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetDirty(); } }

    public void SetNativeSize()
    {
        if (_texture is null || rectTransform is not { } rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.Width * _uvRect.width, _texture.Height * _uvRect.height);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label. The text is kept composed (NFC) so accented letters draw as one glyph; the UI layer
/// re-encodes it only when <see cref="Graphic.Version"/> moves, that is when the text, size, style or
/// alignment change (setting the same text again costs nothing).
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private int _fontSize = 48;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _bold;
    private float _lineSpacing = 1f;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (ReferenceEquals(v, _text) || v == _text) return;
            v = TextCompose.Compose(v);
            if (v == _text) return;
            _text = v;
            SetDirty();
            TextRegistry.Note(v);
        }
    }

    /// <summary>Size in reference units (the height of a line).</summary>
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = Math.Max(1, value); SetDirty(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetDirty(); } }

    /// <summary>Drawn with the headline face (the larger, heavier font).</summary>
    public bool bold { get => _bold; set { if (_bold == value) return; _bold = value; SetDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetDirty(); } }
}

/// <summary>
/// Clips its children to its own rectangle. With <see cref="showMaskGraphic"/> false the mask's own
/// graphic is not drawn. A child image whose render material has "_StencilComp" 6 is drawn only outside.
/// </summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
    public Graphic? graphic => sceneObject.GetComponent<Graphic>();
    public RectTransform? rectTransform => transform as RectTransform;
}

/// <summary>Every codepoint any text label has shown, so the UI layer can load a font that covers them.</summary>
public static class TextRegistry
{
    private static readonly HashSet<int> Seen = new();
    private static int _version;

    /// <summary>Moves whenever a codepoint not seen before shows up.</summary>
    public static int Version => Volatile.Read(ref _version);

    public static void Note(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        bool plain = true;
        for (int i = 0; i < s.Length; i++) if ((s[i] > 126 || s[i] < 32) && s[i] != '\n') { plain = false; break; }
        if (plain) return; // printable ASCII is always loaded, and a line break is never drawn as a glyph
        lock (Seen)
        {
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (cp == '\n') continue;
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    cp = char.ConvertToUtf32(s[i], s[++i]);
                if (Seen.Add(cp)) Interlocked.Increment(ref _version);
            }
        }
    }

    public static int[] Snapshot()
    {
        lock (Seen) return Seen.ToArray();
    }
}
