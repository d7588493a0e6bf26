using System.Numerics;
using Engine;
using Game.Services;
using Game.Tests.Fixture;
using Game.Tests.Screens;

namespace Game.Tests.Services;

/// <summary>The game with its services data broken: the services do not start, and the game plays on
/// without ads, remote settings, analytics or attribution.</summary>
public sealed class WithoutServicesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "no-services-" + Guid.NewGuid().ToString("N"));

    /// <summary>A copy of the shipped services folder whose template is missing or cut short.</summary>
    private string ServicesFolder(bool damaged)
    {
        Directory.CreateDirectory(_folder);
        string shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Services");
        foreach (var file in Directory.GetFiles(shipped))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        string template = Path.Combine(_folder, "Services.json");
        if (damaged) File.WriteAllText(template, File.ReadAllText(template)[..200]);
        else File.Delete(template);
        return _folder;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    [Fact]
    public void Without_the_template_a_level_is_played_won_lost_and_left_with_no_ads()
    {
        using var g = new ScreensGame(level: 3, realRewardedAds: true, servicesFolder: ServicesFolder(damaged: false));
        Assert.Null(AdsManager.I);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(LevelManager.I!.curLevel.IsAlive());
        Assert.Equal("Level 4", g.Ui.UIGame.textLevel!.text);

        // the hint asks for a rewarded ad: there is none, so the toast says so and play goes on
        g.Click(g.Ui.UIGame.btnHint!);
        g.Step(0.2);
        Assert.True(ScreensGame.Shown(g.Popups.popupNoAdsToShow));
        Assert.Equal(StateGame.PLAYING, g.State);
        // past a banner reload and a focus change
        g.Step(25);
        g.Host.Runtime.SetPaused(true);
        g.Step(0.5);
        g.Host.Runtime.SetPaused(false);
        g.Step(0.5);

        // a win past the interstitial threshold: Next goes on at once
        g.WinLevel();
        var win = g.Popups.popupWin;
        Assert.True(g.Host.StepUntil(() => ScreensGame.Shown(win), 600));
        g.Step(PopupWin.EntranceTime + 0.2);
        g.Click(win.btnNext);
        Assert.True(g.Host.StepUntil(() => g.State == StateGame.PLAYING, 600));
        Assert.Equal(4, PrefData.IDLevelKillAll);
        Assert.Equal(100, PrefData.Coin);

        // a loss: Revive finds no ad and gives the three choices back; no thanks goes home, PLAY plays again
        g.Gm.SetTime(0.01f);
        g.Frames(2);
        g.Step(GameManager.LosePopupDelay + 0.5);
        var lose = g.Popups.popupLose;
        Assert.True(ScreensGame.Shown(lose));
        g.Click(lose.btnRevive);
        g.Step(0.5);
        Assert.Equal(StateGame.LOSE, g.State);
        Assert.True(lose.btnRevive.interactable && lose.btnSkipLevel.interactable && lose.btnNoThanks.interactable);
        // No thanks is on screen by then
        g.Step(PopupLose.NoThanksDelay + 0.5);
        g.Click(lose.btnNoThanks);
        Assert.True(g.Host.StepUntil(() => g.State == StateGame.HOME, 600));
        g.Step(0.5);
        g.Click(g.Ui.UIHome.btnPlay!);
        Assert.Equal(StateGame.PLAYING, g.State);

        var errors = Errors();
        Assert.Single(errors);
        Assert.StartsWith("Bootstrap:", errors[0]);
        Assert.Contains("\"Services\"", errors[0]);
    }

    [Fact]
    public void A_damaged_template_is_named_and_the_game_opens_through_the_loading_screen_into_play()
    {
        using var f = new GameFixture();
        var rt = f.Runtime;
        PrefData.IDLevelKillAll = 0;
        GameBoot.Configure(rt);
        for (int i = 0; i < 3; i++)
            rt.Resources.Register("Levels/Level " + i, TestLevels.With(new Vector2(0, 20), new Vector2(4, 22)));
        ServicesContent.Folder = ServicesFolder(damaged: true);
        rt.Boot(typeof(GameBoot).Assembly);

        Assert.True(f.Host.StepUntil(() => GameManager.I.IsAlive() && GameManager.I!.curState == StateGame.PLAYING, 60 * 15));
        Assert.True(LevelManager.I!.curLevel.IsAlive());
        Assert.False(rt.FindFirst<SceneLoading>()?.sceneObject.ActiveInHierarchy ?? false);
        f.Step(2);
        Assert.Equal(StateGame.PLAYING, GameManager.I!.curState);

        var errors = Errors();
        Assert.Equal(2, errors.Length);
        Assert.Contains("Services.json", errors[0]);
        Assert.StartsWith("Bootstrap:", errors[1]);
    }
}
