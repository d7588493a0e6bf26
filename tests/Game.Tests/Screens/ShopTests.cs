/*
 * Plays through the shop popup: the gun carousel with Buy and Use, the scope tab, and the way out
 * to play or home. PrefData holds the coins, the unlocked guns, the gun and scope in use and the
 * level reached. The menus take these up when a page is turned or the shop is opened, so a test
 * writes them before that step; one test writes an unlock afterwards on purpose, to leave the page
 * out of date. Input goes through real clicks, apart from one direct call of OnClickBuy.
 */
using BaseService;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

public class ShopTests
{
    /// <summary>Opens the shop from play with the HUD's button, as a player does, and waits for its slide.</summary>
    private static PopupShop OpenFromHud(ScreensGame g)
    {
        g.Click(g.Ui.UIGame.btnShop!);
        g.Step(ScreensGame.PopupShown);
        var shop = g.Popups.popupShop!;
        Assert.True(ScreensGame.Shown(shop));
        return shop;
    }

    /// <summary>
    /// Index of the first active gun object, or -1 when none is active. It reads the scene and not
    /// idSelect, so the two can be checked against each other.
    /// </summary>
    private static int OnShow(SniperMenu m) => Array.FindIndex(m.arrGun, o => o!.ActiveSelf);

    private static Button Next(SniperMenu m) => m.btnNext!;
    private static Button Prev(SniperMenu m) => m.btnPrev!;

    [Fact]
    public void The_carousel_wraps_both_ways_and_reopening_keeps_the_gun_on_show()
    {
        using var g = new ScreensGame(level: 1);
        var shop = OpenFromHud(g);
        var guns = shop.sniperMenu!;
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.Equal(0, OnShow(guns));
        Assert.True(guns.tickV!.ActiveSelf);

        g.Click(Prev(guns));
        // One step back from 0 wraps to the last index, Length - 1, and the Next below wraps from
        // there to 0.
        Assert.Equal(guns.arrGun.Length - 1, guns.idSelect);
        Assert.Equal(guns.idSelect, OnShow(guns));
        Assert.Single(guns.arrGun, o => o!.ActiveSelf);
        g.Click(Next(guns));
        Assert.Equal(0, guns.idSelect);
        g.Click(Next(guns));
        g.Click(Next(guns));
        Assert.Equal(2, OnShow(guns));

        // leave on the scope tab; the shop comes back on the gun tab, on the same gun
        g.Click(shop.btnScope!);
        g.Click(shop.btnExit!);
        Assert.False(ScreensGame.Shown(shop));
        Assert.Equal(StateGame.PLAYING, g.State);
        OpenFromHud(g);
        Assert.Equal(PopupShop.StateShop.SNIPER, shop.CurrentTab);
        Assert.Equal(2, guns.idSelect);
        Assert.Equal(2, OnShow(guns));
        Assert.True(ScreensGame.Shown(guns.btnBuy!));
    }

    [Fact]
    public void Offline_the_carousel_waits_for_a_successful_retry_and_steps_once()
    {
        using var g = new ScreensGame(level: 1);
        var shop = OpenFromHud(g);
        var guns = shop.sniperMenu!;
        g.Offline = true;
        g.Click(Next(guns));
        Assert.True(ScreensGame.Shown(g.Popups.popupInternet));
        // The step is held back, not lost: idSelect stays 0 until the retry finds the device
        // online.
        Assert.Equal(0, guns.idSelect);
        g.Offline = false;
        g.Step(ScreensGame.PopupShown);
        g.Click(g.Popups.popupInternet.GetComponentsInChildren<Button>().First(b => b.sceneObject.name == "BtnRetry"));
        g.Step(ScreensGame.RetryDone);
        Assert.Equal(1, guns.idSelect);
        // A further check passes with an empty action. Had the held step stayed queued, it would
        // run again here and move idSelect to 2.
        g.Gm.CheckInternet(() => { });
        Assert.Equal(1, guns.idSelect);
        // the shop opened from play is still paused behind it
        Assert.Equal(StateGame.PAUSE, g.State);
    }

    /// <summary>
    /// Coins are price + spare: 0 gives the exact price, which is enough, and -1 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buy_takes_input_only_when_the_coins_cover_the_price(int spare, bool buys)
    {
        using var g = new ScreensGame(level: 1);
        var shop = OpenFromHud(g);
        var guns = shop.sniperMenu!;
        int price = guns.data[1].price;
        // Set before the page turns, since turning to the gun decides whether Buy takes input.
        PrefData.Coin = price + spare;
        g.Click(Next(guns));
        Assert.Equal(price.ToString(), guns.textPrice!.text);
        Assert.Equal(buys, guns.btnBuy!.interactable);
        Assert.Equal(!buys, guns.deActive!.ActiveSelf);

        g.Click(guns.btnBuy);
        Assert.Equal(buys ? 0 : price + spare, PrefData.Coin);
        Assert.Equal(buys ? 1 : 0, PrefData.GetGunIsUnlock(1));
        if (buys)
        {
            Assert.Equal("0", guns.panelCoin!.textCoin!.text);
            // bought, not equipped
            Assert.True(ScreensGame.Shown(guns.btnUse!));
            Assert.False(ScreensGame.Shown(guns.btnBuy));
            Assert.False(guns.tickV!.ActiveSelf);
            Assert.Equal(0, PrefData.CurGunSelect);
            Assert.Contains(Log.Lines, l => l.Text == "Đã Mua");
        }
        else
        {
            // Called directly to get past the disabled button: the handler checks the coins itself
            // and logs the refusal.
            guns.OnClickBuy();
            Assert.Contains(Log.Lines, l => l.Text == "Không đủ tiền");
        }
    }

