/*
 * Holds a target's state and the steps of its death. The rigid bodies collected at creation start
 * kinematic, so the animator alone moves the figure. Die turns the animator off, reports to the
 * current level, swaps the material and frees the bodies. The shooter then calls OnEnemyBeShoot to
 * push the body that was hit.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game;

public enum TypeEffect { HITMISS = 0, HITPEOPLE = 1 }

public enum TypeEnemy { Normal = 0, Thief = 1 }

/// <summary>
/// A target person: animated with a frozen ragdoll until it dies; then it leaves the mission list,
/// turns white, falls, takes the shot's push and is hidden two seconds later.
/// </summary>
public class Enemy : Behaviour
{
    public Animator? animator;
    public Rigidbody[] _rbRagdoll = Array.Empty<Rigidbody>();
    public Material? _whiteMaterial;
    public Transform? _body;
    public Transform? between;
    public bool isDie;

    protected const float HideDelay = 2f;

    protected override void OnCreate()
    {
        _rbRagdoll = sceneObject.GetComponentsInChildren<Rigidbody>(true).ToArray();
        DisableRagdoll();
    }

    public virtual void Die()
    {
        var sm = SoundManager.I;
        sm?.PlaySound(sm.Dead, 1f);
        if (animator.IsAlive()) animator.enabled = false;
        // For the last target this call runs on into GameWin, all before isDie is set below.
        LevelManager.I?.curLevel?.SubEnemy(this);
        ChangeColorOnDie();
        EnableRagdoll();
        isDie = true;
        var self = sceneObject;
        Tweens.After(HideDelay, () => self.SetActive(false), this);
    }

    public void OnEnemyBeShoot(Vector3 dir, Rigidbody? rb, float force)
    {
        if (!rb.IsAlive()) return;
        // A direction shorter than 1e-5 gives no push, as normalizing a zero vector would yield
        // NaN.
        var n = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
        rb.AddForce(n * force, ForceMode.Impulse);
    }

    public void DisableRagdoll()
    {
        foreach (var rb in _rbRagdoll) if (rb) rb.isKinematic = true;
    }

    public void EnableRagdoll()
    {
        // An impulse does not move a kinematic body, so this must run before OnEnemyBeShoot.
        foreach (var rb in _rbRagdoll) if (rb) rb.isKinematic = false;
    }

    public void ChangeColorOnDie() => SetBodyMaterial(_whiteMaterial);

    protected void SetBodyMaterial(Material? m)
    {
        if (_body is null || m is null) return;
        var r = _body.sceneObject.GetComponent<MeshRenderer>();
        if (r.IsAlive()) r.material = m;
    }

    public bool IsDie() => isDie;

    public Vector3 GetPos() => between is not null ? between.Position : transform.Position;
}
