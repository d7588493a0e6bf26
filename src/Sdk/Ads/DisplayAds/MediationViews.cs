/*
 * Keeps the newest view of each unit id for one ad kind and turns what the views report into
 * events carrying an AdInfo or ErrorInfo. Create registers a view and then starts its load, whose
 * answer comes back through Answered, already on the network's event thread. Paid and clicked
 * reports go through Raise to reach that thread on a later turn.
 */
using Engine;
using Sdk.Mediation;

namespace Sdk.DisplayAds;

/// <summary>The mediation network's views of one kind (banners or medium rectangles) in one running
/// game, with the handlers of their events.</summary>
public sealed class MediationViews
{
    private readonly DisplayAdsSimulation _sim;
    private readonly DisplayAdKind _kind;
    private readonly Dictionary<string, MediationAdView> _views = new();

    internal Action<string, AdInfo>? loaded, paid, clicked, expanded, collapsed;
    internal Action<string, ErrorInfo>? failed;

    internal MediationViews(DisplayAdsSimulation sim, DisplayAdKind kind)
    {
        _sim = sim;
        _kind = kind;
    }

    /// <summary>How many views were created so far (re-creations included).</summary>
    public int CreateCount { get; private set; }

    internal void Create(string unitId, AdViewPosition position)
    {
        // The paid and clicked being set belong to the view; those invoked inside the lambdas are
        // this object's handlers, read when the raised turn runs.
        var view = new MediationAdView(_sim, _kind, unitId, position, Answered)
        {
            paid = v => _sim.Raise(_kind, () =>
            {
                _sim.Record("paid", _kind, v.UnitId);
                paid?.Invoke(v.UnitId, Info(v));
            }),
            clicked = v => _sim.Raise(_kind, () => clicked?.Invoke(v.UnitId, Info(v))),
        };
        lock (_views)
        {
            if (_views.TryGetValue(unitId, out var old))
            {
                // The flag takes the old view off the screen and makes it drop a load answer still
                // on its way.
                old.IsReplaced = true;
                _sim.Untrack(old);
            }
            _views[unitId] = view;
            CreateCount++;
        }
        _sim.Record("create", _kind, unitId);
        _sim.Track(view);
        // Loading comes last, so Get already finds the view when the answer arrives.
        view.Load();
    }

    internal MediationAdView? Get(string unitId)
    {
        lock (_views) return _views.TryGetValue(unitId ?? "", out var v) ? v : null;
    }

    internal MediationAdView? Find(string unitId, string call)
    {
        var v = Get(unitId);
        if (v is null) Log.Info($"Mediation: {call} for the unit \"{unitId}\", which was never created; nothing happens");
        return v;
    }

    private void Answered(MediationAdView view, SampleAd? ad, int code, string message)
    {
        if (ad is null) failed?.Invoke(view.UnitId, new ErrorInfo(code, message));
        else loaded?.Invoke(view.UnitId, Info(view));
    }

    private AdInfo Info(MediationAdView v)
    {
        var p = _sim.KindProfile(_kind);
        return new(v.UnitId, _kind == DisplayAdKind.MediumRectangle ? "MREC" : "BANNER", p.Network, "", p.Revenue);
    }
}
