using Engine.Raylib.Ui;
using Engine.UI;

namespace Engine.Tests.UI;

public class GlyphRedrawTests
{
    // each test notes codepoints of its own (private use), since every label of the run notes into one registry
    private static readonly int[] Base = [.. Enumerable.Range(32, 95)];

    private sealed class Drawn(int[] set)
    {
        public readonly int[] Set = set;
        public bool Freed;
    }

    /// <summary>Polls as frames would until a drawing is done (a worker does it; a few seconds at most).</summary>
    private static (Drawn? drawn, int[] set) NextDone(GlyphRedraw<Drawn> r)
    {
        Drawn? drawn = null;
        int[] set = [];
        Assert.True(SpinWait.SpinUntil(() => r.Poll(out drawn, out set), 10_000), "the drawing never ended");
        return (drawn, set);
    }

    [Fact]
    public void A_new_codepoint_is_drawn_on_a_worker_and_taken_in_a_later_frame_with_the_base_set_first()
    {
        using var gate = new ManualResetEventSlim();
        int drawsOnThisThread = 0, caller = Environment.CurrentManagedThreadId;
        var r = new GlyphRedraw<Drawn>(Base, set =>
        {
            if (Environment.CurrentManagedThreadId == caller) drawsOnThisThread++;
            gate.Wait();
            return new Drawn(set);
        }, d => d.Freed = true);
        var loaded = r.LoadSet();
        Assert.Equal(Base, loaded[..Base.Length]);

        _ = new Text { text = "Ready \uE101" };
        // the frame that sees it only starts the drawing, and the frames after it go on meanwhile
        for (int frame = 0; frame < 3; frame++) Assert.False(r.Poll(out _, out _));
        Assert.True(r.Drawing);

        gate.Set();
        var (drawn, set) = NextDone(r);
        Assert.NotNull(drawn);
        Assert.Same(set, drawn.Set);
        Assert.Equal(Base, set[..Base.Length]);
        Assert.Contains(0xE101, set);
        Assert.Equal(0, drawsOnThisThread);
        Assert.False(drawn.Freed);
    }

    [Fact]
    public void A_codepoint_shown_while_the_faces_are_drawn_gets_a_drawing_of_its_own()
    {
        using var gate = new ManualResetEventSlim();
        var r = new GlyphRedraw<Drawn>(Base, set => { gate.Wait(); return new Drawn(set); }, d => d.Freed = true);
        r.LoadSet();
        _ = new Text { text = "\uE111" };
        Assert.False(r.Poll(out _, out _));
        _ = new Text { text = "\uE112" };
        Assert.False(r.Poll(out _, out _));

        gate.Set();
        var (_, first) = NextDone(r);
        Assert.Contains(0xE111, first);
        // the later codepoint was not lost: the frame that took the first drawing began the next one
        var (_, second) = first.Contains(0xE112) ? (null, first) : NextDone(r);
        Assert.Contains(0xE111, second);
        Assert.Contains(0xE112, second);
    }

    [Fact]
    public void Faces_drawn_when_nobody_takes_them_are_freed_and_a_failed_drawing_comes_back_empty()
    {
        Drawn? made = null;
        var slow = new GlyphRedraw<Drawn>(Base, set => { Thread.Sleep(50); return made = new Drawn(set); }, d => d.Freed = true);
        slow.LoadSet();
        _ = new Text { text = "\uE121" };
        Assert.False(slow.Poll(out _, out _));
        slow.Cancel();  // the faces are unloaded while a drawing is under way
        Assert.NotNull(made);
        Assert.True(made.Freed);
        Assert.False(slow.Drawing);
        Assert.False(slow.Poll(out _, out _));

        var failing = new GlyphRedraw<Drawn>(Base, _ => throw new IOException("the font file went away"), _ => { });
        failing.LoadSet();
        _ = new Text { text = "\uE122" };
        failing.Poll(out _, out _);
        var (drawn, set) = NextDone(failing);
        Assert.Null(drawn);
        Assert.Contains(0xE122, set);
    }
}
