/// <summary>The ad unit ids. For now only the AdMob ids that the remote settings hand over after
/// every fetch.</summary>
public class AdsKeysManager : Singleton<AdsKeysManager>
{
    /// <summary>The four AdMob unit ids handed over together.</summary>
    public sealed class AdmobId
    {
        public string inter = "";
        public string banner = "";
        public string aoa = "";
        public string native = "";
    }

    public string BANNER_ID_ADMOB = "";
    public string BANNER_ID_ADMOB_COLLAPSIBLE = "";
    public string INTER_ID_ADMOB = "";
    public string AOA_ID_ADMOB = "";
    public string NATIVE_ID_ADMOB = "";

    public void SetIdAdmob(AdmobId id)
    {
        AOA_ID_ADMOB = id.aoa;
        INTER_ID_ADMOB = id.inter;
        BANNER_ID_ADMOB = id.banner;
        BANNER_ID_ADMOB_COLLAPSIBLE = id.banner;
        NATIVE_ID_ADMOB = id.native;
    }
}
