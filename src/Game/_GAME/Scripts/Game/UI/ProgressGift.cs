using Engine;

/// <summary>
/// The gift progress panel of the win popup. The gift itself comes later; until then no gift is
/// ever due and the panel stays hidden.
/// </summary>
public class ProgressGift : Behaviour
{
    public bool CanGetReward() => false;

    public void Show(bool isShow) => sceneObject.SetActive(isShow);

    public void UpdateTextProgress() { }
}
