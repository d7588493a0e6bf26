using Engine;
using Engine.UI;

/// <summary>The HUD of the gun try-out range. The range itself comes later; for now it only shows and hides.</summary>
public class UIPreview : Behaviour
{
    public Button? btnExit;

    public void Show(bool isShow) => sceneObject.SetActive(isShow);
}
