using Engine;

namespace Game.Levels;

public sealed partial class LevelBlueprint
{
    partial void Wire(LevelParts parts)
    {
        var p = parts;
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
        player.bulletPrefab = BulletTemplate.Get(Runtime.Current);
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
            enemy.animator = h.animator;
            enemy._whiteMaterial = p.DeadMaterial;
            enemy._body = h.body.transform;
            enemy.between = h.aim;
            var head = h.Bone(Humanoid.Head);
            if (head is not null) head.sceneObject.AddComponent<HeadCheck>().enemy = enemy;
        }
    }
}
