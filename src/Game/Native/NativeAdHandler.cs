using System.Collections;
using BaseService;
using Engine;
using Engine.UI;
using Sdk.AdMob;

/// <summary>
/// One native ad panel inside a popup. It waits until the remote settings have been fetched, asks the
/// backfill network for a native ad, retries failed requests after 2, 4, 8 ... 64 seconds, and fills
/// the panel's own widgets (icon, headline, body, call to action) when an ad arrives, or hides the panel
/// when native ads are switched off remotely. Paid impressions are reported to telemetry.
/// </summary>
public class NativeAdHandler : Behaviour
{
    public const string TagLog = "ZeltoNative";

    public NativeAd? nativeAd;
    public RawImage? AdIconTexture;
    public Text? AdHeadline;
    public Text? AdDescription;
    /// <summary>The panel's root, shown once an ad has filled it.</summary>
    public SceneObject? Native;
    /// <summary>Every label showing the call to action (the caption of the panel's button).</summary>
    public List<Text> AdTextList = new();
    public bool nativeAdLoaded;
    /// <summary>Shown only for installs the attribution service calls "Organic".</summary>
    public SceneObject? originButton;
    public CancellationTokenSource? tokenSource;
    public bool isNativeLoading;
    /// <summary>Failed requests of this panel so far; never reset.</summary>
    public int interstitialRetryAttempt;

    protected override void OnStart() => StartRoutine(StartRequest());

    private IEnumerator StartRequest()
    {
        Log.Info("ZeltoNative OnStart");
        Log.Info(string.Format("{0} Variable AdsKeyManager: {1}", TagLog, AdsKeysManager.I));
        Log.Info(string.Format("{0} Variable RemoteConfig: {1}", TagLog, RemoteConfigControl.I));
        Log.Info("ZeltoNative Variable List Id Native Key: " + RemoteConfigControl.I?.id_native.value);
        while (!IsReadyRequest()) yield return null;
        Log.Info("ZeltoNative Loaded Keys");
        RequestNativeAd(false);
    }

    /// <summary>A routine for the caller to run: once the remote settings have been fetched (and one
    /// frame more) it asks for a fresh ad, unless a request is in flight or waiting for its retry.</summary>
    public IEnumerator ReLoadNative()
    {
        while (!IsReadyRequest()) yield return null;
        yield return null;
        Log.Info("ZeltoNative Loaded Keys");
        RequestNativeAd(false);
    }

    public void RequestNativeAd(bool isForceLoad)
    {
        if (isNativeLoading && !isForceLoad) return;
        isNativeLoading = true;
        Log.Info("ZeltoNative: Start Request Native");
        LoadNativeAds();
    }

    public void LoadNativeAds()
    {
        string key = GetNativeKey();
        Log.Info("ZeltoNative Load with key: " + key);
        var loader = new AdLoader.Builder(key).ForNativeAd().Build();
        loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        loader.OnNativeAdImpression += HandleNativeAdImpression;
        loader.LoadAd(new AdRequest());
    }

    public bool IsReadyRequest()
    {
        var rc = RemoteConfigControl.I;
        return rc && rc!.isDataFetched;
    }

    public string GetNativeKey()
    {
        string id = NativeUnitId();
        Log.Info("ZeltoNative NativeKeys" + id);
        return id;
    }

    private static string NativeUnitId() => AdsKeysManager.I ? AdsKeysManager.GetNativeAdmobAdMobId() : "";

    // ---- the loader's events ----------------------------------------------------------------------

