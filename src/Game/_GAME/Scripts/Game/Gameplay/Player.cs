/*
 * Runs the cycle of scoping in, zooming, firing and scoping out. OnClickViewFinder enters the
 * scope, the end of the zoom sets canShoot, and Rotate calls OnTouchUp when the finger lifts.
 * Shoot then casts a ray through the view finder and ends as a miss, a plain kill or the final
 * kill, which launches a bullet. Misses and plain kills pass through NormalState, which leaves the
 * scope after a delay.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game;

public enum StatePlayer { Normal = 0, Watch = 1 }

/// <summary>
/// The player rig: scope state, gun model, zoom, and the shot fired by lifting the finger while
/// scoped. Each level brings its own rig; the one enabled last is <see cref="I"/>.
/// </summary>
public class Player : Behaviour
{
    private static RunSlot<Player> s_current;

    /// <summary>The player enabled last (the level's, or the try-out range's while it exists).</summary>
    public static Player? I
    {
        get => s_current.Value;
        set => s_current.Set(value);
    }

    public StatePlayer curState = StatePlayer.Normal;
    public Rotate? rotateAround;
    public SceneObject? body;
    public Camera? mainCam;
    public float distanceZoom = 35f;
    public bool canShoot;
    public Transform? bulletSpawnTransform;
    public Template? bulletPrefab;
    public SceneObject[] listGun = Array.Empty<SceneObject>();

    private const float RestFieldOfView = 70f;
    internal const float ZoomTime = 0.3f;
    internal const float UnscopeDelay = 0.6f;
    private const float KillForce = 50f;
    // every rig of the run is made for the same guns: a missing model is told once
    private static OncePerRun s_warnedGun;

    protected override void OnEnabled()
    {
        // The newest rig takes the slot, then shows the stored gun and asks for the scope that
        // goes with it.
        I = this;
        int gun = PrefData.CurGunSelect;
        SetGun(gun);
        ShootManager.I?.UpdateScope(gun);
        SetSpeedNormal();
    }

    public void SetGun(int index)
    {
        // All models are hidden before the index is checked, so a bad index leaves no gun showing.
        // With three guns, index 3 logs an error and returns.
        foreach (var g in listGun) g?.SetActive(false);
        if (index < 0 || index >= listGun.Length || listGun[index] is null)
        {
            if (s_warnedGun.First()) Log.Error($"Player: no gun model for gun {index}");
            return;
        }
        listGun[index].SetActive(true);
    }

    // ---- scope ---------------------------------------------------------------------------------

    public void OnClickViewFinder()
    {
        ShootManager.I!.ShowShootUI(false);
        ChangeState(StatePlayer.Watch);
        var ui = UIManager.I!;
        ui.UIGame!.ShowLeft(false);
        ui.UIGame!.hint?.SetActive(false);
        if (GameManager.I!.curState == StateGame.PREVIEW) ui.UIPreview?.Show(false);
        // Hides the overlay, and only while the stored level index is 0.
        Tutorial.I?.CheckIsTut(false);
    }

    public void ChangeState(StatePlayer newState)
    {
        if (newState == StatePlayer.Watch)
        {
            ShowViewFinder(true);
            CamZoomIn();
            body?.SetActive(false);
        }
        else if (newState == StatePlayer.Normal)
        {
            CamZoomOut();
            ShowViewFinder(false);
            body?.SetActive(true);
            // leaving the scope without a shot must not leave a shot ready for the next scope-in
            canShoot = false;
        }
        curState = newState;
        SetSpeedOnViewFinder();
    }

    public void CamZoomIn()
    {
        // With the default distance the view narrows from 70 to 35 in 0.3 s. Only the end of the
        // zoom allows a shot, so a finger lifted earlier fires nothing. The state is checked again
        // there because the scope may have been left meanwhile.
        Timing.Value(this, RestFieldOfView, RestFieldOfView - distanceZoom, ZoomTime,
            v => { if (mainCam.IsAlive()) mainCam.fieldOfView = v; },
            () => { if (curState == StatePlayer.Watch) canShoot = true; });
    }

    public void CamZoomOut()
    {
        // Starting from the present field of view avoids a jump when the scope is left halfway
        // through the zoom, say at 50.
        float from = mainCam.IsAlive() ? mainCam.fieldOfView : RestFieldOfView;
        Timing.Value(this, from, RestFieldOfView, ZoomTime,
            v => { if (mainCam.IsAlive()) mainCam.fieldOfView = v; }, null);
    }

    public void ShowViewFinder(bool isShow) => ShootManager.I?.viewFinder?.SetActive(isShow);
    public void ShowBody(bool isShow) => body?.SetActive(isShow);
    public Rotate? GetRotater() => rotateAround;
    public StatePlayer GetCurState() => curState;

    // The look runs at one speed scoped or not; the two hooks stay for rigs that want otherwise.
    public void SetSpeedNormal() { }
    public void SetSpeedOnViewFinder() { }

    // ---- the shot ------------------------------------------------------------------------------

    public void OnTouchUp()
    {
        if (!canShoot) return;
        var level = LevelManager.I!.curLevel;
        // Must be read before Shoot, which can change both the game state and the target list that
        // the check depends on.
        bool isFinal = level && level!.CheckIsFinalEnemy();
        // Cleared before firing, so one zoom-in gives one shot.
        canShoot = false;
        Shoot();
        if (PrefData.Vibrate) Device.Vibrate();
        // With one target left the view finder goes at once, hit or miss, without waiting for
        // NormalState.
        if (isFinal) ShowViewFinder(false);
    }

    public void Shoot()
    {
        var gm = GameManager.I!;
        gm.UpdateNumberBullet();
        var p = ShootManager.I!.GetPosViewFinder();
        var cam = Camera.main;
        // the ray is taken before the shake moves the camera: the shot goes where the crosshair was
        Ray? aim = cam is null ? null : cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        CameraController.I?.TriggerShake();
        if (aim is not Ray ray)
        {
            // Without a main camera there is no ray, so the shot counts as a miss with no point
            // for an effect.
            ResolveMiss(gm, null);
            return;
        }
        if (!Physics.Raycast(ray, out var hit))
        {
            ResolveMiss(gm, null);
            return;
        }
        var enemy = hit.collider.sceneObject.GetComponentInParent<Enemy>();
        // A body that has died can still be hit until it is hidden; such a hit is handled as a
        // miss, with the miss effect at that point.
        bool live = enemy is not null && !enemy.isDie;
        var rb = hit.collider.sceneObject.GetComponent<Rigidbody>();
        var level = LevelManager.I!.curLevel;
        // The final kill returns before CheckBullets, so winning with the last bullet cannot also
        // lose the level. Die is not called here; the target, the hit point and the body are
        // handed to the bullet.
        if (live && level.IsAlive() && level.CheckIsFinalEnemy())
        {
            UIManager.I!.UIGame!.Show(false);
            // Leaving PLAYING also makes Rotate stop handling touches while the bullet is on its
            // way.
            gm.curState = StateGame.WIN;
            var sm = SoundManager.I!;
            sm.PlaySound(sm.BulletSlowMotion, 1f);
            SpawnBullet(bulletSpawnTransform, hit.point, enemy!, rb);
            return;
        }
        if (live)
        {
            // The last target was dealt with above, so a kill here that uses up the bullets still
            // loses a level in play.
            CheckBullets(gm);
            NormalState();
            SoundManager.I!.PlayShoot();
            var em = EffectManager.I!;
            if (em.IsAlive()) em.SetEffect(em.hitEffect, hit.point);
            enemy!.Die();
            // Comes after Die, which frees the ragdoll; the body would not react to the impulse
            // before that.
            enemy.OnEnemyBeShoot(hit.point - transform.Position, rb, KillForce);
            return;
        }
        ResolveMiss(gm, hit.point);
    }

    /// <summary>
    /// A null hitPoint means the ray met nothing, so only the sound is played and no effect is
    /// placed.
    /// </summary>
    private void ResolveMiss(GameManager gm, Vector3? hitPoint)
    {
        CheckBullets(gm);
        var sm = SoundManager.I!;
        sm.PlaySound(sm.Miss, 1f);
        if (hitPoint is Vector3 point) PlayEffect(TypeEffect.HITMISS, point);
        NormalState();
    }

    // Only a level in play can run out of bullets; shots on the try-out range cost nothing.
    private static void CheckBullets(GameManager gm)
    {
        if (gm.curState == StateGame.PLAYING && gm.numberBullet <= 0) gm.GameLose();
    }

    public void NormalState()
    {
        Tweens.After(UnscopeDelay, () =>
        {
            ChangeState(StatePlayer.Normal);
            var sm = SoundManager.I!;
            sm.PlaySound(sm.GunRecoil, 1f);
            // Read when the delay ends, not when the shot is fired: if the level was lost or
            // paused in those 0.6 s, the shoot UI stays hidden.
            var state = GameManager.I!.curState;
            if (state == StateGame.PLAYING) ShootManager.I!.ShowShootUI(true);
            if (state == StateGame.PREVIEW)
            {
                ShootManager.I!.ShowShootUI(true);
                UIManager.I!.UIPreview?.Show(true);
            }
            UIManager.I!.UIGame!.ShowLeft(true);
        }, this);
    }

    public Bullet? SpawnBullet(Transform? hit, Vector3 hitPoint, Enemy enemy, Rigidbody? rb)
    {
        // Without a prefab or a spawn point no bullet is made, and the caller gets null.
        if (bulletPrefab is null || bulletSpawnTransform is null) return null;
        var so = bulletPrefab.Instantiate();
        so.transform.Position = bulletSpawnTransform.Position;
        var dir = enemy.transform.Position - transform.Position;
        // A direction needs some length to give a rotation. The limit is on the squared length, so
        // it stands for a distance of 1e-5.
        if (dir.LengthSquared() > 1e-10f) so.transform.Rotation = Rotations.LookRotation(dir);
        var bullet = so.GetComponent<Bullet>();
        bullet?.Launch(5f, hit ?? bulletSpawnTransform, hitPoint, enemy, rb);
        return bullet;
    }

    public void PlayEffect(TypeEffect type, Vector3 pos) => EffectManager.I?.PlayEffect(type, pos);

    public void Vibration()
    {
        if (PrefData.Vibrate) Device.Vibrate();
    }
}
