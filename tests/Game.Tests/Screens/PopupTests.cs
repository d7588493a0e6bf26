/*
 * Checks popup animation when calls overlap, where a popup comes to rest, and the timing of the
 * no-ad toast. Each test starts its own ScreensGame and moves the clock only through Step, in
 * fractions of timeShow or of the toast's constants, so that the next call or check lands at a
 * chosen point of an animation. The order of Show, Step and Hide is therefore the test itself.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Screens;

public class PopupTests
{
    [Fact]
    public void Show_during_a_hide_keeps_the_popup_and_drops_the_hide_callback()
    {
        using var g = new ScreensGame();
        var popup = g.Popups.popupSelectLevel;
        popup.Show();
        g.Step(popup.timeShow + 0.2);
        int done = 0;
        popup.Hide(() => done++);
        // a new show a third of the way into the hide
        g.Step(popup.timeShow / 3);
        popup.Show();
        g.Step(popup.timeShow + 0.2);
        Assert.True(ScreensGame.Shown(popup));
        // More than timeShow has passed since the Hide, so a callback that was merely delayed
        // would have run by now.
        Assert.Equal(0, done);
        Assert.True(popup.mainGroup!.interactable);
    }

    [Fact]
    public void Only_the_last_of_two_hides_runs_its_callback_and_a_hide_mid_show_stays_locked()
    {
        using var g = new ScreensGame();
        var popup = g.Popups.popupSelectLevel;
        // hides a third and two thirds of the way into the show
        popup.Show();
        g.Step(popup.timeShow / 3);
        int first = 0, second = 0;
        popup.Hide(() => first++);
        // Checked with no Step after the Hide: the lock comes with the call, not with the end of
        // the slide.
        Assert.False(popup.mainGroup!.interactable);
        g.Step(popup.timeShow / 3);
        popup.Hide(() => second++);
        // the second hide takes its whole time
        g.Step(popup.timeShow - 0.05);
        Assert.False(popup.mainGroup.interactable);
        g.Step(0.2);
        Assert.False(ScreensGame.Shown(popup));
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(popup.endPos, popup.main!.anchoredPosition);
    }

    [Fact]
    public void The_base_creation_step_puts_the_rest_position_at_0_60_and_an_own_step_keeps_the_scene_value()
    {
        using var g = new ScreensGame();
        var internet = g.Popups.popupInternet;
        var lose = g.Popups.popupLose;
        // Set before Show, because the base step writes (0, 60) over this (5, 5) afterwards, while
        // the lose popup keeps its (0, 120).
        internet.initPos = new Vector2(5, 5);
        lose.initPos = new Vector2(0, 120);
        internet.Show();
        lose.Show();
        g.Step(internet.timeShow + 0.2);
        Assert.Equal(new Vector2(0, 60), internet.main!.anchoredPosition);
        Assert.Equal(new Vector2(0, 120), lose.main!.anchoredPosition);
    }

    [Fact]
    public void The_no_ad_toast_fades_in_and_out_over_two_seconds()
    {
        using var g = new ScreensGame();
        var toast = g.Popups.popupNoAdsToShow;
        g.Popups.ShowPUNoAds();
        const double fade = PopupNoAdsToShow.FadeTime, stay = PopupNoAdsToShow.StayTime;
        g.Step(fade / 2);
        Assert.InRange(toast.txtNoAds!.color.a, 0.05f, 0.95f);
        // in the middle of the stay
        g.Step(fade / 2 + stay / 2 + 0.25);
        Assert.Equal(1f, toast.txtNoAds.color.a, 3);
        // still fading out
        g.Step(stay / 2 + fade / 2 - 0.15);
        Assert.True(ScreensGame.Shown(toast));
        // The steps now add up to two fades, the stay and 0.05 s, just past the toast's full run.
        g.Step(fade / 2 - 0.05);
        Assert.False(ScreensGame.Shown(toast));
    }
}
