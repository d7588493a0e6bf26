using Engine;

/// <summary>
/// The player's progress and switches, read and written straight through the key-value store:
/// nothing is cached, so every write is seen by the next read.
/// </summary>
public static class PrefData
{
    private const string KeyLevel = "IDLevelNormal";
    private const string KeyLevelChallenge = "IDLevelChallenge";
    private const string KeyCurGun = "Cur_Gun";
    private const string KeyGunPreview = "Gun_Preview";
    private const string KeyCurScope = "Cur_Scope";
    private const string KeyCoin = "Coin";
    private const string KeyRewardGift = "RewardGift";
    private const string KeyGunPrefix = "Gun_ID";
    private const string KeyScopePrefix = "Scope_ID";
    private const string KeySound = "Sound";
    private const string KeyMusic = "Music";
    private const string KeyVibrate = "Vibrate";

    public static int IDLevelKillAll { get => Prefs.GetInt(KeyLevel, 0); set => Prefs.SetInt(KeyLevel, value); }
    public static int IDLevelChallenge { get => Prefs.GetInt(KeyLevelChallenge, 0); set => Prefs.SetInt(KeyLevelChallenge, value); }
    public static int CurGunSelect { get => Prefs.GetInt(KeyCurGun, 0); set => Prefs.SetInt(KeyCurGun, value); }
    public static int CurGunPreview { get => Prefs.GetInt(KeyGunPreview, 0); set => Prefs.SetInt(KeyGunPreview, value); }
    public static int CurScopeSelected { get => Prefs.GetInt(KeyCurScope, 0); set => Prefs.SetInt(KeyCurScope, value); }
    public static int Coin { get => Prefs.GetInt(KeyCoin, 0); set => Prefs.SetInt(KeyCoin, value); }
    public static int IndexGetRewardGift { get => Prefs.GetInt(KeyRewardGift, 0); set => Prefs.SetInt(KeyRewardGift, value); }

    // keys with an index are the prefix and the index in plain decimal digits: Gun_ID12
    public static int GetGunIsUnlock(int idGun) => Prefs.GetInt(KeyGunPrefix + idGun.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    public static void SetGunUnlock(int idGun, int value) => Prefs.SetInt(KeyGunPrefix + idGun.ToString(System.Globalization.CultureInfo.InvariantCulture), value);
    public static int GetScopeIsUnlock(int idScope) => Prefs.GetInt(KeyScopePrefix + idScope.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    public static void SetScopeUnlock(int idScope, int value) => Prefs.SetInt(KeyScopePrefix + idScope.ToString(System.Globalization.CultureInfo.InvariantCulture), value);

    // The three switches are stored inverted so that a fresh install (no key) reads "on":
    // 0 = on, anything else = off.
    public static bool Sound { get => ReadSwitch(KeySound); set => WriteSwitch(KeySound, value); }
    public static bool Music { get => ReadSwitch(KeyMusic); set => WriteSwitch(KeyMusic, value); }
    public static bool Vibrate { get => ReadSwitch(KeyVibrate); set => WriteSwitch(KeyVibrate, value); }

    private static bool ReadSwitch(string key) => Prefs.GetInt(key, 0) == 0;
    private static void WriteSwitch(string key, bool on) => Prefs.SetInt(key, on ? 0 : 1);
}
