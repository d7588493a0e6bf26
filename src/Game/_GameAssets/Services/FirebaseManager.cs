using System.Collections;
using Engine;
using Game.Services;
using Sdk.Firebase;

namespace BaseService;

/// <summary>
/// Waits for the Firebase SDK: starts a dependency check every <see cref="callRate"/> seconds of game
/// time until one reports the dependencies available or <see cref="maxTime"/> checks were started. The
/// first success switches crash reporting to fatal and starts the remote settings.
/// </summary>
public class FirebaseManager : Behaviour
{
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isInitialized;
    public float callRate = 1f;
    public float maxTime = 60f;
    // counts checks started, whatever callRate is
    private float time;

    private static RunSlot<FirebaseManager> _instance;

    /// <summary>The first instance; later ones remove themselves.</summary>
    public static FirebaseManager? instance => _instance.Value;

    internal DependencyStatus LastStatus => dependencyStatus;
    internal float ChecksStarted => time;

    protected override void OnCreate()
    {
        KeepFirstInstance.Register(ref _instance, this);
    }

    protected override void OnStart() => StartRoutine(CheckLoop());

    private IEnumerator CheckLoop()
    {
        while (!isInitialized && time < maxTime)
        {
            time += 1f;
            // checks may overlap: every one that finishes runs the handler
            FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnCheckDone);
            yield return new WaitSeconds(callRate);
        }
    }

    private void OnCheckDone(Task<DependencyStatus> task)
    {
        dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Info("ZeltoFirebase Could not resolve all Firebase dependencies: " + dependencyStatus);
            return;
        }
        Log.Info("ZeltoFirebase is ready!");
        isInitialized = true;
        _ = FirebaseApp.DefaultInstance;
        Crashlytics.ReportUncaughtExceptionsAsFatal = true;
        var remote = RemoteConfigControl.I;
        if (remote is null)
        {
            Log.Error("ZeltoFirebase RemoteConfigControl is missing; the remote settings keep their built-in values");
            return;
        }
        remote.InitializeFirebase();
    }
}
