using Engine;

public partial class AdsManager
{
    /// <summary>Runs <paramref name="action"/> on the main thread: before returning when called there,
    /// otherwise in the next update step. Fire and forget.</summary>
    public static void DoInMainThread(Action action) => _ = DoInMainThreadAsync(action);

    private void RunInMainThread(Action action) => _ = DoInMainThreadAsync(action);

    /// <summary>Completes when <paramref name="action"/> has run on the main thread. An exception of the
    /// action is logged as an error and not passed back.</summary>
    private static async Task DoInMainThreadAsync(Action action)
    {
        await Runtime.Current.MainThread.Switch();
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("AdsManager: an action handed to the main thread failed: " + ex);
        }
    }
}
