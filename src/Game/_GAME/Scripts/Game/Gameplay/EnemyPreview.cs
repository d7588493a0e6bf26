/*
 * Replaces the level target's death with a loop: hit at 0 s, hidden at 1 s, shown and reset by
 * Init at 2 s. Init undoes what Die changed: material, animator, ragdoll and isDie. Die does not
 * call the base version, whose own timer would hide the target again at 2 s.
 */
using Engine;
using Engine.Tweening;
using Game;

/// <summary>A practice target: dies like a level target, then comes back two seconds later.</summary>
public class EnemyPreview : Enemy
{
    public Material? normalMaterial;

    private const float StepDelay = 1f;

    protected override void OnStart() => Init();

    public void Init()
    {
        SetMaterial(normalMaterial);
        if (animator.IsAlive()) animator.enabled = true;
        DisableRagdoll();
        isDie = false;
    }

    public void SetMaterial(Material? newMaterial) => SetBodyMaterial(newMaterial);

    public override void Die()
    {
        var sm = SoundManager.I;
        sm?.PlaySound(sm.Dead, 1f);
        if (animator.IsAlive()) animator.enabled = false;
        // Has no effect unless this target is in the current level's list.
        LevelManager.I?.curLevel?.SubEnemy(this);
        SetMaterial(_whiteMaterial);
        EnableRagdoll();
        isDie = true;
        var self = sceneObject;
        Tweens.After(StepDelay, () =>
        {
            self.SetActive(false);
            Tweens.After(StepDelay, () =>
            {
                self.SetActive(true);
                Init();
            }, this);
        }, this);
    }
}
