using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Ads;

/// <summary>
/// Shows full-screen ads as a card above everything in the window: the network, the ad's text, a
/// countdown, then a close button. While a card is up it swallows input, and the application is paused
/// and resumed around it as a phone does. A card also closes by itself after
/// <see cref="AutoCloseSeconds"/> when that is above 0, so an unattended run never waits behind an ad.
/// One card at a time: a second request while one is up is refused.
/// </summary>
public sealed class FullScreenAdPresenter
{
    private static readonly (string title, string text)[] Creatives =
    [
        ("Block Builder Saga", "Stack the blocks, build the town. Free to play."),
        ("Turbo Kart Rush", "Drift through 40 tracks and race your friends online."),
        ("Merge Garden", "Grow, merge and decorate the garden of your dreams."),
        ("Word Chef", "Cook up words from a pan of letters. 500 levels."),
        ("Idle Mine Tycoon", "Dig deeper, hire miners, get rich while you sleep."),
    ];

    private readonly AdsSimulation _ads;
    private OverlayPanel? _panel;
    private double _openedAt;
    private bool _countdownDone, _pausedByCard, _clicked;

    internal FullScreenAdPresenter(AdsSimulation ads) { _ads = ads; }

    /// <summary>Seconds before a card offers its close button.</summary>
    public double CountdownSeconds { get; set; } = 5;

    /// <summary>Seconds after which a card closes by itself (0: only the user closes it).</summary>
    public double AutoCloseSeconds { get; set; }

    /// <summary>Raise application pause after a card opens and resume before it reports its close.</summary>
    public bool PauseAroundShow { get; set; } = true;

    /// <summary>The card on screen, or null.</summary>
    public AdCardRequest? Current { get; private set; }

    /// <summary>The overlay panel of the card on screen, or null.</summary>
    public OverlayPanel? Panel => _panel;

    /// <summary>How many cards have been shown in this run.</summary>
    public int ShownCount { get; private set; }

    /// <summary>A made-up creative for an ad of the simulation.</summary>
    public (string title, string text) PickCreative() => Creatives[_ads.NextIndex(Creatives.Length)];

    /// <summary>Puts the card up; false (and nothing shown) when another card is up. Game thread only.</summary>
    public bool Present(AdCardRequest request)
    {
        if (Current is not null) return false;
        _ads.EnsureSystem();
        Current = request;
        ShownCount++;
        _openedAt = _ads.Runtime.RealTime;
        _countdownDone = false;
        _clicked = false;
        var panel = new OverlayPanel
        {
            Order = 1000,
            X = 0.06f, Y = 0.1f, Width = 0.88f, Height = 0.8f,
            CapturesInput = true,
            Badge = "Ad \u2022 " + request.Network,
            Title = request.Title,
            Body = request.Text + (request.RewardLine is { Length: > 0 } r ? "\n\n" + r : "") +
                   "\n\n" + KindText(request.Kind) + " \u2022 " + request.UnitId,
            Button = new OverlayButton { Label = "Close \u00D7", X = 0.3f, Y = 0.8f, Width = 0.4f, Height = 0.08f, Visible = false },
        };
        panel.Button.OnClick = Close;
        panel.OnTap = () =>
        {
            if (_clicked || Current is null) return;
            _clicked = true;
            Current.Clicked?.Invoke();
        };
        _panel = panel;
        _ads.Runtime.GetSystem<OverlaySystem>().Show(panel);
        UpdateFooter();
        request.Opened?.Invoke();
        if (PauseAroundShow)
        {
            // the card holds the pause on its own: a trip of the window to the background and back
            // leaves the game paused behind it
            _pausedByCard = true;
            _ads.Runtime.SetPaused(true, this);
        }
        return true;
    }

    /// <summary>Closes the card on screen as its close button does.</summary>
    public void Close()
    {
        var request = Current;
        if (request is null) return;
        if (_panel is not null) _ads.Runtime.GetSystem<OverlaySystem>().Hide(_panel);
        _panel = null;
        Current = null;
        if (_pausedByCard)
        {
            _pausedByCard = false;
            _ads.Runtime.SetPaused(false, this);
        }
        request.Closed?.Invoke();
    }

    /// <summary>The middle of the close button in window pixels from the top left, or null while it is hidden.</summary>
    public (float x, float y)? CloseButtonPoint()
    {
        if (_panel?.Button is not { Visible: true } b) return null;
        var d = _ads.Runtime.Device;
        float fx = _panel.X + (b.X + b.Width / 2) * _panel.Width, fy = _panel.Y + (b.Y + b.Height / 2) * _panel.Height;
        return (fx * d.ScreenWidth, fy * d.ScreenHeight);
    }

    internal void Tick()
    {
        var request = Current;
        if (request is null) return;
        double elapsed = _ads.Runtime.RealTime - _openedAt;
        if (!_countdownDone && !request.NeverCloses && elapsed + Runtime.TimeEpsilon >= Countdown(request))
        {
            _countdownDone = true;
            if (_panel?.Button is { } b) b.Visible = true;
            request.CountdownDone?.Invoke();
        }
        UpdateFooter();
        if (!request.NeverCloses && AutoCloseSeconds > 0 && elapsed + Runtime.TimeEpsilon >= AutoCloseSeconds && ReferenceEquals(Current, request))
        {
            Log.Info($"Ads simulation: the {KindText(request.Kind).ToLowerInvariant()} card closed by itself after {AutoCloseSeconds.ToString(CultureInfo.InvariantCulture)} s");
            Close();
        }
    }

    private double Countdown(AdCardRequest r) => r.CountdownSeconds >= 0 ? r.CountdownSeconds : CountdownSeconds;

    private void UpdateFooter()
    {
        if (_panel is null || Current is null) return;
        if (Current.NeverCloses) { _panel.Footer = ""; return; }
        double left = Countdown(Current) - (_ads.Runtime.RealTime - _openedAt);
        int seconds = Math.Max(1, (int)Math.Ceiling(left - 1e-9));
        // the text changes once a second: made then, not every frame
        if (seconds != _footerSeconds)
        {
            _footerSeconds = seconds;
            _footerText = "Close in " + seconds.ToString(CultureInfo.InvariantCulture);
        }
        _panel.Footer = _countdownDone ? "" : _footerText;
    }

    private int _footerSeconds = -1;
    private string _footerText = "";

    private static string KindText(AdCardKind kind) => kind switch
    {
        AdCardKind.Rewarded => "Rewarded ad",
        AdCardKind.AppOpen => "App-open ad",
        _ => "Interstitial",
    };

    internal void Configure(JsonObject o)
    {
        if (o["countdownSeconds"] is JsonValue c) CountdownSeconds = Math.Max(0, c.GetValue<double>());
        if (o["autoCloseSeconds"] is JsonValue a) AutoCloseSeconds = Math.Max(0, a.GetValue<double>());
        if (o["pauseAroundShow"] is JsonValue p) PauseAroundShow = p.GetValue<bool>();
    }
}
