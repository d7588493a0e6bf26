using Engine;

namespace Game.Levels;

public sealed partial class LevelBlueprint
{
    partial void Wire(LevelParts parts) => LevelWiring.Wire(parts);
}

/// <summary>
/// Puts the game's components on a built level's nodes: the level (or the try-out range), the camera
/// shake, the player and its look control, and every target. The shipped levels are wired here, and so
/// are the small levels the tests build in code.
/// </summary>
public static class LevelWiring
{
    /// <summary>Wires a level; <paramref name="bullet"/> is the finishing bullet's template (the game's own
    /// when not given).</summary>
    public static void Wire(LevelParts p, Template? bullet = null)
    {
        Level? level;
        PreviewLevel? range = null;
        if (p.IsRange) { range = p.Root.AddComponent<PreviewLevel>(); level = null; }
        else
        {
            level = p.Root.AddComponent<Level>();
            level.mission = p.Mission.transform;
        }

        var shake = p.Camera.sceneObject.AddComponent<CameraController>();
        shake.shakeDuration = 0.5f;
        shake.shakeMagnitude = 0.1f;

        var player = p.Rig.AddComponent<Player>();
        var rotate = p.Rig.AddComponent<Rotate>();
        player.rotateAround = rotate;
        player.body = p.Body;
        player.mainCam = p.Camera;
        player.distanceZoom = 35f;
        player.bulletSpawnTransform = p.Muzzle.transform;
        player.bulletPrefab = bullet ?? BulletTemplate.Get(Runtime.Current);
        player.listGun = p.Guns;
        if (range is not null) range.player = player;

        var rd = p.RigData;
        rotate.player = player;
        rotate.rotater = p.Pivot.transform;
        rotate.speedCam = 5f;
        rotate.smoothSpeed = 5f;
        rotate.limitMinX = rd.LimitMinX;
        rotate.limitMaxX = rd.LimitMaxX;
        rotate.limitMinY = rd.LimitMinY;
        rotate.limitMaxY = rd.LimitMaxY;

        foreach (var h in p.People)
        {
            Enemy enemy;
            if (p.IsRange) h.sceneObject.AddComponent(enemy = new EnemyPreview { normalMaterial = p.LivingMaterial });
            else enemy = h.sceneObject.AddComponent<Enemy>();
            WireTarget(enemy, h.animator, p.DeadMaterial, h.body.transform, h.aim, h.Bone(Humanoid.Head)?.sceneObject);
        }
    }

    /// <summary>Wires one target: its animator, the material it turns when shot, its body, the point aimed
    /// at between its shoulders and the head that counts a head shot.</summary>
    public static void WireTarget(Enemy enemy, Animator? animator, Material? deadMaterial, Transform body, Transform aim, SceneObject? head)
    {
        enemy.animator = animator;
        enemy._whiteMaterial = deadMaterial;
        enemy._body = body;
        enemy.between = aim;
        if (head is not null) head.AddComponent<HeadCheck>().enemy = enemy;
    }
}
