/*
 * Holds the state of one mediation banner or medium rectangle: its creative, whether it is shown
 * and whether a newer view replaced it. Load asks the simulation for a creative and SetShown
 * switches visibility; they may come in either order, and whichever completes the on-screen
 * condition triggers the impression. The overlay then places, draws and taps the view through
 * IOnScreenAd, while the answered, paid and clicked callbacks carry its news to the owner.
 */
using Engine;
using Sdk.DisplayAds;

namespace Sdk.Mediation
{
    /// <summary>
    /// A banner or medium rectangle of the mediation network, known by its unit id. Creating it starts
    /// its load; it is drawn at its place while it has an ad and is shown.
    /// </summary>
    public sealed class MediationAdView : IOnScreenAd
    {
        private readonly DisplayAdsSimulation _sim;
        private readonly Dictionary<string, string> _extras = new();
        private readonly Action<MediationAdView, SampleAd?, int, string> _answered;
        private int _requests;
        private bool _impressionDone;

        /// <summary>
        /// Only stores its arguments; the owner sets paid and clicked and then calls Load.
        /// </summary>
        internal MediationAdView(DisplayAdsSimulation sim, DisplayAdKind kind, string unitId, AdViewPosition position,
            Action<MediationAdView, SampleAd?, int, string> answered)
        {
            _sim = sim;
            Kind = kind;
            UnitId = unitId;
            Position = position;
            _answered = answered;
            BackgroundColor = kind == DisplayAdKind.MediationBanner ? Color.Black : CreativeDrawing.Paper;
        }

        public DisplayAdKind Kind { get; }
        public string UnitId { get; }
        public AdViewPosition Position { get; }
        public bool IsShown { get; private set; }
        public SampleAd? Creative { get; private set; }
        public bool HasAd => Creative is not null;
        public Color BackgroundColor { get; internal set; }
        /// <summary>The width set in pixels, or null for the network's own width.</summary>
        public float? WidthPixels { get; internal set; }
        /// <summary>Replaced by a newer view of the same unit.</summary>
        public bool IsReplaced { get; internal set; }
        /// <summary>
        /// A copy made under the lock, so a caller can enumerate it while SetExtra writes.
        /// </summary>
        public IReadOnlyDictionary<string, string> ExtraParameters { get { lock (_extras) return new Dictionary<string, string>(_extras); } }

        internal void SetExtra(string key, string value) { lock (_extras) _extras[key] = value; }

        internal void Load()
        {
            // Numbers the request so that only the latest one counts: after two quick loads
            // _requests is 2, and the answer to request 1 is dropped.
            int asked = ++_requests;
            _sim.Request(Kind, UnitId, (ad, code, message) =>
            {
                if (IsReplaced || asked != _requests) return;
                if (ad is not null)
                {
                    // A new creative may earn its own impression. A failed load skips this, so the
                    // previous creative stays on screen with its impression already counted.
                    Creative = ad;
                    _impressionDone = false;
                }
                _answered(this, ad, code, message);
                // Runs after the loaded callback; if a handler there already showed the view,
                // _impressionDone prevents a second impression.
                if (ad is not null) ImpressionIfOnScreen();
            });
        }

        internal void SetShown(bool shown)
        {
            IsShown = shown;
            _sim.Record(shown ? "show" : "hide", Kind, UnitId);
            ImpressionIfOnScreen();
        }

        /// <summary>Set by the network when an impression was paid.</summary>
        internal Action<MediationAdView>? paid;

        /// <summary>
        /// Counts at most one impression per loaded creative: hiding and showing the view again
        /// adds none. Called both on showing and on loading, since either may come last.
        /// </summary>
        private void ImpressionIfOnScreen()
        {
            if (_impressionDone || !OnScreen) return;
            _impressionDone = true;
            _sim.Record("impression", Kind, UnitId);
            paid?.Invoke(this);
        }

        // ---- on screen ----------------------------------------------------------------------------

        public bool OnScreen => IsShown && !IsReplaced && Creative is not null;

        /// <summary>
        /// The overlay draws in ascending order, so banners lie over medium rectangles.
        /// </summary>
        int IOnScreenAd.Layer => Kind == DisplayAdKind.MediumRectangle ? 0 : 2;

        PixelRect IOnScreenAd.Place(int w, int h)
        {
            float k = BannerGeometry.PointsToPixels(w, h);
            float width, height;
            // A width of zero or less counts as unset, and a larger one is capped at the screen:
            // 2000 on a 1080-pixel screen gives 1080. The height stays 50 points whatever the
            // width.
            if (Kind == DisplayAdKind.MediumRectangle) { width = 300 * k; height = 250 * k; }
            else { width = WidthPixels is { } px && px > 0 ? Math.Min(px, w) : 320 * k; height = 50 * k; }
            var anchor = Position switch { AdViewPosition.TopCenter => AdAnchor.Top, AdViewPosition.Centered => AdAnchor.Centre, _ => AdAnchor.Bottom };
            return BannerGeometry.Place(anchor, MathF.Round(width), MathF.Round(height), w, h);
        }

        void IOnScreenAd.Draw(IOverlayPainter p, PixelRect r, int w, int h)
        {
            if (Kind == DisplayAdKind.MediumRectangle)
            {
                // Creative is not null here because the overlay's list holds only views whose
                // OnScreen is true, and a creative once set is not cleared.
                CreativeDrawing.Card(p, r, Creative!);
                return;
            }
            // the banner's own background fills its width; the creative sits in the middle at 320 points
            p.FillRect(r, BackgroundColor);
            float k = BannerGeometry.PointsToPixels(w, h);
            // With r.Width 1080 and k 2 the creative is 640 wide with 220 pixels of background on
            // each side; a narrower banner shrinks it to r.Width.
            float cw = Math.Min(r.Width, 320 * k);
            var creative = new PixelRect(r.X + (r.Width - cw) / 2f, r.Y, cw, r.Height);
            // Picks light text for dark backgrounds: the default black sums to 0 and gets white.
            bool dark = BackgroundColor.r + BackgroundColor.g + BackgroundColor.b < 1.5f;
            CreativeDrawing.Strip(p, creative, Creative!, BackgroundColor,
                dark ? Color.White : CreativeDrawing.Ink, dark ? Color.FromHex("#B8C0CC") : CreativeDrawing.Muted);
        }

        void IOnScreenAd.Tap(float x, float y, PixelRect r, int w, int h)
        {
            // The position is not looked at, so a tap anywhere on the view is one click; it is
            // recorded at once, before the owner is told.
            _sim.Record("click", Kind, UnitId);
            clicked?.Invoke(this);
        }

        internal Action<MediationAdView>? clicked;
    }
}
