using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

public class ScreenTextTests
{
    // The window's text faces always hold printable ASCII and these two; any other letter a label
    // shows is drawn into them when it first shows, a few frames late. The game's own texts stay
    // within the set so that no screen of the game ever waits for a glyph.
    private static bool AlwaysDrawn(int cp) => cp is >= 32 and < 127 or 0x00D7 or 0x2022 || cp == '\n';

    [Fact]
    public void Every_label_of_every_screen_and_popup_is_drawn_from_the_faces_own_glyphs()
    {
        using var g = new ScreensGame(level: 1);
        g.Step(1.0);
        var odd = new List<string>();
        int labels = 0;
        foreach (var scene in g.Host.Runtime.Scenes.Loaded)
        foreach (var root in scene.Roots)
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            labels++;
            foreach (var r in t.text.EnumerateRunes())
                if (!AlwaysDrawn(r.Value)) odd.Add($"{t.sceneObject.name}: \"{t.text}\" (U+{r.Value:X4})");
        }
        Assert.True(labels > 50, $"only {labels} labels found");
        Assert.Empty(odd);
    }
}
