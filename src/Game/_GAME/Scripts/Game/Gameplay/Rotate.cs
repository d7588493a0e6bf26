/*
 * Turns touches into the view's yaw and pitch and into the order to fire. Each frame in PLAYING or
 * PREVIEW, TouchInput reads the touches and leaves the last one in t, then Test uses its movement,
 * so their order matters. Test moves targetRotation by the drag and lets currentRotation trail
 * after it. LookAtToEnemy turns the pivot by a tween instead and then writes both vectors to
 * match.
 */
using System.Numerics;
using Engine;
using Game;

/// <summary>
/// The look control: a drag anywhere turns the pivot (smoothed, within the rig's bounds), and the
/// lift of the tracked finger while scoped fires. x of the look vectors is the yaw, y the pitch.
/// </summary>
public class Rotate : Behaviour
{
    public Player? player;
    public Transform? rotater;
    public Vector2 targetRotation;
    public Vector2 currentRotation;
    public float speedCam = 5f;
    public float smoothSpeed = 5f;
    public float limitMinX, limitMaxX;
    public float limitMinY, limitMaxY;
    public int firstFingerId = -1;
    public Touch t;

    private const float HintTurnTime = 0.2f;

    protected override void OnStart() => InitRotate();

    public void InitRotate()
    {
        if (rotater is null) return;
        var e = rotater.EulerAngles;
        // The axes swap here: Euler Y is the yaw and goes into X, Euler X is the pitch and goes
        // into Y.
        targetRotation = new Vector2(e.Y, e.X);
        currentRotation = targetRotation;
    }

    protected override void OnUpdate()
    {
        var gm = GameManager.I;
        if (gm is null) return;
        if (gm.curState != StateGame.PLAYING && gm.curState != StateGame.PREVIEW) return;
        TouchInput();
        Test();
    }

    public void TouchInput()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            t = Input.GetTouch(i);
            // Only the first finger down is tracked; others that land meanwhile cannot fire by
            // lifting.
            if (t.phase == TouchPhase.Began && firstFingerId == -1) firstFingerId = t.fingerId;
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled)
            {
                var current = Player.I;
                if (current is null || current.curState != StatePlayer.Watch) return;
                if (t.fingerId == firstFingerId)
                {
                    firstFingerId = -1;
                    // OnTouchUp still ignores the lift unless the zoom has finished.
                    player?.OnTouchUp();
                }
            }
        }
    }

    public void Test()
    {
        if (Input.touchCount <= 0 || rotater is null) return;
        float dt = Time.Delta;
        var d = t.deltaPosition;
        // The limits are named after Euler axes, so yaw uses the Y pair and pitch the X pair. Each
        // minimum must not exceed its maximum, or Math.Clamp throws. A drag of 10 at speed 5 over
        // 0.02 s turns the yaw by 1 degree.
        targetRotation.X = Math.Clamp(targetRotation.X + d.X * speedCam * dt, limitMinY, limitMaxY);
        targetRotation.Y = Math.Clamp(targetRotation.Y - d.Y * speedCam * dt, limitMinX, limitMaxX);
        // At 0.02 s and a smoothing of 5, each frame closes a tenth of the gap. The cap at 1 stops
        // a long frame from overshooting.
        float k = Math.Clamp(dt * smoothSpeed, 0f, 1f);
        currentRotation.Y += (targetRotation.Y - currentRotation.Y) * k;
        currentRotation.X += (targetRotation.X - currentRotation.X) * k;
        rotater.LocalRotation = Rotations.Euler(currentRotation.Y, currentRotation.X, 0f);
    }

    /// <summary>The hint: turn the view onto a target in 0.2 s, then carry on dragging from there.</summary>
    public void LookAtToEnemy(Vector3 target)
    {
        if (rotater is null) return;
        var dir = target - rotater.Position;
        // A target at the pivot itself gives no direction to turn to.
        if (dir.LengthSquared() < 1e-10f) return;
        var q = Rotations.LookRotation(dir);
        var qEuler = Rotations.ToEuler(q);
        var pivot = rotater;
        Timing.Kill(pivot);
        var from = pivot.Rotation;
        Timing.Value(pivot, 0f, 1f, HintTurnTime,
            k => pivot.Rotation = Quaternion.Slerp(from, q, k),
            () =>
            {
                var now = pivot.EulerAngles;
                float pitch = qEuler.X, yaw = qEuler.Y;
                // Angles can come back as 350 where the limits mean -10. With limitMaxX at 30, a
                // pitch of 350 becomes -10, which the clamp in Test then leaves alone if the
                // minimum allows it.
                if (now.X > limitMaxX)
                {
                    pitch -= 360f;
                    Log.Info("Nhỏ hơn 0");
                }
                if (now.Y > limitMaxY) yaw -= 360f;
                // Both vectors get the same value, so the next drag starts from the hinted view
                // without a jump or leftover smoothing.
                currentRotation = targetRotation = new Vector2(yaw, pitch);
                UIManager.I?.UIGame?.hint?.SetActive(true);
            });
    }
}
