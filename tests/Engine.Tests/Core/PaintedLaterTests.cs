using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Core;

public class PaintedLaterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // painted in the frame it is first drawn
    public void A_picture_painted_later_is_painted_once_and_matches_one_painted_at_once(bool whenShown)
    {
        Func<Vector2, Color> shade = p => p.X < 2 ? Color.Black : new Color(1f, 0.5f, 0f, 0.5f);
        int calls = 0;
        Func<Vector2, Color> counted = p => { Interlocked.Increment(ref calls); return shade(p); };
        var later = whenShown ? SpritePainter.PaintWhenShown(4, 3, counted) : SpritePainter.PaintLater(4, 3, counted);
        Assert.Equal(whenShown, later.PaintsWhenShown);
        Assert.False(later.IsPainted);
        Assert.Equal(0, calls);

        // read while a worker may be painting it: the reader waits for that painting, never paints twice
        later.PaintAhead();
        var now = SpritePainter.Paint(4, 3, shade);
        Assert.Equal(now.Pixels, later.Pixels);
        Assert.True(later.IsPainted);
        Assert.Equal(12, calls);
        later.PaintAhead();
        Assert.Equal(now.GetPixel(3, 2), later.GetPixel(3, 2));
        Assert.Equal(12, calls);
        Assert.NotEqual(0, later.Version);
    }
}
