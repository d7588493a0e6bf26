using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The prize wheel: draws a slice from weighted thresholds and turns the wheel five full rounds and
/// on to that slice's angle, slowing down over eight seconds; a flash marks the stop.
/// </summary>
public class SpinWheel : Behaviour
{
    public Transform? wheel;
    /// <summary>Entry i is the exclusive upper bound of slice i on a 0 to 100 scale; the last is 100.</summary>
    public float[] rewardProbabilities = { 0, 0, 0, 0, 0, 100 };
    /// <summary>The wheel's z rotation, in degrees, at which slice i is under the pointer.</summary>
    public float[] rewardAngles = { 0, 60, 120, 180, 240, 300 };
    /// <summary>Kept for designers; the turn always eases out.</summary>
    public float[]? spinCurve;
    public CanvasGroup? mainGroup;
    private Action? OnSpinComplete;

    public void Spin()
    {
        float r = Rand.Range(0f, 100f);
        int index = GetRewardIndex(r);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        float target = rewardAngles[index] + 1800f;
        Log.Info("Index: " + target.ToString(CultureInfo.InvariantCulture));
        SpinToAngle(target);
    }

    public void AssignAction(Action action) => OnSpinComplete = action;

    /// <summary>The first slice whose threshold lies above <paramref name="randomValue"/>; the last when none does.</summary>
    internal int GetRewardIndex(float randomValue)
    {
        for (int i = 0; i < rewardProbabilities.Length; i++)
            if (rewardProbabilities[i] > randomValue) return i;
        return rewardProbabilities.Length - 1;
    }

    private void SpinToAngle(float targetAngle)
    {
        if (wheel is null) return;
        wheel.TweenLocalRotation(new System.Numerics.Vector3(0, 0, targetAngle), 8f, RotationPath.Unwrapped)
            .WithEase(Easing.OutCirc)
            .OnDone(() =>
            {
                Log.Info("GetReward");
                if (!mainGroup.IsAlive())
                {
                    OnSpinComplete?.Invoke();
                    return;
                }
                mainGroup.alpha = 1f;
                mainGroup.TweenAlpha(0f, 0.1f).OnDone(() => OnSpinComplete?.Invoke());
            });
    }
}
