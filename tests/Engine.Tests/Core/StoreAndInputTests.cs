/*
 * Covers the JSON key-value store on real temporary files, and scripted input played into the
 * headless host. The store tests open the same path with a second instance to see what reached the
 * disk. The input tests load a script of timed commands, step frames and read Input, so their
 * results hang on which frame's clock first reaches a command's time.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class StoreAndInputTests : EngineTest
{
    [Fact]
    public void The_file_store_writes_through_atomically_and_reads_back_in_a_new_run()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "prefs.json");
        var s = new FileKeyValueStore(path);
        Assert.Equal(0, s.GetInt("Coin"));
        Assert.Equal(5, s.GetInt("Missing", 5));
        s.SetInt("Coin", 300);
        s.SetString("FIRSTTIME", "2026-12-26");
        Assert.False(File.Exists(path + ".tmp"));
        // Nothing flushes or closes the first store, so each Set must have reached the disk by
        // itself.
        var again = new FileKeyValueStore(path);
        Assert.Equal(300, again.GetInt("Coin"));
        Assert.Equal("2026-12-26", again.GetString("FIRSTTIME"));
        Assert.Equal(0, again.GetInt("FIRSTTIME")); // the other type reads the default
    }

    /// <summary>
    /// Cut-off text, a wrong root type, a fraction, a repeated key, a null and an empty file each
    /// condemn the whole file, not just one entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"Coin\": 3")]
    [InlineData("[1,2,3]")]
    [InlineData("{ \"Coin\": 1.5 }")]
    [InlineData("{ \"Coin\": 1, \"Coin\": 2 }")]
    [InlineData("{ \"Coin\": null }")]
    [InlineData("")]
    public void A_damaged_store_is_set_aside_with_one_error_and_the_game_starts_from_defaults(string content)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var s = new FileKeyValueStore(path);
        Assert.Equal(0, s.GetInt("Coin"));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        // The bad file is kept under a new name, which leaves the path free for the fresh store
        // written next.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        s.SetInt("Coin", 1);
        Assert.Equal(1, new FileKeyValueStore(path).GetInt("Coin"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_and_release_inside_one_frame_still_gives_began_then_ended(bool moveInBetween)
    {
        host.Runtime.Device.ScreenHeight = 960;
        host.UseScript(moveInBetween ? "at 0\ndown 100 100\nmove 120 100\nup" : "at 0\ndown 100 100\nup");
        // All commands are due in this frame, but the release is held back to the next one;
        // otherwise code that polls once a frame would miss the touch. The move is applied at
        // once, so the touch begins at x 120. Script y counts from the top: 960 - 100 = 860.
        host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(moveInBetween ? 120 : 100, 860), Input.GetTouch(0).position); // origin bottom left
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_drag_reports_moves_with_y_upwards_and_keys_and_text_arrive()
    {
        host.Runtime.Device.ScreenHeight = 960;
        host.UseScript("at 0\ndown 100 500\nat 0.05\nmove 110 480\nkey F9\ntext 12\nat 0.1\nup");
        // The clock reaches 0.04, so only the press fires. The next step reaches 0.06 and passes
        // the commands at 0.05, giving a delta of (110 - 100, 500 - 480).
        host.Step(0.04);
        host.Step(0.02);
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        Assert.Equal(new Vector2(10, 20), t.deltaPosition);
        Assert.True(Input.GetKeyDown(Key.F9));
        Assert.Equal("12", Input.TypedText);
        host.Step(0.05);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
    }

    [Fact]
    public void A_scripted_F9_toggles_the_network_as_the_key_does()
    {
        host.UseScript("at 0.1\nkey F9\nat 0.3\nkey F9");
        var device = host.Runtime.Device;
        // At 0.2 only the first F9 is due; the second falls in the next stretch, which ends at
        // 0.4.
        host.StepSeconds(0.2);
        Assert.True(device.ForcedOffline);
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
        Assert.Contains(Log.Lines, l => l.Text == "Device: network offline (F9)");
        host.StepSeconds(0.2);
        Assert.False(device.ForcedOffline);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(8, false)]
    [InlineData(8, true)]
    public void A_time_read_off_the_game_clock_fires_on_that_frame(int frames, bool asWait)
    {
        // the clock after N frames of 1/60 s, written out in full as a tool recording play would
        double t = 0;
        // Summed step by step because the result can differ in its last bits from frames / 60.0,
        // and one bit too high would delay the command by a frame.
        for (int i = 0; i < frames; i++) t += 1.0 / 60.0;
        double half = 0;
        for (int i = 0; i < frames / 2; i++) half += 1.0 / 60.0;
        // R writes digits that parse back to the same double. The wait counts on from the
        // preceding time, so both halves must add up to t again.
        string when = asWait ? $"at {half:R}\nwait {t - half:R}" : $"at {t:R}";
        host.UseScript(when + "\ndown 100 100");
        int fired = 0;
        // Three spare frames let a late command show up as a wrong frame number; one that never
        // fires leaves 0.
        for (int f = 1; f <= frames + 3 && fired == 0; f++)
        {
            host.Step();
            if (Input.touchCount > 0) fired = f;
        }
        Assert.Equal(frames, fired); // the clock moves before input is read, so frame N sees time t
    }

    [Theory]
    [InlineData("bogus 1 2")]
    [InlineData("down x 3")]
    [InlineData("key NotAKey")]
    public void A_bad_script_line_names_its_line(string line)
    {
        // The faulty line follows a good one, so the expected number 2 shows that counting starts
        // at 1.
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Parse("at 0\n" + line, "t.txt"));
        Assert.StartsWith("t.txt:2:", ex.Message);
    }
}
