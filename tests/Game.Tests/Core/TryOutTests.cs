/*
 * Drives the try-out trip by clicking real buttons and stepping time, then reads the game state,
 * the visible screens and the current player. ToRange is the shared path from an open shop to the
 * range. The level left behind is only deactivated, so tests keep references to it and its player
 * and check that both return when the shop closes. Popups slide, so a 0.4 s step follows the
 * clicks that open or close one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Core;

/// <summary>The whole try-out trip through the screens: shop, try-out popup, range, and back.</summary>
public sealed class TryOutTests
{
    private void Click(GameFixture g, Component c) => UiTestUtil.Click(g.Host, c);

    /// <summary>
    /// These look the singletons up at each use and hold only after StartLevel has booted the game.
    /// </summary>
    private PopupShop Shop => PopupController.I!.popupShop!;
    private PopupTestGun TryOut => PopupController.I!.popupPreview!;
    private UIPreview RangeHud => UIManager.I!.UIPreview!;

    /// <summary>
    /// Asks for the whole parent chain, so a component under a hidden popup counts as not shown.
    /// </summary>
    private static bool Shown(Component c) => c.sceneObject.ActiveInHierarchy;

    /// <summary>From the open shop: the next gun, its try-out popup, then Try Now.</summary>
    private PreviewLevel ToRange(GameFixture g)
    {
        // Each trip moves the shop on by one gun: the first from gun 0 shows gun 1, and a second
        // in the same shop visit shows gun 2.
        Click(g, Shop.sniperMenu!.btnNext!);
        Click(g, Shop.sniperMenu.btnPreview!);
        g.Step(0.4);
        Assert.False(Shown(Shop));
        Assert.True(Shown(TryOut));
        // the model is chosen each time the popup opens: only the gun on show in the shop
        Assert.Equal(Shop.sniperMenu.idSelect, PrefData.CurGunPreview);
        Assert.Single(TryOut.listGun, m => m!.ActiveSelf);
        Assert.True(TryOut.listGun[PrefData.CurGunPreview]!.ActiveSelf);
        Click(g, TryOut.btnTryNow!);
        // the popup's mask takes taps until its slide out has ended
        g.Step(0.4);
        return g.Levels.previewLevel!;
    }

    [Fact]
    public void From_play_the_range_has_the_tried_gun_shoots_for_free_and_hands_back_the_paused_level()
    {
        using var g = new GameFixture();
        g.StartLevel(1);
        var level = g.Level;
        // Held here because Player.I points to the range's own player during the try-out.
        var levelPlayer = g.Player;
        Click(g, UIManager.I!.UIGame!.btnShop!);
        g.Step(0.4);

        // the popup shows the gun on show, turning; its exit goes back to the shop as it was
        Click(g, Shop.sniperMenu!.btnNext!);
        Click(g, Shop.sniperMenu.btnPreview!);
        g.Step(0.4);
        Assert.Equal(1, PrefData.CurGunPreview);
        var model = TryOut.listGun[1]!;
        Assert.True(model.ActiveSelf);
        float yaw = model.transform.LocalEulerAngles.Y;
        g.Step(0.75);
        // A turn of about 90 degrees in 0.75 s is 120 degrees a second. DeltaAngle takes care of
        // the wrap at 360: from 0 to 270 still counts as 90.
        Assert.InRange(Rotations.DeltaAngle(model.transform.LocalEulerAngles.Y, yaw), 85f, 95f);
        Click(g, TryOut.btnExit!);
        g.Step(0.4);
        Assert.True(Shown(Shop));
        Assert.False(model.ActiveSelf);
        Assert.Equal(StateGame.PAUSE, g.State);

        var range = ToRange(g);
        Assert.Equal(StateGame.PREVIEW, g.State);
        Assert.False(level.sceneObject.ActiveSelf);
        Assert.Same(range.player, Player.I);
        // The shop was already on gun 1 after the popup's exit, so ToRange's Next click leads to
        // gun 2.
        Assert.True(range.player!.listGun[2].ActiveSelf);
        Assert.Same(ShootManager.I!.arrScope[2], ShootManager.I.scope!.sprite);
        Assert.True(Shown(RangeHud));
        Assert.True(ShootManager.I.btnViewFinder!.ActiveInHierarchy);

        var target = GameFixture.NearestPracticeTarget(range);
        g.AimAt(target.GetPos());
        g.TapScope();
        Assert.False(Shown(RangeHud));
        // The lift fires only once the zoom is done, so the wait comes between the tap and the
        // lift.
        g.Step(0.35);
        g.Lift();
        Assert.True(target.isDie);
        Assert.Equal(StateGame.PREVIEW, g.State);
        // The count still equals a full level load, so the shot on the range cost nothing.
        Assert.Equal(GameManager.LevelBullets, g.Game.numberBullet);
        g.Step(0.65);
        Assert.True(Shown(RangeHud));

        Click(g, RangeHud.btnExit!);
        g.Step(0.4);
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.True(Shown(Shop));
        Assert.False(Shown(RangeHud));
        // The C# reference is still there, but a destroyed engine object converts to false.
        Assert.False(range);
        // Leaving the range leads back to the shop; the level stays hidden until the shop closes
        // too.
        Assert.False(level.sceneObject.ActiveSelf);

        Click(g, Shop.btnExit!);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(level.sceneObject.ActiveSelf);
        Assert.Same(levelPlayer, Player.I);
        // Trying a gun equips nothing, so the level's player still holds gun 0 with its scope
        // picture.
        Assert.True(levelPlayer.listGun[0].ActiveSelf);
        Assert.Same(ShootManager.I.arrScope[0], ShootManager.I.scope.sprite);
    }

    [Fact]
    public void From_home_the_way_back_from_the_range_returns_home_over_the_level_it_left()
    {
        using var g = new GameFixture();
        g.StartLevel(1);
        g.Game.Home();
        g.Frames(1);
        var level = g.Level;
        Click(g, UIManager.I!.UIHome.btnShop!);
        g.Step(0.4);
        ToRange(g);
        Assert.Equal(StateGame.PREVIEW, g.State);

        Click(g, RangeHud.btnExit!);
        g.Step(0.4);
        // The shop was opened from home, so the exit restores HOME here where the trip from play
        // restores PAUSE.
        Assert.Equal(StateGame.HOME, g.State);
        Click(g, Shop.btnExit!);
        g.Frames(1);
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(UIManager.I.UIHome.sceneObject.ActiveSelf);
        Assert.False(UIManager.I.UIGame!.sceneObject.ActiveSelf);
        Assert.True(level.sceneObject.ActiveSelf);
        Assert.False(ShootManager.I!.btnViewFinder!.ActiveInHierarchy);
    }

    [Fact]
    public void Equipping_after_a_try_out_stores_the_gun_and_the_level_player_takes_it_when_shown()
    {
        using var g = new GameFixture();
        g.StartLevel(1);
        var levelPlayer = g.Player;
        Click(g, UIManager.I!.UIGame!.btnShop!);
        g.Step(0.4);
        // Gun 1 is unlocked before the trip, since the test later presses Use on it.
        PrefData.SetGunUnlock(1, 1);
        ToRange(g);
        Click(g, RangeHud.btnExit!);
        g.Step(0.4);
        // the range's player is gone; equipping must not touch it
        Click(g, Shop.sniperMenu!.btnUse!);
        Assert.Equal(1, PrefData.CurGunSelect);
        // The scope picture changes at once, while the hidden level's player takes the new gun
        // model only when the shop closes.
        Assert.Same(ShootManager.I!.arrScope[1], ShootManager.I.scope!.sprite);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        Click(g, Shop.btnExit!);
        Assert.True(levelPlayer.listGun[1].ActiveSelf);
        Assert.False(levelPlayer.listGun[0].ActiveSelf);
    }
}
