/*
 * Builds the slot for a native ad as two nested objects: an outer one that carries the
 * NativeAdHandler, and an inner "Native" panel that holds the visible parts. Only the inner one is
 * switched off, so hiding the panel leaves the handler's own object active. The texts start empty,
 * and the handler that is returned holds the references needed to fill them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The panel a native ad is shown in: its badge, and the icon, headline, body and
/// call-to-action widgets the ad fills. The panel starts hidden until its first ad arrives.</summary>
public static class NativeAdBuilder
{
    public static NativeAdHandler Build(UiKit b, SceneObject parent, Vector2 pos)
    {
        var d = b.D;
        var slot = b.Node("NativeAd", parent, "center", pos, new Vector2(760, 260));
        var handler = slot.sceneObject.AddComponent<NativeAdHandler>();
        var panel = b.Stretch("Native", slot.sceneObject);
        b.Image(panel.sceneObject, d.Colour("panelLight"), Sprites.Panel).type = ImageType.Sliced;
        // The icon spans 30 to 220 from the left and the texts 245 to 725, which keeps both inside
        // the 760-unit slot.
        var icon = b.Node("AdIcon", panel.sceneObject, "left", new Vector2(30, 0), new Vector2(190, 190));
        handler.AdIconTexture = icon.sceneObject.AddComponent<RawImage>();
        var head = b.Node("AdHeadline", panel.sceneObject, "top-left", new Vector2(245, -28), new Vector2(480, 64));
        handler.AdHeadline = b.Label(head.sceneObject, "", 44, d.Colour("textDark"), TextAnchor.MiddleLeft, bold: true);
        var body = b.Node("AdDescription", panel.sceneObject, "top-left", new Vector2(245, -96), new Vector2(480, 70));
        handler.AdDescription = b.Label(body.sceneObject, "", 30, d.Colour("textMuted"), TextAnchor.UpperLeft);
        var cta = b.TextButton("AdCallToAction", panel.sceneObject, new ScreenData.Place("bottom-right", new Vector2(-30, 24), new Vector2(260, 80)), d.Colour("blue"), "", 38);
        // TextButton returns the button and not its caption, so the Text is fetched from the child
        // it made.
        handler.AdTextList.Add(cta.GetComponentInChildren<Text>()!);
        var badge = b.Node("Badge", panel.sceneObject, "top-left", new Vector2(12, -12), new Vector2(70, 44));
        b.Image(badge.sceneObject, d.Colour("accent"), UiArt.Pill()).type = ImageType.Sliced;
        b.Label(badge.sceneObject, d.Words("native.badge"), 30, d.Colour("textDark"), bold: true);
        handler.Native = panel.sceneObject;
        panel.sceneObject.SetActive(false);
        return handler;
    }
}
