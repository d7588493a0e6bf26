using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The no-connection popup. Actions that need the network are parked here while the device is
/// offline; Retry waits with the spinner for about a second and a half, then checks again and, once
/// online, runs the parked action. It draws and takes the pointer above every other layer of its
/// scene, so Retry is never hidden under another popup.
/// </summary>
public class PopupInternet : Popup
{
    /// <summary>Draw order of the popup's own layer: above the HUD, the popups, the coins and the toast.</summary>
    public const int SortingOrder = 1000;

    private Button? _btnRetry;
    private SceneObject? _loadingInternet;
    private Action? OnCompleteCheckInternetAction;
    // set when play was held paused behind this popup: a later successful check resumes it
    private bool _resumeOnSuccess;
    private bool _up;

    /// <summary>Scene wiring: the Retry button and the spinner.</summary>
    public void SetUp(Button? retry, SceneObject? spinner)
    {
        _btnRetry = retry;
        _loadingInternet = spinner;
    }

    internal Button? RetryButton => _btnRetry;

    /// <summary>True while an action waits for a successful check.</summary>
    public bool HasPendingAction => OnCompleteCheckInternetAction is not null;

    /// <summary>True from the moment the popup is shown until a successful check sends it away
    /// (a retry in progress keeps it up).</summary>
    public bool IsUp => _up && sceneObject.ActiveInHierarchy;

    protected override void OnEnabled()
    {
        LiftAboveOtherLayers();
        if (_btnRetry.IsAlive()) _btnRetry.onClick.AddListener(OnClickRetry);
    }

    private void LiftAboveOtherLayers()
    {
        var canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
    }

    public override void Show()
    {
        _up = true;
        base.Show();
    }

    public override void Hide(Action? action)
    {
        _up = false;
        base.Hide(action);
    }

    /// <summary>Play that wanted to go on while the popup is up stays paused; the successful check
    /// resumes it.</summary>
    public void ResumePlayOnSuccess() => _resumeOnSuccess = true;

    protected override void OnDisabled()
    {
        if (_btnRetry.IsAlive()) _btnRetry.onClick.RemoveListener(OnClickRetry);
    }

    public bool IsInternetConnected() => Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Parks the action to run after the next successful check, replacing any earlier one.</summary>
    public void AssignAction(Action? retryAction) => OnCompleteCheckInternetAction = retryAction;

    public void ShowLoadingInternet(bool isShow)
    {
        if (_loadingInternet.IsAlive()) _loadingInternet.SetActive(isShow);
    }

    /// <summary>
    /// Online: the popup goes, the connectivity watch runs from now on and the parked action runs
    /// once (it is cleared first, so a later check cannot pay out or skip twice), after play that this
    /// popup paused has resumed. Offline: running play pauses behind the popup.
    /// </summary>
    public void CheckInternetConnection()
    {
        var gm = GameManager.I;
        if (!IsInternetConnected())
        {
            if (gm.IsAlive() && gm.curState == StateGame.PLAYING)
            {
                gm.curState = StateGame.PAUSE;
                _resumeOnSuccess = true;
            }
            ShowLoadingInternet(false);
            Show();
            return;
        }

        Hide(null);
        ShowLoadingInternet(false);
        if (gm.IsAlive()) gm.SetHasInternet(true);
        var pending = OnCompleteCheckInternetAction;
        OnCompleteCheckInternetAction = null;
        // play comes back before the parked action runs, so the action finds the level as it was
        // when the player tapped (a hint granted at once would otherwise be dropped as not in play)
        bool resume = _resumeOnSuccess;
        _resumeOnSuccess = false;
        if (resume && gm.IsAlive()) gm.ResumeFromPause();
        pending?.Invoke();
    }

    public void OnClickRetry()
    {
        if (mainGroup.IsAlive())
        {
            KillTweens();
            mainGroup.interactable = false;
            mainGroup.TweenAlpha(0, timeShow).WithEase(easing);
        }
        if (main is not null) main.TweenAnchored(endPos, timeShow).WithEase(easing);
        StartRoutine(Retry());
    }

    // a retry shows the spinner for three half-second rounds, then tests the connection
    internal const int RetryRounds = 3;
    internal const float RetryRoundTime = 0.5f;
    internal const float RetryTime = RetryRounds * RetryRoundTime;

    private IEnumerator Retry()
    {
        for (int i = 0; i < RetryRounds; i++)
        {
            ShowLoadingInternet(true);
            yield return new WaitSeconds(RetryRoundTime);
            yield return null;
        }
        CheckInternetConnection();
    }
}
