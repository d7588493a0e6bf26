/*
 * Builds the consent dialog in code as one object tree and passes the player's tap on to the
 * ConsentSimulation that opened it. Show assembles the dim layer, the sheet, the texts and the two
 * buttons, then returns a view holding the root and both buttons. A tap calls Answer on the
 * simulation, which stores the choice and then calls Close on this view. The view keeps no answer
 * itself, and its tree is kept across scene changes, so it has to be removed through Close.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdk.Consent;

/// <summary>
/// The consent form as the service draws it: a dialog above everything the game draws, over a dim
/// layer that takes every tap, with the two answers. It lives outside the game's scenes.
/// </summary>
public sealed class ConsentFormView
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    /// <summary>
    /// Alpha 0.82 lets about 18% of the game show through; the other colours are opaque.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.82f);
    private static readonly Color Sheet = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.13f, 0.14f, 0.17f);
    private static readonly Color Muted = new(0.36f, 0.38f, 0.43f);
    private static readonly Color Primary = new(0.10f, 0.45f, 0.91f);
    private static readonly Color Secondary = new(0.89f, 0.91f, 0.95f);

    public SceneObject Root { get; }
    public Button ConsentButton { get; }
    public Button DoNotConsentButton { get; }

    private ConsentFormView(SceneObject root, Button consent, Button refuse)
    {
        Root = root;
        ConsentButton = consent;
        DoNotConsentButton = refuse;
    }

    internal static ConsentFormView Show(ConsentSimulation sim)
    {
        Button? consent = null, refuse = null;
        // The factory also assigns consent and refuse, so it must have run before the listeners
        // are attached below; otherwise those variables would still be null.
        var template = new Template("Sdk/ConsentForm", () =>
        {
            var root = new SceneObject("ConsentForm", new RectTransform());
            var canvas = root.AddComponent<Engine.UI.Canvas>();
            canvas.sortingOrder = SortOrder;
            canvas.overrideSorting = true;

            var dim = Stretch("Dim", root);
            dim.AddComponent<Image>().color = Dim;

            var sheet = Node("Sheet", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1180));
            sheet.AddComponent<Image>().color = Sheet;
            Label(Node("Title", sheet, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(840, 110)), "Your privacy matters", 64, Ink, true);
            Label(Node("Body", sheet, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(820, 520)),
                "This game and its partners would like to use\ndata from this device to show ads that suit you\n" +
                "and to measure how they perform.\n\nThe choice is yours.",
                40, Muted, false);
            consent = AnswerButton(sheet, "Consent", new Vector2(0, 250), Primary, Color.White);
            // Both buttons hang from the sheet's bottom edge and are 130 high, so offsets 250 and
            // 80 leave a gap of 250 - 80 - 130 = 40.
            refuse = AnswerButton(sheet, "Do not consent", new Vector2(0, 80), Secondary, Ink);
            return root;
        });
        var form = EngineObject.Instantiate(template);
        EngineObject.KeepAcrossScenes(form);
        // A second tap does no harm: Answer returns early once the waiting callback is cleared.
        consent!.onClick.AddListener(() => sim.Answer(true));
        refuse!.onClick.AddListener(() => sim.Answer(false));
        return new ConsentFormView(form, consent, refuse);
    }

    /// <summary>
    /// Removes the whole tree without recording an answer or completing the waiting request; Answer
    /// does both around this call.
    /// </summary>
    internal void Close() => EngineObject.Destroy(Root);

    /// <summary>
    /// The words serve as both the node's name and its visible label, so rewording a button also
    /// renames its object.
    /// </summary>
    private static Button AnswerButton(SceneObject parent, string words, Vector2 pos, Color back, Color ink)
    {
        var node = Node(words, parent, new Vector2(0.5f, 0), pos, new Vector2(760, 130));
        var img = node.AddComponent<Image>();
        img.color = back;
        var btn = node.AddComponent<Button>();
        btn.targetGraphic = img;
        Label(Stretch("Text", node), words, 52, ink, true);
        return btn;
    }

    /// <summary>
    /// Passes the anchor to Place twice, so an element anchored at (0.5, 1) is offset downwards by
    /// a negative y, as the title's -60 is.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new RectTransform();
        var so = new SceneObject(name, rt, parent);
        rt.Place(anchor, pos, size, anchor);
        return so;
    }

    private static SceneObject Stretch(string name, SceneObject parent)
    {
        var rt = new RectTransform();
        var so = new SceneObject(name, rt, parent);
        rt.Stretch();
        return so;
    }

    private static void Label(SceneObject so, string text, int size, Color colour, bool bold)
    {
        var t = so.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
    }
}
