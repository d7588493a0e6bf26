using System.Numerics;
using Engine;
using Engine.UI;
using Game.Services;
using Sdk;
using Sdk.Ads;

namespace Game.Tests.Fixture;

/// <summary>The ad networks every test game starts with (every load fills, no show fails, a card
/// waits for its close button), and what a player does with a full-screen ad card.</summary>
internal static class TestAds
{
    public static string ProfilePath => Path.Combine(AppContext.BaseDirectory, "ads-test.json");

    public static AdsSimulation Sim => SimulatedServices.Current.Ads;

    /// <summary>Call before the services start.</summary>
    public static void UseTestProfile() => ServicesContent.Override(AdsProfileSetup.ProfileSetting, ProfilePath);

    /// <summary>How many interstitial requests reached the mediation manager.</summary>
    public static int InterstitialRequests =>
        Log.Lines.Count(l => l.Text.StartsWith("AdsUtilsLog: Log Event: InterCallShow ", StringComparison.Ordinal));

    /// <summary>Steps until a card is up and offers its close button; false when none came.</summary>
    public static bool WaitForCloseButton(HeadlessHost host, int maxFrames = 1200) =>
        host.StepUntil(() => Sim.Presenter.CloseButtonPoint() is not null, maxFrames);

    /// <summary>Waits for the card's close button and taps it as a player does.</summary>
    public static void TapClose(HeadlessHost host)
    {
        Assert.True(WaitForCloseButton(host), "no ad card with a close button came up");
        var (x, y) = Sim.Presenter.CloseButtonPoint()!.Value;
        UiTestUtil.ClickAt(host, new Vector2(x, host.Runtime.Device.ScreenHeight - y));
    }
}
