/*
 * Draws every panel of the runtime's OverlaySystem as a card, sized in fractions of the window, so
 * nothing here holds a layout between frames. Draw runs each frame and hands the panels in list
 * order to DrawPanel, which works down from the top of the card with a running y, while the button
 * and footer are placed from the card's own edges. Text sizes derive from one unit taken from the
 * card's size. Wrapped lines are the only result kept from frame to frame, because breaking text
 * means measuring it word by word. Load has to run before Draw shows anything, and Unload ends
 * that again.
 */
using System.Numerics;
using Engine.Raylib.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Overlay;

/// <summary>
/// Draws the overlay panels of the services (full-screen ads and the like) above everything else:
/// a rounded card with a badge, a title, wrapped body text, a footer line and an optional button.
/// </summary>
public sealed class OverlayLayer : IRaylibLayer
{
    private readonly UiFonts _fonts = new();
    private bool _loaded;
    // the lines of the texts wrapped last (a card shows the same ones every frame), newest last
    private readonly List<WrappedText> _wrapped = new();
    /// <summary>
    /// Once this many are kept, Wrap drops the one added first, even if it was used a moment ago.
    /// Nine different texts drawn in turn each frame would therefore miss every time and be wrapped
    /// anew.
    /// </summary>
    private const int KeptWraps = 8;

    /// <summary>
    /// One remembered result of Wrap: the four inputs that decide where lines break, and the lines
    /// they gave.
    /// </summary>
    private sealed class WrappedText(string text, uint fontId, float size, float width)
    {
        public readonly string Text = text;
        public readonly uint FontId = fontId;
        public readonly float Size = size, Width = width;
        public readonly List<string> Lines = new();

        /// <summary>
        /// Sizes and widths must match exactly, so resizing the window, which changes the unit,
        /// leads to a new entry. The numbers are compared first, so the text is looked at only when
        /// they agree.
        /// </summary>
        public bool Is(string text, uint fontId, float size, float width) =>
            FontId == fontId && Size == size && Width == width && (ReferenceEquals(Text, text) || Text == text);
    }

    public int Order => RaylibLayers.Overlay;