    [Fact]
    public void Buy_on_a_gun_that_became_owned_while_on_show_charges_nothing()
    {
        using var g = new ScreensGame(level: 1);
        var shop = OpenFromHud(g);
        var guns = shop.sniperMenu!;
        // Has to cover the price of gun 1; with fewer coins the refusal for lack of money would
        // also leave the total unchanged.
        PrefData.Coin = 5000;
        g.Click(Next(guns));
        Assert.True(ScreensGame.Shown(guns.btnBuy!));
        // granted meanwhile (the gift), with the page still showing Buy
        PrefData.SetGunUnlock(1, 1);
        g.Click(guns.btnBuy!);
        Assert.Equal(5000, PrefData.Coin);
    }

    [Fact]
    public void Use_equips_after_the_interstitial_gate_and_the_exit_returns_to_play()
    {
        using var g = new ScreensGame(level: 1);
        var shop = OpenFromHud(g);
        var guns = shop.sniperMenu!;
        PrefData.SetGunUnlock(3, 1);
        g.Click(Prev(guns));
        g.Click(Prev(guns));
        g.Click(Prev(guns));
        // Three steps back from 0 land on Length - 3, so this also fixes the number of guns at
        // six.
        Assert.Equal(3, guns.idSelect);
        // a few seconds in, as in play: the ad networks have an interstitial ready
        g.Step(4);
        RemoteConfigControl.I!.level_show_ads.value = 1;
        g.Click(guns.btnUse!);
        // the interstitial comes first; the gun is equipped when it closes
        Assert.Equal(1, TestAds.InterstitialRequests);
        // The ad is still up, so the stored gun must not have changed yet.
        Assert.Equal(0, PrefData.CurGunSelect);
        TestAds.TapClose(g.Host);
        g.Frames(2);
        Assert.Equal(3, PrefData.CurGunSelect);
        Assert.True(guns.tickV!.ActiveSelf);
        Assert.False(ScreensGame.Shown(guns.btnUse!));
        var player = Player.I!;
        Assert.True(player.listGun[3].ActiveSelf);
        Assert.Same(ShootManager.I!.arrScope[3], ShootManager.I.scope!.sprite);

        g.Click(shop.btnExit!);
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.True(ScreensGame.Shown(g.Ui.UIGame));
        Assert.True(ShootManager.I.btnViewFinder!.ActiveSelf);
    }

    [Fact]
    public void Opened_from_home_the_exit_goes_home_and_leaves_the_state()
    {
        using var g = new ScreensGame(level: 1);
        g.Gm.Home();
        g.Frames(1);
        g.Click(g.Ui.UIHome.btnShop!);
        g.Step(ScreensGame.PopupShown);
        var shop = g.Popups.popupShop!;
        Assert.True(ScreensGame.Shown(shop));
        Assert.False(ScreensGame.Shown(g.Ui.UIHome));
        g.Click(shop.btnExit!);
        // The exit does not force play: the state stays HOME, so the home screen comes back and
        // not the HUD.
        Assert.Equal(StateGame.HOME, g.State);
        Assert.True(ScreensGame.Shown(g.Ui.UIHome));
        Assert.False(ScreensGame.Shown(g.Ui.UIGame));
    }

    [Fact]
    public void Scopes_open_by_level_and_Use_moves_the_tick()
    {
        // stored index 2: level 3 reached; the shipped cells open at 1, 3, 6, 10, 15 and 20
        using var g = new ScreensGame(level: 2);
        var shop = OpenFromHud(g);
        g.Click(shop.btnScope!);
        var menu = ScopeMenu.I!;
        var cells = menu.listScope;
        g.Frames(1);
        // CurScope is the cell picked in the menu, while PrefData.CurScopeSelected is the one in
        // use; a pick becomes the stored scope through Use.
        Assert.Same(cells[0], ScopeElement.CurScope);
        Assert.True(cells[0].tickV!.ActiveSelf);
        Assert.False(ScreensGame.Shown(menu.btnUse!));
        Assert.All(cells.Take(2), c => Assert.True(c.btn!.interactable));
        Assert.All(cells.Skip(2), c => Assert.False(c.btn!.interactable));
        Assert.True(cells[2].lockIcon!.ActiveSelf);
        Assert.Equal("Level 6", cells[2].textLevelUnlock!.text);
        Assert.False(cells[1].lockIcon!.ActiveSelf);

        g.Click(cells[2]);
        Assert.Same(cells[0], ScopeElement.CurScope);
        g.Click(cells[1]);
        Assert.Same(cells[1], ScopeElement.CurScope);
        Assert.True(ScreensGame.Shown(menu.btnUse!));
        g.Click(menu.btnUse!);
        Assert.Equal(1, PrefData.CurScopeSelected);
        Assert.True(cells[1].tickV!.ActiveSelf);
        Assert.False(cells[0].tickV!.ActiveSelf);
        Assert.False(ScreensGame.Shown(menu.btnUse!));
        // Use shows only while the picked cell is not the one in use: it appears for cell 0 and
        // goes again for cell 1.
        g.Click(cells[0]);
        Assert.True(ScreensGame.Shown(menu.btnUse!));
        g.Click(cells[1]);
        Assert.False(ScreensGame.Shown(menu.btnUse!));

        // back at the first level the cell in use locks again but keeps its tick
        g.Click(shop.btnExit!);
        // Index 0 is level 1, below the 3 that cell 1 asks for. It is written while the shop is
        // closed, so that opening the shop and its scope tab again works out the locks from the
        // new level.
        PrefData.IDLevelKillAll = 0;
        OpenFromHud(g);
        g.Click(shop.btnScope!);
        Assert.False(cells[1].btn!.interactable);
        Assert.True(cells[1].tickV!.ActiveSelf);
    }
}
