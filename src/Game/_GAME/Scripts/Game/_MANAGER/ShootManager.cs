/*
 * Shows and hides the shooting controls on request and swaps the scope overlay's picture to match
 * a gun index. A press on the scope button ends in the player's own handler, followed by a resume
 * from pause. Controls that the scene leaves empty are skipped.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;

/// <summary>The HUD's shooting controls: scope button, crosshair, scope overlay and its picture.</summary>
public class ShootManager : Singleton<ShootManager>
{
    public SceneObject? btnViewFinder;
    public SceneObject? viewFinder;
    public SceneObject? cross;
    public Image? scope;
    public Sprite?[] arrScope = Array.Empty<Sprite?>();

    private static OncePerRun s_warnedScope;

    /// <summary>
    /// Outside test mode the action is only handed to CheckInternet as a callback, so the zoom
    /// depends on that check running it.
    /// </summary>
    public void OnHandleBtnViewFinder()
    {
        var gm = GameManager.I!;
        if (gm.TestMode) DoOnHandleBtnViewFinder();
        else gm.CheckInternet(DoOnHandleBtnViewFinder);
    }

    public void DoOnHandleBtnViewFinder()
    {
        Player.I?.OnClickViewFinder();
        GameManager.I?.ResumeFromPause();
    }

    public void ShowShootUI(bool isShow)
    {
        btnViewFinder?.SetActive(isShow);
        cross?.SetActive(isShow);
    }

    public void ShowBtnShoot(bool isShow) => btnViewFinder?.SetActive(isShow);
    public void ShowCross(bool isShow) => cross?.SetActive(isShow);
    public void ShowViewFinder(bool isShow) => viewFinder?.SetActive(isShow);

    public void UpdateScope(int index)
    {
        if (scope is null) return;
        // A bad index and an empty slot are treated alike: with 3 pictures, index 3 or -1 hides
        // the image.
        if (index < 0 || index >= arrScope.Length || arrScope[index] is null)
        {
            if (s_warnedScope.First()) Log.Error($"ShootManager: no scope picture for gun {index}");
            // no picture rather than the last gun's
            scope.sprite = null;
            scope.enabled = false;
            return;
        }
        scope.sprite = arrScope[index];
        // ready before the first zoom
        scope.sprite!.texture.PaintAhead();
        scope.enabled = true;
        // The size comes from the picture just assigned, so this has to follow the assignment.
        scope.SetNativeSize();
    }

    /// <summary>The overlay's screen position in pixels (bottom-left origin): the aim point.</summary>
    public Vector3 GetPosViewFinder() => viewFinder is not null ? viewFinder.transform.Position : Vector3.Zero;
}