    public void Load(Runtime runtime)
    {
        _fonts.Load();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _fonts.Unload();
        _loaded = false;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!_loaded) return;
        var sys = runtime.FindSystem<OverlaySystem>();
        if (sys is null) return;
        var panels = sys.Panels;
        if (panels.Count == 0) return;
        // Flushes what raylib has batched so far, so that earlier layers are on the screen before
        // the panels cover them.
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < panels.Count; i++) DrawPanel(panels[i], width, height);
    }

    private void DrawPanel(OverlayPanel p, int width, int height)
    {
        // Panel positions and sizes are fractions of the window: X = 0.1 in a window 1280 pixels
        // wide puts the left edge at 128.
        var rect = new Rectangle(p.X * width, p.Y * height, p.Width * width, p.Height * height);
        // The dimming covers the whole window, including panels drawn before this one, and comes
        // before the card so that the card itself stays bright.
        if (p.CapturesInput)
            Raylib_cs.Raylib.DrawRectangle(0, 0, width, height, new RColor(0, 0, 0, 170));
        Raylib_cs.Raylib.DrawRectangleRec(rect, ToRaylib(p.Background));
        // The narrower of the width and 60% of the height decides: a card of 600 by 1000 gives 600
        // / 20 = 30, so the padding is 36 and the title 48 pixels.
        float unit = Math.Min(rect.Width, rect.Height * 0.6f) / 20f; // text sizes follow the panel
        float pad = unit * 1.2f;
        var fg = ToRaylib(p.Foreground);
        var accent = ToRaylib(p.Accent);
        Raylib_cs.Raylib.DrawRectangleLinesEx(rect, Math.Max(2f, unit * 0.15f), accent);

        // The running top of the next item; a missing badge or title takes no room, and what
        // follows moves up.
        float y = rect.Y + pad;
        if (p.Badge.Length > 0)
        {
            float size = unit * 0.9f;
            var m = Raylib_cs.Raylib.MeasureTextEx(_fonts.Body, p.Badge, size, 0);
            var badge = new Rectangle(rect.X + pad, y, m.X + unit, m.Y + unit * 0.4f);
            Raylib_cs.Raylib.DrawRectangleRec(badge, accent);
            // The letters take the card's background colour at full alpha, so they stay solid on
            // the accent even when the card is translucent.
            Raylib_cs.Raylib.DrawTextEx(_fonts.Body, p.Badge, new Vector2(badge.X + unit * 0.5f, badge.Y + unit * 0.2f), size, 0, ToRaylib(p.Background.WithAlpha(1f)));
            y += badge.Height + pad;
        }

        float textWidth = rect.Width - 2 * pad;
        if (p.Title.Length > 0)
            y = DrawWrapped(_fonts.Headline, p.Title, rect.X + pad, y, textWidth, unit * 1.6f, fg) + pad;
        if (p.Body.Length > 0)
            DrawWrapped(_fonts.Body, p.Body, rect.X + pad, y, textWidth, unit * 1.1f, fg);

        float bottom = rect.Y + rect.Height - pad;
        if (p.Button is { Visible: true } b)
        {
            // The button is given in fractions of the card, not of the window, and does not move
            // with the length of the body text.
            var br = new Rectangle(rect.X + b.X * rect.Width, rect.Y + b.Y * rect.Height, b.Width * rect.Width, b.Height * rect.Height);
            Raylib_cs.Raylib.DrawRectangleRounded(br, 0.3f, 8, accent);
            // The label follows the button's height but is capped by the card's unit, so a tall
            // button does not get oversized letters.
            float size = Math.Min(br.Height * 0.55f, unit * 1.3f);
            var m = Raylib_cs.Raylib.MeasureTextEx(_fonts.Body, b.Label, size, 0);
            Raylib_cs.Raylib.DrawTextEx(_fonts.Body, b.Label,
                new Vector2(MathF.Round(br.X + (br.Width - m.X) / 2), MathF.Round(br.Y + (br.Height - m.Y) / 2)), size, 0, new RColor(20, 20, 20, 255));
        }
        if (p.Footer.Length > 0)
        {
            float size = unit * 1.1f;
            var m = Raylib_cs.Raylib.MeasureTextEx(_fonts.Body, p.Footer, size, 0);
            Raylib_cs.Raylib.DrawTextEx(_fonts.Body, p.Footer, new Vector2(MathF.Round(rect.X + (rect.Width - m.X) / 2), MathF.Round(bottom - m.Y)), size, 0, fg);
        }
    }

    /// <summary>Draws text broken at spaces to fit the width; returns the y below the last line.</summary>
    private float DrawWrapped(Font font, string text, float x, float y, float width, float size, RColor colour)
    {
        var lines = Wrap(font, text, width, size);
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib_cs.Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, colour);
            y += size * 1.2f;
        }
        return y;
    }

    /// <summary>The lines of <paramref name="text"/>: each paragraph broken at the spaces where the next
    /// word would pass the width. Worked out once for a text, face, size and width.</summary>
    private List<string> Wrap(Font font, string text, float width, float size)
    {
        // Searched from the newest entry back. The list returned is the kept one itself, so a
        // caller must only read it.
        for (int i = _wrapped.Count - 1; i >= 0; i--)
            if (_wrapped[i].Is(text, font.Texture.Id, size, width)) return _wrapped[i].Lines;
        var wrapped = new WrappedText(text, font.Texture.Id, size, width);
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                // Runs of spaces inside a line survive, since the empty words between them are
                // joined again; spaces at the start of a line vanish, because an empty line is
                // simply replaced by the next word.
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A line is closed only if it already holds something, so a single word wider than
                // the card gets its own line and sticks out instead of being split.
                if (line.Length > 0 && Raylib_cs.Raylib.MeasureTextEx(font, candidate, size, 0).X > width)
                {
                    wrapped.Lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            // Adds the rest of the paragraph even when it is empty, which keeps a blank line
            // between two line breaks as a gap of one line.
            wrapped.Lines.Add(line);
        }
        if (_wrapped.Count == KeptWraps) _wrapped.RemoveAt(0);
        _wrapped.Add(wrapped);
        return wrapped.Lines;
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped before the cast, which drops the fraction: 0.5 gives
    /// 127.5 and so 127.
    /// </summary>
    private static RColor ToRaylib(Engine.Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)Math.Clamp(c.a * 255f, 0, 255));
}
