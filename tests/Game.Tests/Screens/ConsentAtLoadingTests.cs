using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

/// <summary>A fresh player in a window: the consent form comes up over the loading screen, and the
/// game scene waits behind it until the form is answered.</summary>
public sealed class ConsentAtLoadingTests
{
    [Fact]
    public void The_game_scene_comes_in_only_after_the_form_is_answered_and_the_level_clock_starts_then()
    {
        using var f = new GameFixture();
        var rt = f.Runtime;
        PrefData.IDLevelKillAll = 0;
        GameBoot.Configure(rt);
        rt.Resources.Register("Levels/Level 0", TestLevels.With(new Vector2(0, 20)));
        rt.Boot(typeof(GameBoot).Assembly);
        var consent = Sdk.SimulatedServices.Current.Consent;
        consent.FormRequired = true;
        consent.DrawsForm = true;

        // well past the loading screen's six seconds: the form still waits, and so does the game
        f.Step(9);
        var form = consent.OpenForm;
        Assert.NotNull(form);
        Assert.Null(rt.Scenes.Find("Main"));
        Assert.Null(GameManager.I);

        UiTestUtil.Click(f.Host, form!.ConsentButton);
        Assert.True(f.Host.StepUntil(() => GameManager.I.IsAlive() && GameManager.I!.curState == StateGame.PLAYING, 600));
        // the start app-open card may come first; the level's clock is still full once it is in play
        Assert.InRange(GameManager.I!.time, 119f, 120f);
    }
}
