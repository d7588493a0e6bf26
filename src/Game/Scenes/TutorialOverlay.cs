using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The first level's hint: a caption and an arrow to the scope button, over the HUD and
/// never in the way of a touch.</summary>
public static class TutorialOverlay
{
    public const string Caption = "Drag to aim, tap the scope,\nlift your finger to shoot";

    public static SceneObject Build(SceneObject uiRoot)
    {
        var canvasObj = new SceneObject("Tutorial", new RectTransform(), uiRoot);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.sortingOrder = 11; // just above the HUD, below home and popups
        canvas.overrideSorting = true;

        var band = new RectTransform();
        var bandObj = new SceneObject("Band", band, canvasObj);
        band.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(900, 190), new Vector2(0.5f, 0.5f));
        var bg = bandObj.AddComponent<Image>();
        bg.color = new Color(0f, 0f, 0f, 0.55f);
        bg.raycastTarget = false;

        var label = new RectTransform();
        var labelObj = new SceneObject("Caption", label, bandObj);
        label.Stretch();
        var text = labelObj.AddComponent<Text>();
        text.text = Caption;
        text.fontSize = 46;
        text.color = Color.White;
        text.alignment = TextAnchor.MiddleCenter;
        text.bold = true;
        text.raycastTarget = false;

        canvasObj.SetActive(false);
        return canvasObj;
    }
}
