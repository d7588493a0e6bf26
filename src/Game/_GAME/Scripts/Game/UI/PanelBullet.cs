/*
 * Writes the bullet count it is given into the label, if the label is alive.
 */
using Engine;
using Engine.UI;

/// <summary>The HUD's bullet counter ("X10").</summary>
public class PanelBullet : Singleton<PanelBullet>
{
    public Text? textBullet;

    public void UpdateTextBullet(int number)
    {
        if (textBullet.IsAlive()) textBullet.text = "X" + number;
    }
}
