using Engine;
using Engine.UI;

/// <summary>The coin counter; its icon is where flying coins land.</summary>
public class PanelCoin : Behaviour
{
    public Text? textCoin;
    public Transform? coinIcon;

    protected override void OnCreate() => UpdateTextCoin(PrefData.Coin);

    protected override void OnEnabled() => UpdateTextCoin(PrefData.Coin);

    public void UpdateTextCoin(int number)
    {
        if (textCoin.IsAlive()) textCoin.text = number.ToString();
    }

    public Transform? GetPosCoin() => coinIcon;
}
