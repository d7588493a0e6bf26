using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The panel a native ad is shown in, with its badge.</summary>
public static class NativeAdBuilder
{
    public static NativeAdHandler Build(UiKit b, SceneObject parent, Vector2 pos)
    {
        var slot = b.Node("NativeAd", parent, "center", pos, new Vector2(760, 260));
        var handler = slot.sceneObject.AddComponent<NativeAdHandler>();
        var panel = b.Stretch("Native", slot.sceneObject);
        b.Image(panel.sceneObject, b.D.Colour("panelLight"), Sprites.Panel).type = ImageType.Sliced;
        var badge = b.Node("Badge", panel.sceneObject, "top-left", new Vector2(12, -12), new Vector2(70, 44));
        b.Image(badge.sceneObject, b.D.Colour("accent"), UiArt.Pill()).type = ImageType.Sliced;
        b.Label(badge.sceneObject, b.D.Words("native.badge"), 30, b.D.Colour("textDark"), bold: true);
        handler.Native = panel.sceneObject;
        return handler;
    }
}
