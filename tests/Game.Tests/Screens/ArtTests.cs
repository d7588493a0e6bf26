/*
 * Checks the drawn sprites by their raw pixels, so that two guns or maps that look alike, or an
 * icon left blank, fail without anyone viewing them.
 */
using Engine;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Screens;

public class ArtTests
{
    [Fact]
    public void Drawn_sprites_differ_by_gun_and_level_and_the_scope_is_clear_in_the_middle()
    {
        var guns = Enumerable.Range(0, 6).Select(i => GameArt.Gun(i).texture.Pixels!).ToList();
        // Starting j at i + 1 compares each pair once, 15 pairs for six guns.
        for (int i = 0; i < guns.Count; i++)
            for (int j = i + 1; j < guns.Count; j++)
                Assert.False(guns[i].AsSpan().SequenceEqual(guns[j]), $"guns {i} and {j} look the same");
        // Asking twice must return the same instance, not a redrawn one.
        Assert.Same(GameArt.Gun(3), GameArt.Gun(3));

        var scope = GameArt.Scope(0).texture;
        Assert.Equal(Color.Black, scope.GetPixel(2, 2));
        Assert.Equal(0f, scope.GetPixel(scope.Width / 2 + 60, scope.Height / 2 + 60).a);
        Assert.Equal(1f, scope.GetPixel(scope.Width / 2, scope.Height / 2 + 100).a, 2); // the crosshair

        Assert.False(GameArt.MapThumbnail(1).texture.Pixels.AsSpan().SequenceEqual(GameArt.MapThumbnail(2).texture.Pixels));
        // Every fourth byte, from index 3, is a pixel's alpha; one value above 200 proves
        // something nearly opaque was drawn.
        foreach (var s in new[] { Sprites.Panel, Sprites.Button, GameArt.Coin, GameArt.Padlock, GameArt.Tick, GameArt.Hand,
                     GameArt.GiftBox, GameArt.Spinner, Sprites.ToggleOn, Sprites.ToggleOff, GameArt.Wheel })
            Assert.Contains(s.texture.Pixels!.Where((_, k) => k % 4 == 3), a => a > 200);
    }
}
