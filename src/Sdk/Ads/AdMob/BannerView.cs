/*
 * Turns a creative from the display-ads simulation into a strip over the game and reports its life
 * through events. LoadAd asks for a creative, and the answer fills the state that OnScreen, Place,
 * Draw and Tap read. The overlay gets a rectangle from Place and hands it to Draw and Tap, so the
 * strip, the expanded card and the collapse control share one geometry. An impression is counted
 * when an ad is both delivered and not hidden, whichever of the answer and Show comes last.
 */
using Engine;
using Sdk.DisplayAds;

namespace Sdk.AdMob;

/// <summary>
/// A banner of the backfill network, drawn in the window over the game (above the canvases, below the
/// full-screen ads). A view shows itself as soon as it has an ad unless it was hidden. A collapsible
/// banner (requested with the extra "collapsible") opens expanded, with a control that collapses it to
/// the strip. Show and Hide on a destroyed view throw.
/// </summary>
public sealed class BannerView : IOnScreenAd
{
    private readonly DisplayAdsSimulation _sim;
    private SampleAd? _creative;
    private ResponseInfo? _response;
    /// <summary>
    /// Belongs to the creative, not the view: each delivered ad clears it, so a reload can count
    /// again, while hiding and showing the same ad does not.
    /// </summary>
    private bool _impressionDone;
    /// <summary>
    /// Number of the latest LoadAd call. After two calls in a row it is 2, so the answer that
    /// captured 1 is dropped and the one that captured 2 is used.
    /// </summary>
    private int _requests;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        _sim = SimulatedServices.Current.DisplayAds;
        AdUnitId = adUnitId ?? "";
        Size = adSize ?? AdSize.Banner;
        Position = position;
        _sim.Track(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError?>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdClicked;

    public bool IsDestroyed { get; private set; }
    /// <summary>Hidden by <see cref="Hide"/> (and not shown again since).</summary>
    public bool IsHidden { get; private set; }
    public bool HasAd => _creative is not null;
    /// <summary>Requested with the extra "collapsible".</summary>
    public bool IsCollapsible { get; private set; }
    /// <summary>A collapsible banner shows its expanded part until the player collapses it.</summary>
    public bool IsExpanded { get; private set; }
    public IReadOnlyDictionary<string, string> RequestExtras { get; private set; } = new Dictionary<string, string>();
    public SampleAd? Creative => _creative;

    /// <summary>
    /// Follows the latest request, so it can change while an earlier creative is still on screen.
    /// </summary>
    private DisplayAdKind Kind => IsCollapsible ? DisplayAdKind.CollapsibleBanner : DisplayAdKind.Banner;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        // Copied, so later changes to the caller's request do not reach this view; a null request
        // counts as one without extras.
        RequestExtras = new Dictionary<string, string>(request?.Extras ?? new Dictionary<string, string>());
        IsCollapsible = RequestExtras.ContainsKey("collapsible");
        int asked = ++_requests;
        _sim.Request(Kind, AdUnitId, (ad, code, message) =>
        {
            // a destroyed view, or one asked again meanwhile, drops the answer
            if (IsDestroyed || asked != _requests) return;
            if (ad is null)
            {
                // A failed reload leaves the earlier creative, its response and its impression
                // flag as they were, so a strip already showing stays.
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(code, message));
                return;
            }
            _creative = ad;
            _response = new ResponseInfo(_sim.NextResponseId(), _sim.NetworkName(Kind));
            _impressionDone = false;
            IsExpanded = IsCollapsible;
            // Raised once the fields are set, so a handler can read the new response, and before
            // the impression, so a handler that hides or destroys the view keeps it from being
            // counted.
            OnBannerAdLoaded?.Invoke();
            ImpressionIfOnScreen();
        });
    }

    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("the banner view was destroyed");
        IsHidden = false;
        _sim.Record("show", Kind, AdUnitId);
        // Before an ad has arrived this does nothing; the impression is then counted by the answer
        // in LoadAd.
        ImpressionIfOnScreen();
    }

    public void Hide()
    {
        if (IsDestroyed) throw new InvalidOperationException("the banner view was destroyed");
        IsHidden = true;
        _sim.Record("hide", Kind, AdUnitId);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _sim.Untrack(this);
        _sim.Record("destroy", Kind, AdUnitId);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>
    /// Measures the strip alone: the expanded part of a collapsible banner is not included.
    /// </summary>
    public float GetHeightInPixels()
    {
        var d = Runtime.Current.Device;
        return BannerHeight(d.ScreenWidth, d.ScreenHeight);
    }

    public float GetWidthInPixels()
    {
        var d = Runtime.Current.Device;
        return BannerWidth(d.ScreenWidth, d.ScreenHeight);
    }

    // ---- on screen --------------------------------------------------------------------------------

    public bool OnScreen => !IsDestroyed && !IsHidden && _creative is not null;

    int IOnScreenAd.Layer => 1;

    /// <summary>
    /// In a 1080 x 1920 window a point is 1080 / 360 = 3 pixels, so a 320-point banner is 960 wide;
    /// in any window it is cut to the window width.
    /// </summary>
    private float BannerWidth(int w, int h) =>
        Size.Width == AdSize.FullWidth ? w : MathF.Min(w, Size.Width * BannerGeometry.PointsToPixels(w, h));

    /// <summary>
    /// An adaptive size carries height 0, so its height comes from its width: at full width in 1080
    /// x 1920, 360 / 6.4 rounds to 56 points, or 168 pixels.
    /// </summary>
    private float BannerHeight(int w, int h) => Size.IsAnchoredAdaptive
        ? BannerGeometry.AdaptiveHeight(BannerWidth(w, h), w, h)
        : Size.Height * BannerGeometry.PointsToPixels(w, h);

    /// <summary>
    /// The 40 % cap matters in landscape: 1080 x 1920 gives 750 pixels (cap 768), but 1920 x 1080
    /// gives 432 instead of 750.
    /// </summary>
    private float ExpandedHeight(int w, int h) => MathF.Round(MathF.Min(250f * BannerGeometry.PointsToPixels(w, h), h * 0.4f));

    PixelRect IOnScreenAd.Place(int w, int h)
    {
        float bw = BannerWidth(w, h), bh = BannerHeight(w, h);
        // The card is added above the strip. At the bottom edge the strip stays put and the card
        // grows upwards; at the top edge the strip sits below the card and moves up on collapse.
        if (IsExpanded) bh += ExpandedHeight(w, h);
        var anchor = Position switch { AdPosition.Top => AdAnchor.Top, AdPosition.Center => AdAnchor.Centre, _ => AdAnchor.Bottom };
        return BannerGeometry.Place(anchor, bw, bh, w, h);
    }

    /// <summary>
    /// Used by both Draw and Tap, so the area that reacts is the one drawn. At 3 pixels a point it
    /// is 90 pixels square, 27 in from the top and right edges.
    /// </summary>
    private PixelRect CollapseControl(PixelRect r, int w, int h)
    {
        float size = 30f * BannerGeometry.PointsToPixels(w, h);
        return new PixelRect(r.Right - size - size * 0.3f, r.Y + size * 0.3f, size, size);
    }

    void IOnScreenAd.Draw(IOverlayPainter p, PixelRect r, int w, int h)
    {
        // Needs a delivered creative; OnScreen is false without one, so test that before drawing.
        var ad = _creative!;
        float strip = BannerHeight(w, h);
        // Measured from the bottom of the rectangle: the whole of it when collapsed, the part
        // under the card when expanded.
        var stripRect = new PixelRect(r.X, r.Bottom - strip, r.Width, strip);
        if (IsExpanded)
        {
            var card = new PixelRect(r.X, r.Y, r.Width, r.Height - strip);
            CreativeDrawing.Card(p, card, ad);
            var c = CollapseControl(r, w, h);
            p.FillRect(c, CreativeDrawing.Ink.WithAlpha(0.85f));
            // a down chevron
            float t = Math.Max(2f, c.Width * 0.1f);
            p.Line(c.X + c.Width * 0.26f, c.Y + c.Height * 0.38f, c.X + c.Width * 0.5f, c.Y + c.Height * 0.64f, t, Color.White);
            p.Line(c.X + c.Width * 0.5f, c.Y + c.Height * 0.64f, c.X + c.Width * 0.74f, c.Y + c.Height * 0.38f, t, Color.White);
        }
        CreativeDrawing.Strip(p, stripRect, ad, CreativeDrawing.Paper, CreativeDrawing.Ink, CreativeDrawing.Muted);
    }

    void IOnScreenAd.Tap(float x, float y, PixelRect r, int w, int h)
    {
        // Tested before the click, and returns, so collapsing is not reported as a click on the
        // ad.
        if (IsExpanded && CollapseControl(r, w, h).Contains(x, y))
        {
            IsExpanded = false;
            _sim.Record("collapse", Kind, AdUnitId);
            return;
        }
        _sim.Record("click", Kind, AdUnitId);
        _sim.Raise(Kind, () => OnAdClicked?.Invoke());
    }

    /// <summary>The first time a delivered ad is seen: an impression, and its paid event.</summary>
    private void ImpressionIfOnScreen()
    {
        if (_impressionDone || !OnScreen) return;
        // Set before the event is raised, so a further Show cannot count the same creative twice.
        _impressionDone = true;
        var value = _sim.ImpressionValue(Kind);
        _sim.Record("impression", Kind, AdUnitId);
        _sim.Raise(Kind, () =>
        {
            // Tested again on delivery: a view destroyed by then reports no payment.
            if (IsDestroyed) return;
            _sim.Record("paid", Kind, AdUnitId, value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            OnAdPaid?.Invoke(value);
        });
    }
}
