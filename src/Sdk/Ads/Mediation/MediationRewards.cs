using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>
/// The reward of the mediation network's rewarded ads: for every show it decides, from the unit's
/// script or the profile, when the user earns the reward (before the close, just after it, late or
/// never) and raises the reward event then, on the network's thread.
/// </summary>
public sealed class MediationRewards
{
    /// <summary>A tenth of a second after the close.</summary>
    public const double JustAfterCloseSeconds = 0.1;

    /// <summary>Half a second after the close.</summary>
    public const double LateAfterCloseSeconds = 0.5;

    private readonly AdsSimulation _ads;
    private readonly object _gate = new();
    private readonly Dictionary<string, Queue<RewardTiming>> _scripts = new();
    private readonly Dictionary<string, RewardTiming> _current = new();
    private bool _hooked;

    internal MediationRewards(AdsSimulation ads) { _ads = ads; }

    internal event Action<string, Reward, AdInfo>? ReceivedReward;

    /// <summary>What a watched ad grants.</summary>
    public Reward Reward { get; set; } = new("coins", 1);

    /// <summary>How many reward events were raised in this run.</summary>
    public int RewardsGiven { get; private set; }

    /// <summary>When the users of the next shows of a unit earn their reward, in order; after them the
    /// profile decides.</summary>
    public void Script(string unitId, params RewardTiming[] timings)
    {
        lock (_gate)
        {
            if (!_scripts.TryGetValue(unitId, out var q)) _scripts[unitId] = q = new Queue<RewardTiming>();
            foreach (var t in timings) q.Enqueue(t);
        }
    }

    /// <summary>A show of a unit is about to start: its reward timing is chosen now.</summary>
    internal void BeforeShow(string unitId, MediationFullScreenUnits units)
    {
        Hook(units);
        lock (_gate)
        {
            var timing = _scripts.TryGetValue(unitId, out var q) && q.Count > 0
                ? q.Dequeue()
                : _ads.Kind("mediation", MediationFullScreenUnits.Rewarded).RewardTiming;
            _current[unitId] = timing;
        }
    }

    private void Hook(MediationFullScreenUnits units)
    {
        lock (_gate)
        {
            if (_hooked) return;
            _hooked = true;
        }
        units.Completed += (unitId, info) =>
        {
            if (Take(unitId, RewardTiming.BeforeClose)) Give(unitId, info);
        };
        units.Hidden += (unitId, info) =>
        {
            if (Take(unitId, RewardTiming.JustAfterClose))
                _ads.After(JustAfterCloseSeconds, _ads.MediationThread, () => Give(unitId, info));
            else if (Take(unitId, RewardTiming.LateAfterClose))
                _ads.After(LateAfterCloseSeconds, _ads.MediationThread, () => Give(unitId, info));
        };
    }

    // the show's timing is used once: a second close or countdown of the same show grants nothing more
    private bool Take(string unitId, RewardTiming timing)
    {
        lock (_gate)
        {
            if (!_current.TryGetValue(unitId, out var t) || t != timing) return false;
            _current.Remove(unitId);
            return true;
        }
    }

    private void Give(string unitId, AdInfo info)
    {
        lock (_gate) RewardsGiven++;
        _ads.Record("mediation", MediationFullScreenUnits.Rewarded, "reward", unitId);
        ReceivedReward?.Invoke(unitId, Reward, info);
    }
}
