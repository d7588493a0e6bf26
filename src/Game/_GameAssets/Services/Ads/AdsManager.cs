using Engine;

/// <summary>
/// The ad-mediation manager, as far as the screens need it today: the rewarded result, whether an
/// interstitial is ready, and the hand-off of a continuation to the game thread. With no ad network
/// connected yet, nothing is ever loaded.
/// </summary>
public class AdsManager : Behaviour
{
    public enum AdsResult { Fail = 0, Success = 1 }

    /// <summary>True when an interstitial of either network is loaded and ready to show.</summary>
    public static bool IsInterLoadedSuccess() => false;

    /// <summary>Runs <paramref name="action"/> on the game thread: at once when called there, otherwise
    /// at the next frame.</summary>
    public static void DoInMainThread(Action action) => Runtime.Current.MainThread.RunOrPost(action);
}
