using Engine;
using Sdk.Consent;

/// <summary>
/// The consent step at start: the consent service updates what it knows about the user, shows its form
/// when consent is required, and only when ads may then be requested are the backfill network and,
/// after it, the mediation network started. This is the only way the mediation network starts.
/// </summary>
public class AdmobPrivacy : Singleton<AdmobPrivacy>
{
    /// <summary>Hashed ids of test devices for consent debugging (scene data).</summary>
    private string[]? listId;

    /// <summary>For scene listeners; the consent step itself never raises it.</summary>
    public event Action<bool>? EventConsentGathered;

    // failed form loads so far: each retry waits twice as long as the one before, up to 64 s
    private int _formFailures;

    internal string[]? ListId { get => listId; set => listId = value; }

    /// <summary>True from the consent request until its form has been answered (or the request
    /// failed): the loading screen keeps the game scene back meanwhile, so play starts after the answer.</summary>
    public bool IsWaitingForConsent { get; private set; }

    /// <summary>Whether a consent step of this run is waiting for its answer.</summary>
    public static bool ConsentPending()
    {
        var privacy = I;
        return privacy.IsAlive() && privacy.IsWaitingForConsent;
    }

    protected override void OnStart()
    {
        Log.Info("ZeltoDebugLog: Show FOrm");
        ShowForm();
        Log.Info("ZeltoDebugLog After Show Form Ads Available: " + TrueFalse(ConsentInformation.CanRequestAds()));
    }

    private void ShowForm()
    {
        IsWaitingForConsent = true;
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        if (listId is { Length: > 0 })
        {
            var debug = new ConsentDebugSettings
            {
                TestDeviceHashedIds = new List<string>(listId),
                DebugGeography = DebugGeography.EEA,
            };
            request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        }
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? consentError)
    {
        Log.Info("ZeltoDebugLog: OnConsentInfoUpdated");
        if (consentError is not null)
        {
            Log.Info("ZeltoDebugLog: OnConsentInfoUpdated null");
            Log.Error(consentError.Message);
            IsWaitingForConsent = false;
            InitializeAdsWhenReady();
            return;
        }
        ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
        {
            IsWaitingForConsent = false;
            if (formError is not null)
            {
                Log.Info("ZeltoDebugLog: LoadAndShowConsentFormIfRequired error: " + formError.Message);
                Log.Error(formError.Message);
                // a failing form is asked again later, never from inside its own failure
                _formFailures++;
                Invoke(nameof(ShowForm), MathF.Pow(2, Math.Min(6, _formFailures)));
                return;
            }
            Log.Info("ZeltoDebugLog: LoadAndShowConsentFormIfRequired gather, Ads Available: " + TrueFalse(ConsentInformation.CanRequestAds()));
            InitializeAdsWhenReady();
        });
    }

    private static void InitializeAdsWhenReady()
    {
        if (!ConsentInformation.CanRequestAds()) return;
        GoogleMobileAdsManager.I!.InitializeEngineAds();
        AdsManager.I!.InitializeEngineAds();
    }

    private static string TrueFalse(bool b) => b ? "True" : "False";

    // keeps the declared event from being reported as unused: scenes subscribe to it
    internal bool HasConsentListeners => EventConsentGathered is not null;
}
