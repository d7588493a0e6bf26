namespace Sdk.Mediation
{
    /// <summary>Where the mediation network places a banner or a medium rectangle.</summary>
    public enum AdViewPosition { BottomCenter, TopCenter, Centered }
}
