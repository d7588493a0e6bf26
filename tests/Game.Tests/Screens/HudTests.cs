/*
 * Drives the in-play screen through a real running game and reads back what its widgets show: the
 * countdown, kill progress, level and bullet labels, map art, the sliding left column, settings
 * and hints. Each test builds its own ScreensGame and disposes of it at the end, while the widgets
 * are reached through g.Ui or through static instances such as MissionUI.I. Animated results are
 * read only after g.Step has moved the game on far enough. The last test measures legibility
 * instead, blending colours with Over and comparing them with Contrast, which rests on Luminance.
 */
namespace Game.Tests.Screens;

public class HudTests
{
    // the hint's turn and the view's smoothing behind it, with a wide margin
    private const double HintSettles = 1.5;

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 125.7 becomes 125 whole seconds, two minutes
    /// and five, so "02:05", and 59.9 stays at "00:59" instead of jumping to a full minute.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    public void The_countdown_reads_minutes_and_seconds(float seconds, string shown)
    {
        using var g = new ScreensGame();
        g.Gm.SetTime(seconds);
        Assert.Equal(shown, MissionUI.I!.textTime!.text);
    }

    /// <summary>
    /// The bar is the plain ratio, so 3 of 12 fills 0.25. A target of zero has to give an empty
    /// bar, since 0/0 in floats is NaN and would fail the comparison with 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "00/05", 0f)]
    [InlineData(3, 12, "03/12", 0.25f)]
    [InlineData(12, 12, "12/12", 1f)]
    [InlineData(0, 0, "00/00", 0f)]
    public void Kill_progress_reads_two_digits_each_and_fills_the_bar(int cur, int target, string shown, float fill)
    {
        using var g = new ScreensGame();
        MissionUI.I!.UpdateProgressBar(cur, target);
        Assert.Equal(shown, MissionUI.I.textProgress!.text);
        Assert.Equal(fill, MissionUI.I.fill!.fillAmount, 4);
    }

    [Fact]
    public void A_level_starts_with_its_allowance_and_the_first_level_has_no_left_column()
    {
        using var g = new ScreensGame();
        var hud = g.Ui.UIGame;
        Assert.Equal("Level 1", hud.textLevel!.text);
        Assert.Equal("X10", PanelBullet.I!.textBullet!.text);
        // the first frame of play has already counted down
        Assert.InRange(g.Gm.time, 119.9f, 120f);
        // The expected total comes from the loaded level's own mission list, so the check holds
        // however many targets that level has.
        int targets = LevelManager.I!.curLevel!.listMission.Count;
        Assert.Equal("00/" + targets.ToString("00"), MissionUI.I!.textProgress!.text);
        Assert.False(hud.Left!.sceneObject.ActiveSelf);
    }

    [Fact]
    public void From_the_second_level_on_the_column_is_there_and_slides_away_while_scoped()
    {
        using var g = new ScreensGame(level: 1);
        var hud = g.Ui.UIGame;
        Assert.Equal("Level 2", hud.textLevel!.text);
        Assert.True(hud.Left!.sceneObject.ActiveInHierarchy);
        // The column slides over LeftSlideTime, so its position is read only after that time plus
        // a small margin. Hidden rests at x = -300 and shown at 0; reading earlier would catch it
        // part of the way.
        hud.ShowLeft(false);
        g.Step(CanvasGame.LeftSlideTime + 0.05);
        Assert.Equal(-300f, hud.Left.anchoredPosition.X, 2);
        hud.ShowLeft(true);
        g.Step(CanvasGame.LeftSlideTime + 0.05);
        Assert.Equal(0f, hud.Left.anchoredPosition.X, 2);
    }

    [Fact]
    public void The_last_level_shows_the_first_level_art_as_the_next_map()
    {
        using var g = new ScreensGame();
        var m = MissionUI.I!;
        var art = m.dataSpriteMap!.listArtMap;
        // The stored level index counts from zero, so Count - 1 picks the last picture. The next
        // map then has to wrap round to entry 0, where a plain index + 1 would run past the end of
        // the list.
        PrefData.IDLevelKillAll = art.Count - 1;
        m.UpdateUIMap();
        Assert.Same(art[^1], m.map1!.sprite);
        Assert.Same(art[0], m.map2!.sprite);
    }

    [Fact]
    public void Settings_is_refused_while_scoped_and_otherwise_pauses_and_opens_the_popup()
    {
        using var g = new ScreensGame(level: 1);
        var hud = g.Ui.UIGame;
        // The scoped state is set by hand and the handler called directly, so the refusal is shown
        // to come from OnClickSetting itself. The same button is then clicked for real in the
        // normal state.
        Player.I!.curState = StatePlayer.Watch;
        hud.OnClickSetting();
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.False(ScreensGame.Shown(g.Popups.popupSettings));

        Player.I.curState = StatePlayer.Normal;
        g.Click(hud.btnSetting!);
        Assert.Equal(StateGame.PAUSE, g.State);
        Assert.True(ScreensGame.Shown(g.Popups.popupSettings));
        g.Popups.popupSettings.OnClickClose();
        Assert.Equal(StateGame.PLAYING, g.State);
        Assert.False(ScreensGame.Shown(g.Popups.popupSettings));
    }