    private void HandleNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        // a panel destroyed with its scene keeps no ad
        if (IsDestroyed) return;
        isNativeLoading = false;
        Log.Info("ZeltoNative ad loaded.");
        nativeAd = args.nativeAd;
        if (nativeAd is not null) nativeAd.OnPaidEvent += HandleAdPaidEvent;
        nativeAdLoaded = true;
        Log.Info("ZeltoNative nativeAdLoaded  " + nativeAdLoaded);
        UpdateAdUI();
    }

    public void UpdateAdUI()
    {
        try
        {
            if (!nativeAdLoaded || RemoteConfigControl.I!.native_enable.value == 0)
            {
                Native!.SetActive(false);
                Log.Info("ZeltoNativeNo ads loaded");
                return;
            }
            Native!.SetActive(true);
            var ad = nativeAd!;
            AdIconTexture!.texture = ad.GetIconTexture();
            AdHeadline!.text = ad.GetHeadlineText() ?? "No headline";
            AdDescription!.text = ad.GetBodyText() ?? "No description";
            string cta = ad.GetCallToActionText() ?? "No call to action";
            foreach (var label in AdTextList) label.text = cta;
            ad.RegisterIconImageGameObject(AdIconTexture.sceneObject);
            ad.RegisterHeadlineTextGameObject(AdHeadline.sceneObject);
            ad.RegisterBodyTextGameObject(AdDescription.sceneObject);
            Log.Info("ZeltoNativeAd LOADED and UI updated");
        }
        catch (Exception ex)
        {
            Log.Info(string.Format("{0} Log Impression Error {1}", TagLog, ex));
        }
    }

    private void HandleNativeAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (IsDestroyed) return;
        Log.Info("ZeltoNative Native ad failed to load: " + (args?.LoadAdError?.GetMessage() ?? ""));
        int wait = 1 << Math.Min(6, interstitialRetryAttempt + 1);
        Log.Info(string.Format("{0} Requesting again after {1} seconds", TagLog, wait));
        tokenSource = new CancellationTokenSource();
        RetryAfter(wait, tokenSource.Token);
    }

    // the wait runs on game time and resumes in the frame's update step; a cancelled wait ends quietly
    private void RetryAfter(int seconds, CancellationToken token)
    {
        interstitialRetryAttempt++;
        Runtime.Current.Delays.Delay(seconds, token).ContinueWith(t =>
        {
            if (t.IsCanceled || IsDestroyed) return;
            RequestNativeAd(true);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    private void HandleNativeAdImpression(object? sender, EventArgs args)
    {
        try
        {
            Log.Info("ZeltoNative OnNativeImpression");
            if (args is AdValueEventArgs) Log.Info("ZeltoNative OnNativeImpression Sent");
            else Log.Info(string.Format("{0} Impresion is not AdValueEventArgs, type is: {1}", TagLog, args.GetType().Name));
        }
        catch (Exception ex)
        {
            Log.Info(string.Format("{0} Log Impression Error {1}", TagLog, ex));
        }
    }

    private void HandleAdPaidEvent(object? sender, AdValueEventArgs args)
    {
        Log.Info("ZeltoNative OnPaid Native");
        string source;
        try { source = nativeAd!.GetResponseInfo()!.GetLoadedAdapterResponseInfo()!.AdSourceName ?? ""; }
        catch (NullReferenceException) { source = ""; }
        LogcatUtils.TrackPaidAdEventAdmob(args.AdValue, "native", source);
        Log.Info("ZeltoNative OnPaid TrackPaidAdEventAdmob");
    }

    // ---- the rest -----------------------------------------------------------------------------------

    public void CancelRetryLoop()
    {
        try
        {
            if (tokenSource is null) return;
            tokenSource.Cancel();
            tokenSource.Dispose();
            tokenSource = null;
        }
        catch (Exception)
        {
            // a source already released: nothing is waiting on it
        }
    }

    /// <summary>Shows <see cref="originButton"/> only for installs the attribution service calls "Organic".</summary>
    public void CheckOriginButton()
    {
        try
        {
            Sdk.Adjust.Adjust.GetAttribution(attribution =>
            {
                if (attribution is not null && attribution.Network == "Organic" && originButton.IsAlive()) originButton.SetActive(true);
            });
            originButton!.SetActive(false);
        }
        catch (Exception)
        {
            Log.Info("Attribute TrackingErro");
            if (originButton.IsAlive()) originButton.SetActive(true);
        }
    }

    /// <summary>A routine that waits until the native unit id is known, then requests an ad at once
    /// (without the in-flight guard).</summary>
    public IEnumerator IEDelayLoadNativeAds()
    {
        while (string.IsNullOrEmpty(NativeUnitId())) yield return null;
        LoadNativeAds();
    }
}
