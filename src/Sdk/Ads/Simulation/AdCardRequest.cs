namespace Sdk.Ads;

/// <summary>
/// One full-screen ad for the presenter: what the card shows and whom it tells when it opens, is
/// tapped, finishes its countdown and closes. Every callback runs on the game thread.
/// </summary>
public sealed class AdCardRequest
{
    public AdCardKind Kind = AdCardKind.Interstitial;
    /// <summary>The network that serves the ad, shown in the card's badge.</summary>
    public string Network = "";
    public string UnitId = "";
    public string Title = "";
    public string Text = "";
    /// <summary>A line that marks a rewarded ad ("Watch to the end for your reward").</summary>
    public string? RewardLine;
    /// <summary>Seconds before the close button appears; below 0 the profile's value.</summary>
    public double CountdownSeconds = -1;
    /// <summary>The card never offers a close and never closes by itself.</summary>
    public bool NeverCloses;
    public Action? Opened;
    public Action? Clicked;
    public Action? CountdownDone;
    public Action? Closed;
}
