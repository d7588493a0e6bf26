/*
 * Each frame adds degreesPerSecond times the frame time to the Z angle, wrapped to one turn; X and
 * Y stay untouched.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Turns its object steadily (the waiting spinner).</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = -300f;

    protected override void OnUpdate()
    {
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(e.X, e.Y, Rotations.Wrap360(e.Z + degreesPerSecond * Time.Delta));
    }
}
