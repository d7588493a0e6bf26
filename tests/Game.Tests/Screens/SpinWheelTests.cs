using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

public class SpinWheelTests
{
    private static PopupSpinWheel OpenFromHome(ScreensGame g)
    {
        g.Gm.Home();
        g.Frames(1);
        var btn = g.Ui.UIHome.sceneObject.GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == "BtnSpin");
        g.Click(btn);
        g.Step(ScreensGame.PopupShown);
        var popup = g.Popups.popupSpinWheel!;
        Assert.True(ScreensGame.Shown(popup));
        return popup;
    }

    [Theory]
    // the bounds are exclusive: a value on a bound belongs to the next slice
    [InlineData(0f, 0)]
    [InlineData(9.99f, 0)]
    [InlineData(10f, 1)]
    [InlineData(29.5f, 1)]
    [InlineData(30f, 2)]
    [InlineData(100f, 2)]
    public void A_drawn_value_falls_in_the_first_slice_whose_bound_lies_above_it(float r, int slice)
    {
        using var g = new ScreensGame();
        var wheel = g.Popups.popupSpinWheel!.spinWheel!;
        wheel.rewardProbabilities = new[] { 10f, 30f, 100f };
        Assert.Equal(slice, wheel.GetRewardIndex(r));
    }

    [Fact]
    public void A_spin_stops_on_the_drawn_slice_after_eight_seconds_and_Next_pays_and_plays_on()
    {
        using var g = new ScreensGame(level: 1);
        var popup = OpenFromHome(g);
        var wheel = popup.spinWheel!;
        // the built-in arrays: every spin lands on slice 5
        wheel.rewardProbabilities = new float[] { 0, 0, 0, 0, 0, 100 };
        wheel.rewardAngles = new float[] { 0, 60, 120, 180, 240, 300 };
        Assert.False(ScreensGame.Shown(popup.btnNext!));

        g.Click(popup.btnSpin!);
        Assert.False(ScreensGame.Shown(popup.btnSpin!));
        Assert.Contains(Log.Lines, l => l.Text == "5");
        Assert.Contains(Log.Lines, l => l.Text == "Index: 2100");
        g.Step(4);
        Assert.DoesNotContain(Log.Lines, l => l.Text == "GetReward");
        g.Step(4.1);
        Assert.Contains(Log.Lines, l => l.Text == "GetReward");
        Assert.Equal(300f, wheel.wheel!.LocalEulerAngles.Z, 1);
        // the art's slice i is centred i * 60 degrees clockwise from its top: slice 5 is under the pointer
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(wheel.wheel.Rotation));
        float clockwise = Rotations.Wrap360(MathF.Atan2(up.X, up.Y) * 180f / MathF.PI);
        Assert.Equal(5, (int)MathF.Round(clockwise / 60f) % 6);
        g.Step(0.5);
        Assert.Equal(0.8f, popup.gift!.transform.LocalScale.X, 2);
        Assert.False(ScreensGame.Shown(popup.btnNext!));
        g.Step(1);
        Assert.True(ScreensGame.Shown(popup.btnNext!));

        g.Click(popup.btnNext!);
        Assert.Equal(100, PrefData.Coin);
        Assert.Equal("100", popup.panelCoin!.textCoin!.text);
        // hidden after half a second and its slide out
        g.Step(0.9);
        Assert.False(ScreensGame.Shown(popup));
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(ScreensGame.Shown(g.Ui.UIGame));

        // opened again, Next is hidden and Spin does not come back
        g.Popups.ShowPUSpin();
        g.Step(ScreensGame.PopupShown);
        Assert.False(ScreensGame.Shown(popup.btnNext!));
        Assert.False(ScreensGame.Shown(popup.btnSpin!));
    }

    [Fact]
    public void With_every_gift_taken_the_popup_opens_without_a_refresh()
    {
        using var g = new ScreensGame(level: 1);
        PrefData.IndexGetRewardGift = 100;
        var popup = OpenFromHome(g);
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("Level Target: "));
        // nothing left to open: a full bar and no Open button
        Assert.Equal(1f, popup.gift!.fillGift!.fillAmount);
        Assert.False(popup.gift.btnOpen!.sceneObject.ActiveSelf);
    }
}
