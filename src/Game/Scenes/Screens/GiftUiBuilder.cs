using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Builds a gift display (the win popup has one, the spin wheel another): the still gift or the
/// animated one on the left, the bar with the percentage in the middle, the Open button with its
/// pointing hand on the right, and the frame that shows the gun it gave.
/// </summary>
internal static class GiftUiBuilder
{
    public static readonly Vector2 Size = new(800, 150);

    public static ProgressGift Build(UiKit b, SceneObject parent, string anchor, Vector2 pos, int gunCount, int[] thresholds)
    {
        var d = b.D;
        var root = b.Node("ProgressGift", parent, anchor, pos, Size);
        var gift = root.sceneObject.AddComponent<ProgressGift>();
        gift.listLevelGetReward = thresholds;

        // the still picture while a gift is under way; the rig once it is ready
        var still = b.Node("FakeGift", root.sceneObject, "left", new Vector2(10, 0), new Vector2(130, 130));
        still.pivot = new Vector2(0, 0.5f);
        var box = b.Node("Box", still.sceneObject, "bottom", Vector2.Zero, new Vector2(130, 130));
        b.Image(box.sceneObject, Color.White, GameArt.GiftBox).raycastTarget = false;
        var lid = b.Node("Lid", still.sceneObject, "bottom", new Vector2(0, 80), new Vector2(130, 65));
        b.Image(lid.sceneObject, Color.White, GameArt.GiftLid).raycastTarget = false;
        gift.fakeGift = still.sceneObject;

        var anim = b.Node("GiftAnim", root.sceneObject, "left", new Vector2(10, 0), new Vector2(130, 130));
        anim.pivot = new Vector2(0, 0.5f);
        gift.giftAnim = GameArt.Dress(anim.sceneObject.AddComponent<GiftRig>());
        anim.sceneObject.SetActive(false);

        var bar = b.Node("Bar", root.sceneObject, "left", new Vector2(165, 0), new Vector2(360, 56));
        bar.pivot = new Vector2(0, 0.5f);
        b.Image(bar.sceneObject, d.Colour("barBack"), UiArt.Pill()).type = ImageType.Sliced;
        var fillNode = b.Node("Fill", bar.sceneObject, "center", Vector2.Zero, new Vector2(348, 44));
        var fill = b.Image(fillNode.sceneObject, d.Colour("gold"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        gift.fillGift = fill;
        gift.textProgress = b.Label(bar.sceneObject, "TextProgress", "0%", 40, d.Colour("text"), bold: true);

        gift.btnOpen = b.TextButton("BtnOpen", root.sceneObject, new ScreenData.Place("right", new Vector2(-10, 0), new Vector2(230, 120)), d.Colour("good"), d.Words("gift.open"), 54);
        ((RectTransform)gift.btnOpen.transform).pivot = new Vector2(1, 0.5f);
        b.AdBadge(gift.btnOpen.sceneObject);
        gift.btnOpen.sceneObject.SetActive(false);

        // the hand points at the Open button from its left, nudging towards it
        var hand = b.Node("HandTut", root.sceneObject, "right", new Vector2(-250, -10), new Vector2(72, 96));
        hand.LocalEulerAngles = new Vector3(0, 0, -90);
        b.Image(hand.sceneObject, Color.White, GameArt.Hand).raycastTarget = false;
        var nudge = hand.sceneObject.AddComponent<TweenAnimation>();
        nudge.kind = TweenAnimationKind.AnchoredMove;
        nudge.relative = true;
        nudge.to = new Vector3(22, 0, 0);
        nudge.duration = 0.45f;
        nudge.easing = Easing.InOutSine;
        nudge.autoPlay = false;
        gift.handTut = hand.sceneObject;
        hand.sceneObject.SetActive(false);

        // the gun the gift gave, over the bar and the button
        var frame = b.Node("GunReward", root.sceneObject, "right", new Vector2(-10, 0), new Vector2(620, 140));
        frame.pivot = new Vector2(1, 0.5f);
        b.Image(frame.sceneObject, d.Colour("panelLight"), Sprites.Panel).type = ImageType.Sliced;
        var caption = b.Node("Caption", frame.sceneObject, "left", new Vector2(24, 0), new Vector2(220, 120));
        caption.pivot = new Vector2(0, 0.5f);
        b.Label(caption.sceneObject, d.Words("gift.newGun"), 40, d.Colour("textDark"), TextAnchor.MiddleLeft, bold: true);
        var guns = new SceneObject?[gunCount];
        for (int i = 0; i < gunCount; i++)
        {
            var g = b.Node("Gun " + i, frame.sceneObject, "right", new Vector2(-16, 0), new Vector2(340, 128));
            g.pivot = new Vector2(1, 0.5f);
            var img = b.Image(g.sceneObject, Color.White, GameArt.Gun(i));
            img.raycastTarget = false;
            img.preserveAspect = true;
            g.sceneObject.SetActive(false);
            guns[i] = g.sceneObject;
        }
        gift.listGunReward = guns;
        frame.sceneObject.SetActive(false);
        gift.gunReward = frame.sceneObject;
        return gift;
    }
}
