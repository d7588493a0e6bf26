/*
 * Implements the partial hook through which Build attaches and configures the flight component.
 */
using Engine;

namespace Game.Levels;

public static partial class BulletTemplate
{
    static partial void Wire(SceneObject root, Transform visual)
    {
        var bullet = root.AddComponent<Bullet>();
        bullet.duration = 3f;
        bullet.visualTransform = visual;
    }
}
