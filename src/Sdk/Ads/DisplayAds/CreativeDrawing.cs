using Engine;

namespace Sdk.DisplayAds;

/// <summary>How the stand-in networks draw a creative: a strip banner, the expanded part of a
/// collapsible banner and a medium rectangle.</summary>
internal static class CreativeDrawing
{
    public static readonly Color Paper = Color.FromHex("#FAFAF7");
    public static readonly Color Ink = Color.FromHex("#1B2433");
    public static readonly Color Muted = Color.FromHex("#6B7280");
    public static readonly Color Edge = Color.FromHex("#C9CED6");
    public static readonly Color Action = Color.FromHex("#1A73E8");
    public static readonly Color Badge = Color.FromHex("#F2B705");

    /// <summary>The "Ad" badge at the top left of a rectangle.</summary>
    public static void AdBadge(IOverlayPainter p, float x, float y, float h)
    {
        float size = h * 0.72f;
        float w = p.MeasureText("Ad", size, bold: true) + h * 0.5f;
        p.FillRect(new PixelRect(x, y, w, h), Badge);
        p.Text("Ad", x + h * 0.25f, y + (h - size) / 2f, size, Ink, bold: true);
    }

    // A creative draws the same texts every frame; a text cut to a width would be rebuilt letter by
    // letter each time, so the cut ones are kept (per drawing thread, a few at a time).
    [ThreadStatic] private static List<CutText>? t_cuts;
    private const int KeptCuts = 8;

    private sealed class CutText(IOverlayPainter painter, int generation, string text, float size, float width, bool bold, string cut)
    {
        public readonly string Cut = cut;

        public bool Is(IOverlayPainter p, int gen, string t, float s, float w, bool b) =>
            ReferenceEquals(painter, p) && generation == gen && size == s && width == w && bold == b && (ReferenceEquals(text, t) || text == t);
    }

    /// <summary>One line of text cut to a width, with an ellipsis.</summary>
    public static string Fit(IOverlayPainter p, string? text, float size, float width, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || width <= 0) return "";
        if (p.MeasureText(text, size, bold) <= width) return text;
        var cuts = t_cuts ??= new List<CutText>();
        int generation = p.TextGeneration;
        for (int i = cuts.Count - 1; i >= 0; i--)
            if (cuts[i].Is(p, generation, text, size, width, bold)) return cuts[i].Cut;
        string cut = "";
        for (int n = text.Length - 1; n > 0; n--)
        {
            string s = text[..n].TrimEnd() + "...";
            if (p.MeasureText(s, size, bold) <= width) { cut = s; break; }
        }
        if (cuts.Count == KeptCuts) cuts.RemoveAt(0);
        cuts.Add(new CutText(p, generation, text, size, width, bold, cut));
        return cut;
    }

    /// <summary>A strip banner: icon, headline, advertiser and a call-to-action button.</summary>
    public static void Strip(IOverlayPainter p, PixelRect r, SampleAd ad, Color back, Color text, Color sub)
    {
        p.FillRect(r, back);
        p.FillRect(new PixelRect(r.X, r.Y, r.Width, Math.Max(1f, r.Height * 0.02f)), Edge);
        float pad = r.Height * 0.12f;
        float iconSize = r.Height - pad * 2f;
        float x = r.X + pad;
        if (ad.Icon is { } icon)
        {
            p.Picture(icon, new PixelRect(x, r.Y + pad, iconSize, iconSize));
            x += iconSize + pad;
        }
        string cta = ad.CallToAction ?? "Open";
        float ctaSize = r.Height * 0.26f;
        float ctaW = p.MeasureText(cta, ctaSize, bold: true) + r.Height * 0.5f;
        var button = new PixelRect(r.Right - pad - ctaW, r.Y + r.Height * 0.24f, ctaW, r.Height * 0.52f);
        p.FillRect(button, Action);
        p.Text(cta, button.X + r.Height * 0.25f, button.Y + (button.Height - ctaSize) / 2f, ctaSize, Color.White, bold: true);
        float textW = button.X - pad - x;
        float head = r.Height * 0.28f, small = r.Height * 0.2f;
        p.Text(Fit(p, ad.Headline ?? ad.Advertiser, head, textW, bold: true), x, r.Y + r.Height * 0.2f, head, text, bold: true);
        p.Text(Fit(p, ad.Advertiser, small, textW), x, r.Y + r.Height * 0.56f, small, sub);
        AdBadge(p, r.X, r.Y, Math.Max(10f, r.Height * 0.22f));
    }

    /// <summary>A tall creative: large icon, headline, body and call to action (the expanded part of a
    /// collapsible banner, a medium rectangle).</summary>
    public static void Card(IOverlayPainter p, PixelRect r, SampleAd ad)
    {
        p.FillRect(r, Paper);
        p.StrokeRect(r, Math.Max(1f, r.Width * 0.003f), Edge);
        float unit = Math.Min(r.Width, r.Height * 1.2f) / 300f * 10f;
        float pad = unit * 1.6f;
        float iconSize = Math.Min(r.Height * 0.38f, r.Width * 0.3f);
        if (ad.Icon is { } icon)
            p.Picture(icon, new PixelRect(r.X + (r.Width - iconSize) / 2f, r.Y + pad * 1.4f, iconSize, iconSize));
        float y = r.Y + pad * 1.6f + iconSize + pad * 0.6f;
        float head = unit * 2.2f, body = unit * 1.5f;
        string h = Fit(p, ad.Headline ?? "", head, r.Width - pad * 2f, bold: true);
        p.Text(h, r.X + (r.Width - p.MeasureText(h, head, true)) / 2f, y, head, Ink, bold: true);
        y += head * 1.3f;
        string b = Fit(p, ad.Body ?? "", body, r.Width - pad * 2f);
        p.Text(b, r.X + (r.Width - p.MeasureText(b, body)) / 2f, y, body, Muted);
        string cta = ad.CallToAction ?? "Open";
        float ctaSize = unit * 1.8f;
        float bw = Math.Min(r.Width - pad * 2f, p.MeasureText(cta, ctaSize, true) + unit * 8f), bh = unit * 3.6f;
        var button = new PixelRect(r.X + (r.Width - bw) / 2f, r.Bottom - pad - bh, bw, bh);
        if (button.Y > y + body * 1.2f)
        {
            p.FillRect(button, Action);
            p.Text(cta, button.X + (bw - p.MeasureText(cta, ctaSize, true)) / 2f, button.Y + (bh - ctaSize) / 2f, ctaSize, Color.White, bold: true);
        }
        AdBadge(p, r.X, r.Y, Math.Max(10f, unit * 2f));
    }
}
