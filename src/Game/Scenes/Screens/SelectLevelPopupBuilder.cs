/*
 * Builds the popup for jumping to a level and returns its PopupSelectLevel with the number field
 * and both buttons assigned. The field is one node carrying the background and the InputField,
 * with the typed text and the placeholder as two children stretched over it. No click is wired
 * here and the entered number is not read.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The level-jump popup: a number field, OK and close.</summary>
public static class SelectLevelPopupBuilder
{
    public static PopupSelectLevel Build(UiKit b, SceneObject parent)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupSelectLevel>(parent, "PopupSelectLevel", new Vector2(860, 700), out var panel);
        b.PopupTitle(panel, d.Words("select.title"), d.Colour("purple"));
        var field = b.Node("InputField", panel.sceneObject, "center", new Vector2(0, 60), new Vector2(600, 150));
        b.Image(field.sceneObject, d.Colour("panelLight"), UiArt.Pill()).type = ImageType.Sliced;
        var input = field.sceneObject.AddComponent<InputField>();
        var t = b.Stretch("Text", field.sceneObject);
        input.textComponent = b.Label(t.sceneObject, "", 72, d.Colour("textDark"), bold: true);
        var ph = b.Stretch("Placeholder", field.sceneObject);
        input.placeholder = b.Label(ph.sceneObject, d.Words("select.hint"), 56, d.Colour("textMuted"));
        input.contentType = InputField.IntegerNumber;
        // Six digits keep the largest entry at 999999, which fits an int with room to spare.
        input.characterLimit = 6;
        popup.inputField = input;
        popup.btnOK = b.TextButton("BtnOK", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(420, 150)), d.Colour("good"), d.Words("select.ok"), 70);
        popup.btnExit = b.CloseButton(panel.sceneObject);
        return popup;
    }
}
