namespace Sdk.Ads;

/// <summary>Where an ad network raises its events.</summary>
public enum AdEventThread
{
    /// <summary>On the game thread, on a later turn of the frame loop.</summary>
    Main,
    /// <summary>On a worker thread, as a real network may.</summary>
    Worker,
}
