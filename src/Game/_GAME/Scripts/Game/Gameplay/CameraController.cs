/*
 * Jolts the camera at random for a short time after a shot, and can also tilt it by a degree and
 * put it back. TriggerShake restarts the Shake routine, which measures from the rest position
 * stored when the component is enabled. ShakeCam is independent of both: it tweens the node's
 * angles and leaves its position alone.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game;

/// <summary>Shakes the camera node once per shot; the one enabled last is <see cref="I"/>.</summary>
public class CameraController : Behaviour
{
    private static RunSlot<CameraController> s_current;

    public static CameraController? I
    {
        get => s_current.Value;
        set => s_current.Set(value);
    }

    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.1f;
    public Vector3 originalPos;

    protected override void OnEnabled()
    {
        I = this;
        originalPos = transform.LocalPosition;
    }

    public void TriggerShake()
    {
        // A shake still running is stopped first, so two routines never write the position
        // together. Both measure from originalPos, so the cut-off one leaves no drift.
        StopAllRoutines();
        StartRoutine(Shake());
    }

    public IEnumerator Shake()
    {
        float elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            // the camera only ever kicks up from its rest height, never down
            float x = Rand.Range(-1f, 1f) * shakeMagnitude;
            float y = Rand.Range(0f, 1f) * shakeMagnitude;
            transform.LocalPosition = originalPos + new Vector3(x, y, 0f);
            elapsed += Time.Delta;
            yield return null;
        }
        transform.LocalPosition = originalPos;
    }

    public void ShakeCam()
    {
        var start = transform.EulerAngles;
        var tilted = start with { X = start.X - 1f };
        var node = transform;
        Timing.Value(node, 0f, 1f, 0.2f,
            k => node.EulerAngles = Vector3.Lerp(start, tilted, k),
            () => node.EulerAngles = start);
    }
}
