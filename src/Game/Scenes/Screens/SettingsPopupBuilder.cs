/*
 * Builds the settings popup from a small table in which an entry gives a toggle type, the key of
 * its wording and the function that draws its icon. The loop turns each entry into a row; the
 * row's ButtonSound gets its type here and its button, colours and state objects from
 * UiKit.Toggle. Both ways of closing are handed to popup.SetUp at the end.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The settings popup: the music, sound and vibration toggles.</summary>
public static class SettingsPopupBuilder
{
    public static PopupSetting Build(UiKit b, SceneObject parent)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupSetting>(parent, "PopupSetting", new Vector2(860, 960), out var panel);
        b.PopupTitle(panel, d.Words("settings.title"), d.Colour("blue"));
        var rows = new[] { (TypeBtnSound.MUSIC, "settings.music", (Func<Sprite>)UiArt.Note), (TypeBtnSound.SOUND, "settings.sound", UiArt.Speaker), (TypeBtnSound.VIBRATION, "settings.vibration", UiArt.Phone) };
        for (int i = 0; i < rows.Length; i++)
        {
            var (type, words, art) = rows[i];
            // Rows 140 high on a step of 170 leave 30 between them. The third starts at -530 and
            // ends at -670, and the OK button's top is at -740 in the 960-unit panel, so a fourth
            // row would run into it.
            var row = b.Node("Row" + i, panel.sceneObject, "top", new Vector2(0, -190 - i * 170), new Vector2(740, 140));
            b.Image(row.sceneObject, d.Colour("hudChip"), UiArt.Pill()).type = ImageType.Sliced;
            var ic = b.Node("Icon", row.sceneObject, "left", new Vector2(30, 0), new Vector2(84, 84));
            ic.pivot = new Vector2(0, 0.5f);
            b.Image(ic.sceneObject, d.Colour("text"), art());
            var lbl = b.Node("Label", row.sceneObject, "left", new Vector2(140, 0), new Vector2(340, 100));
            lbl.pivot = new Vector2(0, 0.5f);
            b.Label(lbl.sceneObject, d.Words(words), 54, d.Colour("text"), TextAnchor.MiddleLeft, bold: true);
            row.sceneObject.AddComponent<ButtonSound>();
            var toggle = row.sceneObject.GetComponent<ButtonSound>()!;
            toggle.typeSound = type;
            b.Toggle(row.sceneObject, toggle);
        }
        var ok = b.TextButton("BtnClose", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(420, 150)), d.Colour("good"), d.Words("settings.ok"), 70);
        popup.SetUp(ok, b.CloseButton(panel.sceneObject));
        return popup;
    }
}
