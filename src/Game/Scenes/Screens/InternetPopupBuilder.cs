using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The no-connection popup with its retry button and waiting spinner (the main scene has one, the
/// loading screen its own).</summary>
public static class InternetPopupBuilder
{
    public static PopupInternet Build(UiKit b, SceneObject parent)
    {
        var d = b.D;
        var popup = b.PopupShell<PopupInternet>(parent, "PopupInternet", new Vector2(860, 760), out var panel);
        b.PopupTitle(panel, d.Words("internet.title"), d.Colour("bad"));
        var icon = b.Node("Icon", panel.sceneObject, "center", new Vector2(0, 130), new Vector2(220, 220));
        b.Image(icon.sceneObject, d.Colour("textMuted"), UiArt.NoSignal());
        var body = b.Node("Body", panel.sceneObject, "center", new Vector2(0, -50), new Vector2(760, 150));
        b.Label(body.sceneObject, d.Words("internet.body"), 46, d.Colour("textMuted"));
        var retry = b.TextButton("BtnRetry", panel.sceneObject, new ScreenData.Place("bottom", new Vector2(0, 70), new Vector2(460, 150)), d.Colour("good"), d.Words("internet.retry"), 64);
        // the spinner stays on screen while the panel fades away during a retry
        var spin = b.Node("Loading", popup.sceneObject, "center", new Vector2(0, 120), new Vector2(200, 200));
        b.Image(spin.sceneObject, d.Colour("accent"), GameArt.Spinner).raycastTarget = false;
        spin.sceneObject.AddComponent<Spin>();
        spin.sceneObject.SetActive(false);
        popup.SetUp(retry, spin.sceneObject);
        return popup;
    }
}
