namespace Sdk.Ads;

/// <summary>What the simulated user and device do with one show.</summary>
public enum ShowOutcome
{
    /// <summary>The ad opens and the user closes it.</summary>
    Close,
    /// <summary>The ad opens, the user taps it, then closes it.</summary>
    Click,
    /// <summary>The ad fails to open.</summary>
    Fail,
    /// <summary>The ad reports that it opened, then fails.</summary>
    FailAfterDisplay,
    /// <summary>The ad opens and never closes (no close button, no auto-close).</summary>
    Never,
}
