using System.Numerics;
using Engine;
using Engine.Tweening;
using Game;

/// <summary>
/// The finishing bullet: flies in a straight line from the muzzle to the hit point in exactly
/// <see cref="duration"/> seconds, then kills the target on the next frame.
/// </summary>
public class Bullet : Behaviour
{
    public Transform? visualTransform;
    public Enemy? targetEnemy;
    public Rigidbody? rbShoot;
    public Transform? hitTransform;
    public float shootingForce;
    public Vector3 hitPoint;
    public float duration = 3f;
    public float timeElapsed;
    public bool isTarget;
    // the flight time summed in double from the game clock's frame times: exact enough that the engine's
    // one timer tolerance keeps the arrival on its frame
    private double _flown;

    private const float RemoveDelay = 2f;
    private const float ArrivalPush = 0.4f;

    public void Launch(float shootingForce, Transform hitTransform, Vector3 hitPoint, Enemy enemy, Rigidbody? rb)
    {
        this.shootingForce = shootingForce;
        this.hitTransform = hitTransform;
        this.hitPoint = hitPoint;
        targetEnemy = enemy;
        rbShoot = rb;
    }

    protected override void OnUpdate()
    {
        if (!isTarget) Move();
    }

    public void Move()
    {
        if (_flown + Runtime.TimeEpsilon >= duration)
        {
            isTarget = true;
            if (targetEnemy.IsAlive()) ShootEnemy(hitTransform, rbShoot);
            visualTransform?.sceneObject.SetActive(false);
            var self = sceneObject;
            Tweens.After(RemoveDelay, () => Destroy(self), this);
            return;
        }
        _flown += Runtime.Current.GameDelta;
        timeElapsed = (float)_flown;
        float k = duration > 0f && _flown + Runtime.TimeEpsilon < duration ? Math.Clamp(timeElapsed / duration, 0f, 1f) : 1f;
        // the start follows the muzzle every frame; the end is fixed
        var s = hitTransform is not null ? hitTransform.Position : transform.Position;
        transform.Position = k >= 1f ? hitPoint : s + (hitPoint - s) * k;
    }

    public void ShootEnemy(Transform? hit, Rigidbody? rb)
    {
        _ = hit;
        var em = EffectManager.I;
        if (em.IsAlive()) em.SetEffect(em.hitEffect, hitPoint);
        targetEnemy!.Die();
        targetEnemy.OnEnemyBeShoot(new Vector3(0f, 0f, 1f), rb, ArrivalPush);
    }

    public void Rotate(Vector3 dir) => transform.Rotation = Rotations.Euler(dir);
    public float GetBulletSpeed() => shootingForce;
    public Transform? GetHitEnemyTransform() => hitTransform;
}
