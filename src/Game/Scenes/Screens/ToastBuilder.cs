/*
 * Builds the toast as a backing and a text under one node and returns it switched off.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The "no ads to show" toast.</summary>
public static class ToastBuilder
{
    public static PopupNoAdsToShow Build(UiKit b, SceneObject canvas)
    {
        var d = b.D;
        var node = b.Node("PopupNoAdsToShow", canvas, d.Layout("toast"));
        var toast = node.sceneObject.AddComponent<PopupNoAdsToShow>();
        var bg = b.Stretch("Back", node.sceneObject);
        b.Image(bg.sceneObject, d.Colour("toast"), UiArt.Pill()).type = ImageType.Sliced;
        // The backing is made first so that it lies behind the text; the label it follows does not
        // exist yet and is filled in below.
        bg.sceneObject.AddComponent<FollowTextAlpha>().text = null;
        var t = b.Stretch("Text", node.sceneObject);
        toast.txtNoAds = b.Label(t.sceneObject, d.Words("toast"), 48, d.Colour("text"), bold: true);
        bg.sceneObject.GetComponent<FollowTextAlpha>()!.text = toast.txtNoAds;
        // Text and root are switched off separately, so both must be on for the words to show.
        t.sceneObject.SetActive(false);
        node.sceneObject.SetActive(false);
        return toast;
    }
}
