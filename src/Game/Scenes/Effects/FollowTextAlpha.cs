using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Keeps a backdrop as faded as the text it sits behind (the toast's pill).</summary>
public class FollowTextAlpha : Behaviour
{
    public Text? text;
    private Image? _img;

    protected override void OnCreate() => _img = GetComponent<Image>();

    protected override void OnLateUpdate()
    {
        if (!_img.IsAlive() || !text.IsAlive()) return;
        float a = text.sceneObject.ActiveSelf ? text.color.a : 0f;
        _img.alpha = a * 0.9f;
    }
}
