/*
 * Puts the lose popup together on a shell from UiKit and returns its PopupLose with the three
 * buttons assigned. Build also writes to the MainUi it is given: the ad panel goes into
 * ui.nativeLose, not into the popup, so ui must exist before the call. The popup comes back
 * inactive, because PopupShell switches its root off.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The lose popup: revive, skip level and no thanks, with a native ad panel.</summary>
public static class LosePopupBuilder
{
    public static PopupLose Build(UiKit b, SceneObject parent, MainUi ui)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupLose>(parent, "PopupLose", new Vector2(880, 1080), out var panel);
        b.PopupTitle(panel, d.Words("lose.title"), d.Colour("bad"));
        var body = b.Node("Body", panel.sceneObject, "top", new Vector2(0, -140), new Vector2(760, 80));
        b.Label(body.sceneObject, d.Words("lose.body"), 46, d.Colour("textMuted"));
        var icon = b.Node("Icon", panel.sceneObject, "center", new Vector2(0, 170), new Vector2(210, 210));
        b.Image(icon.sceneObject, d.Colour("bad"), UiArt.Clock());
        // Centred on the same point as the clock and added after it, so a shown ad, 760 by 260,
        // covers the 210-unit icon.
        ui.nativeLose = NativeAdBuilder.Build(b, panel.sceneObject, new Vector2(0, 170));
        popup.btnRevive = b.TextButton("BtnRevive", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 370), new Vector2(600, 160)), d.Colour("good"), d.Words("lose.revive"), 70);
        b.AdBadge(popup.btnRevive.sceneObject);
        popup.btnSkipLevel = b.TextButton("BtnSkip", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 200), new Vector2(600, 140)), d.Colour("blue"), d.Words("lose.skip"), 58);
        b.AdBadge(popup.btnSkipLevel.sceneObject);
        popup.btnNoThanks = b.TextButton("BtnNoThanks", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 60), new Vector2(420, 100)), Color.Clear, d.Words("lose.noThanks"), 48, d.Colour("textMuted"));
        return popup;
    }
}
