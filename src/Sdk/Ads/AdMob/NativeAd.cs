using Engine;
using Sdk.DisplayAds;

namespace Sdk.AdMob;

/// <summary>
/// A native ad: its assets (each may be absent) for the game's own widgets to show, and the objects
/// the game registers as the views of those assets. Once a registered view is on screen the network
/// counts an impression and pays for it (<see cref="OnPaidEvent"/>).
/// </summary>
public sealed class NativeAd
{
    private readonly SampleAd _creative;
    private readonly ResponseInfo? _response;
    private readonly List<SceneObject> _views = new();
    internal readonly string unitId;
    internal Action? impressionHandler;
    internal bool impressionDone;

    internal NativeAd(SampleAd creative, string unitId, ResponseInfo? response)
    {
        _creative = creative;
        this.unitId = unitId;
        _response = response;
    }

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public bool IsDestroyed { get; private set; }

    public Texture? GetIconTexture() => _creative.Icon;
    public string? GetHeadlineText() => _creative.Headline;
    public string? GetBodyText() => _creative.Body;
    public string? GetCallToActionText() => _creative.CallToAction;
    public string? GetAdvertiserText() => string.IsNullOrEmpty(_creative.Advertiser) ? null : _creative.Advertiser;
    public ResponseInfo? GetResponseInfo() => _response;

    public bool RegisterIconImageGameObject(SceneObject view) => Register(view, "icon");
    public bool RegisterHeadlineTextGameObject(SceneObject view) => Register(view, "headline");
    public bool RegisterBodyTextGameObject(SceneObject view) => Register(view, "body");
    public bool RegisterCallToActionGameObject(SceneObject view) => Register(view, "cta");

    /// <summary>The objects registered as this ad's views.</summary>
    public IReadOnlyList<SceneObject> RegisteredViews { get { lock (_views) return _views.ToArray(); } }

    public void Destroy() => IsDestroyed = true;

    private bool Register(SceneObject view, string asset)
    {
        if (view is null || IsDestroyed) return false;
        lock (_views) if (!_views.Contains(view)) _views.Add(view);
        SimulatedServices.Current.DisplayAds.Record("register", DisplayAdKind.Native, unitId, asset);
        NativeImpressions.Watch(this);
        return true;
    }

    /// <summary>True while a registered view is shown in the scene.</summary>
    internal bool IsSeen()
    {
        lock (_views)
            foreach (var v in _views)
                if (!v.IsDestroyed && v.ActiveInHierarchy) return true;
        return false;
    }

    internal void RaisePaid(AdValue value) => OnPaidEvent?.Invoke(this, new AdValueEventArgs(value));
}