    [Fact]
    public void A_granted_hint_turns_the_view_and_tucks_the_column_away_but_only_while_a_target_is_left()
    {
        using var g = new ScreensGame(level: 1);
        var hud = g.Ui.UIGame;
        var pivot = Player.I!.rotateAround!.rotater!;
        // The rotation is kept from before the hint, as the test only needs to see that the view
        // moved, not where it ended up.
        var before = pivot.Rotation;
        hud.OnClickHint();
        g.Step(CanvasGame.LeftSlideTime + 0.05);
        Assert.Equal(-300f, hud.Left!.anchoredPosition.X, 2);
        g.Step(HintSettles);
        Assert.NotEqual(before, pivot.Rotation);
        Assert.Equal(StateGame.PLAYING, g.State);

        // answered after the level ended: nothing to point at, nothing happens
        g.WinLevel();
        // Read again after the win, so that winning the level cannot be mistaken for a turn caused
        // by the hint.
        var after = pivot.Rotation;
        hud.OnClickHint();
        g.Step(HintSettles);
        Assert.Equal(after, pivot.Rotation);
    }

    [Fact]
    public void A_hint_tapped_offline_is_granted_after_the_successful_retry()
    {
        using var g = new ScreensGame(level: 1);
        var hud = g.Ui.UIGame;
        var pivot = Player.I!.rotateAround!.rotater!;
        var before = pivot.Rotation;
        // The order matters: the tap must happen offline so that the game pauses behind the
        // internet popup, and the connection must be back before the retry. The hint is not tapped
        // a second time, so the slide and the turn seen at the end come from the first tap,
        // carried through the retry.
        g.Offline = true;
        hud.OnClickHint();
        Assert.Equal(StateGame.PAUSE, g.State);
        g.Offline = false;
        g.Step(ScreensGame.PopupShown);
        g.Popups.popupInternet.OnClickRetry();
        g.Step(ScreensGame.RetryDone);
        Assert.Equal(StateGame.PLAYING, g.State);
        g.Step(HintSettles);
        Assert.Equal(-300f, hud.Left!.anchoredPosition.X, 2);
        Assert.NotEqual(before, pivot.Rotation);
    }

    // contrast as the web's accessibility rules measure it, the colours read as sRGB
    private static double Luminance(Engine.Color c)
    {
        // Undoes the sRGB curve for one channel, with a straight line near black and a power curve
        // above it. The weights below add up to 1, so white gives 1 and black gives 0.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    private static double Contrast(Engine.Color a, Engine.Color b)
    {
        // The lighter colour goes on top whichever way round the arguments come, so the ratio is
        // never below 1. White against black gives 1.05 / 0.05 = 21, and equal colours give 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Paints one colour over another by the top one's alpha, taking the lower one as opaque. Black
    /// at alpha 0.5 over white gives 0.5 in each channel.
    /// </summary>
    private static Engine.Color Over(Engine.Color top, Engine.Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    public static TheoryData<string> Backdrops => new() { "pale street", "dark building" };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void The_column_captions_and_the_settings_gears_stand_out_over_any_street(string backdrop)
    {
        // White and black are the two extremes a street can offer, so a caption that relies on its
        // backdrop for contrast fails on one of them.
        var under = backdrop == "pale street" ? Engine.Color.White : Engine.Color.Black;
        using var g = new ScreensGame(level: 1);
        var hud = g.Ui.UIGame;
        foreach (var button in new[] { hud.btnHint!, hud.btnSetting!, hud.btnShop!, hud.btnFind! })
        {
            // Single fails the test unless exactly one text other than "AD" is found under the
            // button.
            var caption = button.sceneObject.GetComponentsInChildren<Engine.UI.Text>(true).Single(t => t.text != "AD");
            // what the caption is drawn on: the street, then whatever its own nodes paint behind it
            var behind = under;
            var chain = new List<Engine.SceneObject>();
            // Walks up from the caption and stops before the button itself. Inserting at the front
            // puts the outermost node first, so the loop below blends the layers from back to
            // front.
            for (var t = caption.sceneObject.transform.Parent; t is not null && t.sceneObject != button.sceneObject; t = t.Parent) chain.Insert(0, t.sceneObject);
            foreach (var node in chain)
                if (node.GetComponent<Engine.UI.Image>() is { } img) behind = Over(img.color, behind);
            Assert.True(Contrast(caption.color, behind) >= 4.5, $"{caption.text} reads at {Contrast(caption.color, behind):0.0}:1");
        }
        foreach (var gear in new[] { hud.btnSetting!, g.Ui.UIHome.btnSetting! })
        {
            var edge = gear.sceneObject.GetComponent<Engine.UI.Image>()!.color;
            // A gear with no "Fill" child, or one without an image, is judged by its edge colour
            // alone.
            var fill = gear.sceneObject.transform.Children.FirstOrDefault(c => c.sceneObject.name == "Fill")?.sceneObject.GetComponent<Engine.UI.Image>()?.color ?? edge;
            // One of the two colours standing out is enough: a dark edge carries the gear over a
            // pale street, a light fill over a dark building.
            double seen = Math.Max(Contrast(Over(edge, under), under), Contrast(Over(fill, under), under));
            Assert.True(seen >= 3, $"the gear stands out at {seen:0.0}:1");
        }
    }
}
