using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The first screen of the game. It loads "Main" in the background, added beside itself and held back
/// from activating, while the caption and the bar run for <see cref="timeLoadScene"/> seconds. Online,
/// "Main" then comes in as soon as its load is ready and no consent form waits for its answer; offline,
/// the loader's own no-connection popup waits for a successful retry. With the game scene in, the start app-open ad is asked for and the
/// loader hides itself (its scene stays loaded).
/// </summary>
public class SceneLoading : Behaviour
{
    public const string GameSceneName = "Main";

    public PopupInternet? puInternet;
    private SceneLoad? asyncLoad;
    public Image? mask;
    public Image? fill;
    public Text? _textLoading;
    public string from = "loading";
    public string to = "loading...";
    public float timeText = 3f;
    public float timeLoadScene = 6f;

    /// <summary>The running load of the game scene (none before the first frame).</summary>
    internal SceneLoad? Load => asyncLoad;

    protected override void OnStart()
    {
        if (mask.IsAlive()) mask.sceneObject.SetActive(false);
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        asyncLoad = Runtime.Current.Scenes.LoadAsync(GameSceneName);
        asyncLoad.allowSceneActivation = false;
        AppOpenAdManager.isLoadingSplash = true;
        if (_textLoading) AnimText(from, to, _textLoading!, timeText);
        FillAmount(null);

        yield return new WaitSeconds(timeLoadScene);

        if (!IsInternetConnected())
        {
            if (puInternet.IsAlive())
            {
                puInternet.AssignAction(OnRetrySucceeded);
                puInternet.ShowLoadingInternet(false);
                puInternet.Show();
            }
            yield break;
        }

        while (true)
        {
            if (asyncLoad.isDone)
            {
                AppOpenAdManager.isLoadingSplash = false;
                AppOpenAdManager.Instance.ShowWhenStartIfNecessary(NavigateToNewScene);
                yield break;
            }
            // a consent form on screen holds the game back: its level starts once the form is answered
            if (asyncLoad.progress >= 0.9f && !AdmobPrivacy.ConsentPending()) asyncLoad.allowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>The no-connection popup's retry found the device online.</summary>
    private void OnRetrySucceeded() => StartRoutine(AfterRetry());

    private IEnumerator AfterRetry()
    {
        while (asyncLoad!.progress < 0.9f || AdmobPrivacy.ConsentPending()) yield return null;
        asyncLoad.allowSceneActivation = true;
        // unlike the online path, the loader goes on without waiting for the scene to be in
        AppOpenAdManager.isLoadingSplash = false;
        AppOpenAdManager.Instance.ShowWhenStartIfNecessary(NavigateToNewScene);
    }

    public bool IsInternetConnected() => Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Hides the loading screen; its scene stays loaded.</summary>
    public void NavigateToNewScene() => sceneObject.SetActive(false);

    /// <summary>The caption grows from <paramref name="txt"/> to <paramref name="txtTarget"/> over
    /// <paramref name="duration"/>, over and over.</summary>
    public void AnimText(string txt, string txtTarget, Text label, float duration)
    {
        Tweens.Stop(label);
        Tweens.Text(txt, txtTarget, duration, s => label.text = s)
            .BindTo(label)
            .Repeat(-1, LoopMode.Restart);
    }

    /// <summary>The bar fills from empty to full over <see cref="timeLoadScene"/>, then
    /// <paramref name="action"/> runs.</summary>
    public void FillAmount(Action? action)
    {
        var bar = fill;
        var t = Tweens.Float(0f, 1f, timeLoadScene, v => { if (bar.IsAlive()) bar.fillAmount = v; });
        if (bar.IsAlive()) t.BindTo(bar);
        t.OnDone(() => action?.Invoke());
    }

    /// <summary>Fades the full-screen mask in from transparent black over a second, then runs
    /// <paramref name="action"/>.</summary>
    public void FadeMask(Action? action)
    {
        if (!mask.IsAlive()) { action?.Invoke(); return; }
        Tweens.Stop(mask);
        mask.color = new Color(0, 0, 0, 0);
        mask.sceneObject.SetActive(true);
        mask.TweenAlpha(1f, 1f).WithEase(Easing.Linear).OnDone(() => action?.Invoke());
    }

    /// <summary>The loader's other way in, for scene use: the caption and the bar, then the fade, then
    /// "Main" as the only scene.</summary>
    public void LoadingScene()
    {
        if (_textLoading) AnimText(from, to, _textLoading!, timeText);
        FillAmount(() => FadeMask(() =>
        {
            AppOpenAdManager.isLoadingSplash = false;
            Runtime.Current.Scenes.Load(GameSceneName, additive: false);
        }));
    }
}
