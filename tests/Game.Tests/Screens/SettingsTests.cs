/*
 * Drives the settings switches, the press feedback of buttons and the cutout mask's material. A
 * switch holds isOn, shows it through its off object and its colour, and writes the opposite to
 * the store, where 1 means off; opening the popup reads that value back. Tests of the popup either
 * tap with Click after waiting out its show, or call the handler directly and check at once,
 * without letting time pass.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

public class SettingsTests
{
    /// <summary>
    /// Single fails the test when the popup holds no switch of the type, or more than one.
    /// </summary>
    private static ButtonSound Toggle(ScreensGame g, TypeBtnSound type) =>
        g.Popups.popupSettings.GetComponentsInChildren<ButtonSound>().Single(t => t.typeSound == type);

    [Fact]
    public void A_fresh_install_shows_every_switch_on()
    {
        using var g = new ScreensGame();
        g.Popups.ShowPUSetting(true);
        foreach (var type in new[] { TypeBtnSound.MUSIC, TypeBtnSound.SOUND, TypeBtnSound.VIBRATION })
        {
            var t = Toggle(g, type);
            Assert.True(t.isOn);
            Assert.False(t.off!.ActiveSelf);
            Assert.Equal(t.colorOn, t.bg!.color);
        }
    }

    [Theory]
    [InlineData(TypeBtnSound.MUSIC, "Music")]
    [InlineData(TypeBtnSound.SOUND, "Sound")]
    [InlineData(TypeBtnSound.VIBRATION, "Vibrate")]
    public void A_switch_stores_its_setting_inverted_and_the_popup_reads_it_back(TypeBtnSound type, string key)
    {
        using var g = new ScreensGame();
        g.Popups.ShowPUSetting(true);
        g.Step(ScreensGame.PopupShown);
        var t = Toggle(g, type);
        g.Click(t.btn);
        // The fallback is 0, so reading 1 proves that a value was written; the read at the end of
        // the test falls back to 1 to prove the stored 0 in the same way.
        Assert.Equal(1, g.Store.GetInt(key, 0));
        Assert.True(t.off!.ActiveSelf);
        Assert.Equal(t.colorOff, t.bg!.color);

        g.Popups.ShowPUSetting(false);
        g.Popups.ShowPUSetting(true);
        Assert.False(Toggle(g, type).isOn);
        t.OnClickThis();
        Assert.Equal(0, g.Store.GetInt(key, 1));
    }

    [Fact]
    public void Music_off_mutes_the_music_at_once_and_on_again_unmutes_it()
    {
        using var g = new ScreensGame();
        g.Popups.ShowPUSetting(true);
        var t = Toggle(g, TypeBtnSound.MUSIC);
        t.OnClickThis();
        Assert.True(SoundManager.I!.music_source!.mute);
        t.OnClickThis();
        Assert.False(SoundManager.I.music_source.mute);
    }

    [Fact]
    public void Closing_settings_opened_from_home_leaves_the_home_state()
    {
        using var g = new ScreensGame();
        g.Gm.Home();
        g.Ui.UIHome.OnClickSetting();
        Assert.True(ScreensGame.Shown(g.Popups.popupSettings));
        g.Popups.popupSettings.OnClickExit();
        Assert.Equal(StateGame.HOME, g.State);
        // No Step since the exit, so the popup must go inactive within the call and not after a
        // slide.
        Assert.False(ScreensGame.Shown(g.Popups.popupSettings));
    }

    [Fact]
    public void Press_feedback_locks_for_its_delay_but_never_blocks_the_button()
    {
        using var g = new ScreensGame();
        g.Gm.Home();
        var play = g.Ui.UIHome.btnShop!;
        var fx = play.GetComponent<ButtonEffect>()!;
        // the button stays on screen: only the test's own listener answers it
        play.onClick.RemoveAllListeners();
        int clicks = 0;
        play.onClick.AddListener(() => clicks++);
        var rest = play.transform.LocalScale;

        g.Click(play);
        Assert.False(fx.canClick);
        Assert.True(play.transform.LocalScale.X < rest.X);
        g.Step(0.05);
        // This tap falls inside the lock and still counts, because canClick holds back the
        // feedback and not onClick.
        g.Click(play);
        Assert.Equal(2, clicks);
        // the lock runs from the first press; the second did not restart it
        g.Step(0.12);
        // At least 0.17 s have passed since the first press, but only a little over 0.12 s since
        // the second.
        Assert.True(fx.canClick);
        Assert.Equal(rest, play.transform.LocalScale);
    }

    [Fact]
    public void Without_the_squash_a_press_moves_nothing()
    {
        using var g = new ScreensGame();
        g.Gm.Home();
        var btn = g.Ui.UIHome.btnShop!;
        var fx = btn.GetComponent<ButtonEffect>()!;
        fx.hasEffect = false;
        btn.onClick.RemoveAllListeners();
        var rest = btn.transform.LocalScale;
        g.Click(btn);
        // hasEffect turns off only the squash; the press still sets the lock.
        Assert.False(fx.canClick);
        Assert.Equal(rest, btn.transform.LocalScale);
    }
}

public class CutoutTests
{
    [Fact]
    public void A_cutout_draws_with_a_copy_that_passes_outside_the_mask_and_leaves_the_plain_material_alone()
    {
        using var host = new Engine.HeadlessHost();
        var cut = new CutoutMaskUI();
        var used = cut.RenderMaterial;
        Assert.Equal(Engine.UI.UiMaterial.DrawOutsideMask, used.GetInt(Engine.UI.UiMaterial.StencilCompare));
        Assert.False(cut.material.HasProperty(Engine.UI.UiMaterial.StencilCompare));
        // A second read returns the same copy, so repeated reads of RenderMaterial do not pile up
        // materials.
        Assert.Same(used, cut.RenderMaterial);
    }
}
