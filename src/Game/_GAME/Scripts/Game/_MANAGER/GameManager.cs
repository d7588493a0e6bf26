using System.Collections;
using BaseService;
using Engine;
using Engine.Tweening;
using Game;

public enum StateGame { HOME = 0, PLAYING = 1, PAUSE = 2, WIN = 3, LOSE = 4, PREVIEW = 5 }

public enum ModePlay { KILLALL = 0, CHALLENGE = 1, PVSP = 2 }

/// <summary>
/// Owns the game state, the level clock and the bullet count, and every step of a level's life:
/// start, win, loss, revive, next level, jump and home. Also runs the connectivity watch, the
/// bottom-banner reload loop and the level-milestone attribution events.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    internal bool isTestMode;
    public NativeAdHandler? nativeWin;
    public NativeAdHandler? nativeLose;
    public ModePlay curMode = ModePlay.KILLALL;
    public StateGame curState = StateGame.HOME;
    public int fpsTarget = 60;
    public float time;
    public int numberBullet;
    public float timeDelayCheckInternet = 1.0f;
    private double _curTimeCheck;
    private bool _hasInternet;

    public const float LevelTime = 120f;
    public const int LevelBullets = 10;
    private const float ReviveTime = 60f;
    private const int ReviveBullets = 5;
    private const float MusicVolume = 0.5f;
    /// <summary>Real-time seconds from a win or a loss to its popup, and from a revive to play.</summary>
    internal const float WinPopupDelay = 1f, LosePopupDelay = 1f, ReviveResumeDelay = 0.5f;

    // attribution tokens of the level milestones, by the stored 0-based index that was won
    private static readonly (int index, string token)[] Milestones =
    {
        (9, "bk4rts"), (19, "pz7ynq"), (49, "w2hvke"), (79, "c5mfoa"), (99, "x9ulde"),
    };

    public bool TestMode => isTestMode;

    // ---- start --------------------------------------------------------------------------------

    protected override void OnStart()
    {
        PrefData.SetGunUnlock(0, 1);
        CheckShowBanner();
        StartRoutine(IEReloadBanner());
        App.TargetFrameRate = fpsTarget;
        LevelManager.I!.InitLevel(PrefData.IDLevelKillAll);
        GameStart(ModePlay.KILLALL);
        CheckInternet(ResumeFromPause);
    }

    protected override void OnAppQuit() => Log.Info("End");

    // ---- transitions --------------------------------------------------------------------------

    public void GameStart(ModePlay mode)
    {
        curMode = mode;
        if (!HasLevel()) return;
        SoundManager.I!.PlayMusic(MusicVolume);
        UIManager.I!.ShowUIGame();
        ShootManager.I!.ShowShootUI(true);
        Tutorial.I?.CheckIsTut(true);
        EnterPlaying();
        ReloadNative();
    }

    /// <summary>A way into play from the home screen: a stored level that cannot be loaded is passed
    /// over for the next one that can.</summary>
    public void PlayFromHome(ModePlay mode)
    {
        LevelManager.I!.SkipToPlayableLevel();
        GameStart(mode);
    }

    public void Home()
    {
        curState = StateGame.HOME;
        UIManager.I!.ShowUIHome();
        ShootManager.I!.ShowShootUI(false);
        LevelManager.I!.InitLevel(PrefData.IDLevelKillAll);
    }

    public void NextLevel()
    {
        ShootManager.I!.ShowShootUI(true);
        DestroyCurrentLevel();
        LevelManager.I!.InitLevel(PrefData.IDLevelKillAll);
        if (!HasLevel()) return;
        UIManager.I!.ShowUIGame();
        SoundManager.I!.PlayMusic(MusicVolume);
        EnterPlaying();
        ReloadNative();
    }

    public void LoadLevelByIndex(int index)
    {
        PrefData.IDLevelKillAll = index;
        ShootManager.I!.ShowShootUI(true);
        DestroyCurrentLevel();
        LevelManager.I!.InitLevel(PrefData.IDLevelKillAll);
        if (!HasLevel()) return;
        UIManager.I!.UIGame!.UpdateTextLevel();
        UIManager.I!.ShowUIGame();
        SoundManager.I!.PlayMusic(MusicVolume);
        EnterPlaying();
        ReloadNative();
    }

    public void GameWin()
    {
        curState = StateGame.WIN;
        StopMusicSource();
        Log.Info("Log: GameEndSuccess");
        LogEventTokenAdjust();
        LogcatUtils.LogEndLevel(PrefData.IDLevelKillAll + 1, "", true);
        Tweens.After(WinPopupDelay, () =>
        {
            SoundManager.I!.PlaySound(SoundManager.I!.Win, 1f);
            UIManager.I!.UIGame!.Show(false);
            PopupController.I!.ShowPUWin();
            CheckLevelUp();
        }, this);
    }

    public void GameLose()
    {
        curState = StateGame.LOSE;
        Log.Info("Log: GameEndFail");
        LogcatUtils.LogEndLevel(PrefData.IDLevelKillAll + 1, "", false);
        StopMusicSource();
        UIManager.I!.UIGame!.Show(false);
        Tweens.After(LosePopupDelay, () =>
        {
            SoundManager.I!.PlaySound(SoundManager.I!.Lose, 1f);
            PopupController.I!.popupLose!.Show();
            var player = Player.I;
            if (player.IsAlive() && player.curState == StatePlayer.Watch) player.ChangeState(StatePlayer.Normal);
        }, this);
    }

    public void GameRevive()
    {
        if (time <= 0f) SetTime(ReviveTime);
        if (numberBullet <= 0) SetNumberBullet(ReviveBullets);
        ShootManager.I!.ShowShootUI(true);
        UIManager.I!.UIGame!.Show(true);
        SoundManager.I!.PlayMusic(MusicVolume);
        // a popup opened during the half second (the connectivity popup) keeps its own state
        Tweens.After(ReviveResumeDelay, () =>
        {
            if (curState == StateGame.LOSE) EnterPlaying();
        }, this);
    }

    public void CheckLevelUp() => LevelManager.I!.CheckLevelUp();

    /// <summary>
    /// Play goes on: PLAYING, unless the no-connection popup is up. Then the level waits paused behind
    /// it (the clock stands, nothing can be fired under a covered screen) and the successful retry
    /// resumes it.
    /// </summary>
    private void EnterPlaying()
    {
        var popup = PopupController.I.IsAlive() ? PopupController.I.popupInternet : null;
        if (popup.IsAlive() && popup.IsUp)
        {
            curState = StateGame.PAUSE;
            popup.ResumePlayOnSuccess();
            return;
        }
        curState = StateGame.PLAYING;
    }

    /// <summary>A paused level plays again (a menu closed, a retry that found the network). An unscoped
    /// player gets the scope button and crosshair back: a pause that came during the wait after a shot
    /// kept them hidden.</summary>
    public void ResumeFromPause()
    {
        if (curState != StateGame.PAUSE) return;
        EnterPlaying();
        if (curState != StateGame.PLAYING) return;
        var player = Player.I;
        if (player.IsAlive() && player.curState == StatePlayer.Normal) ShootManager.I?.ShowShootUI(true);
    }

    public void SetTime(float number)
    {
        time = number;
        MissionUI.I!.UpdateTextTime(time);
    }

    public void SetNumberBullet(int number)
    {
        numberBullet = number;
        PanelBullet.I!.UpdateTextBullet(number);
    }

    public void UpdateNumberBullet()
    {
        if (curState != StateGame.PLAYING) return;
        numberBullet--;
        PanelBullet.I!.UpdateTextBullet(numberBullet);
    }

    public void CheckNumberBuller()
    {
        if (numberBullet <= 0) GameLose();
    }

    public void ChangeState(StateGame state) => curState = state;
    public void SetModePlay(ModePlay mode) => curMode = mode;

    private void StopMusicSource()
    {
        var sm = SoundManager.I;
        if (sm.IsAlive() && sm.music_source) sm.music_source!.Stop();
    }

    private static void DestroyCurrentLevel()
    {
        var level = LevelManager.I!.curLevel;
        if (level.IsAlive()) level.DestroyLevel();
    }

    // Play is never entered over no level: a template that could not be loaded leaves the home
    // screen up instead of a HUD with nothing to shoot.
    private bool HasLevel()
    {
        if (LevelManager.I!.curLevel) return true;
        curState = StateGame.HOME;
        UIManager.I!.ShowUIHome();
        ShootManager.I!.ShowShootUI(false);
        return false;
    }

    // ---- per frame ----------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        InternetChecking();
        if (curState != StateGame.PLAYING) return;
        time -= Time.Delta;
        if (time <= 0f)
        {
            time = 0f;
            GameLose();
        }
        MissionUI.I!.UpdateTextTime(time);
    }

    // ---- connectivity -------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> now when online; otherwise pauses a running level
    /// behind the no-connection popup, which runs it after a successful retry.</summary>
    public void CheckInternet(Action action)
    {
        var popup = PopupController.I!.popupInternet!;
        popup.AssignAction(() => action?.Invoke());
        popup.CheckInternetConnection();
    }

    public void InternetChecking()
    {
        if (!_hasInternet) return;
        // summed in double from the game clock, so the engine's one timer tolerance keeps the check on its frame
        _curTimeCheck += Runtime.Current.GameDelta;
        if (_curTimeCheck + Runtime.TimeEpsilon < timeDelayCheckInternet) return;
        _curTimeCheck = 0;
        CheckInternetConnection();
    }

    public void CheckInternetConnection()
    {
        if (IsInternetConnected()) return;
        var popup = PopupController.I!.popupInternet!;
        if (curState == StateGame.PLAYING)
        {
            curState = StateGame.PAUSE;
            // the retry that finds the device online again resumes the level
            popup.AssignAction(ResumeFromPause);
        }
        popup.ShowLoadingInternet(false);
        popup.Show();
        _hasInternet = false;
    }

    public bool IsInternetConnected() => Device.Reachability != NetworkReachability.NotReachable;
    public bool HasInternet() => _hasInternet;
    public void SetHasInternet(bool isInternet) => _hasInternet = isInternet;

    // ---- banner, milestones, native panels -----------------------------------------------------

    public void CheckShowBanner()
    {
        if (EnableCollab() == 1) AdsUtils.LoadAndShowBannerCollapsible(true);
        else AdsUtils.LoadAndShowBannerNormal(true);
    }

    public IEnumerator IEReloadBanner()
    {
        int wait = TimeReloadBanner();
        // a remote wait below one second would reload the banner every frame
        if (wait < 1) wait = RemoteConfigControl.Default(rc => rc.time_reload_banner.value);
        yield return new WaitSeconds(wait);
        ReloadBanner();
    }

    public void ReloadBanner()
    {
        if (EnableCollab() == 1)
        {
            AdsUtils.HideAndDestroyBannerCollapsible();
            AdsUtils.LoadAndShowBannerCollapsible(true);
        }
        else
        {
            AdsUtils.HideAndDestroyBannerNormal();
            AdsUtils.LoadAndShowBannerNormal(true);
        }
        StartRoutine(IEReloadBanner());
    }

    public void LogEventTokenAdjust()
    {
        int index = PrefData.IDLevelKillAll;
        foreach (var (i, token) in Milestones)
            if (i == index) LogcatUtils.LogAdjust(token);
    }

    public void ReloadNative()
    {
        if (nativeWin.IsAlive()) StartRoutine(nativeWin.ReLoadNative());
        if (nativeLose.IsAlive()) StartRoutine(nativeLose.ReLoadNative());
    }

    private static int EnableCollab() => RemoteConfigControl.Setting(rc => rc.enable_collab.value);

    private static int TimeReloadBanner() => RemoteConfigControl.Setting(rc => rc.time_reload_banner.value);
}
