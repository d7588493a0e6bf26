/*
 * Pins how PrefData maps its properties onto stored Prefs keys. The tests write through one side
 * and read through the other, so a changed key name or a changed on/off encoding shows up. A fresh
 * HeadlessHost stands behind each test, and the final test covers the vector helpers, which use no
 * stored data.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class PrefDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a host is never shared
    /// between cases and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fresh_install_reads_zero_everywhere_and_switches_on()
    {
        Assert.Equal(0, PrefData.IDLevelKillAll);
        Assert.Equal(0, PrefData.IDLevelChallenge);
        Assert.Equal(0, PrefData.CurGunSelect);
        Assert.Equal(0, PrefData.CurGunPreview);
        Assert.Equal(0, PrefData.CurScopeSelected);
        Assert.Equal(0, PrefData.Coin);
        Assert.Equal(0, PrefData.IndexGetRewardGift);
        Assert.Equal(0, PrefData.GetGunIsUnlock(0));
        // A missing key reads as 0 and 0 means on, so the switches start on without anything being
        // written at install.
        Assert.True(PrefData.Sound);
        Assert.True(PrefData.Music);
        Assert.True(PrefData.Vibrate);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Switches_are_stored_inverted(int stored, bool readsOn)
    {
        // Only 0 reads as on; 1, 2 and -1 all read as off, so the rule is "equals zero" and not
        // "differs from one".
        Prefs.SetInt("Music", stored);
        Prefs.SetInt("Sound", stored);
        Prefs.SetInt("Vibrate", stored);
        Assert.Equal(readsOn, PrefData.Music);
        Assert.Equal(readsOn, PrefData.Sound);
        Assert.Equal(readsOn, PrefData.Vibrate);
    }

    [Fact]
    public void Writing_a_switch_stores_zero_for_on_and_one_for_off()
    {
        PrefData.Sound = false;
        // The fallback -5 is neither on nor off, so a key that was not written cannot pass for a
        // stored value.
        Assert.Equal(1, Prefs.GetInt("Sound", -5));
        PrefData.Sound = true;
        Assert.Equal(0, Prefs.GetInt("Sound", -5));
        // Switching on stores a 0; it does not delete the key.
        Assert.True(Prefs.HasKey("Sound"));
        Assert.True(PrefData.Sound);
    }

    [Fact]
    public void Integer_properties_write_their_own_keys()
    {
        // The values differ from one another, so two swapped keys would be noticed. The key for
        // IDLevelKillAll is "IDLevelNormal"; changing it would orphan saved progress.
        PrefData.IDLevelKillAll = 7;
        PrefData.CurGunSelect = 2;
        PrefData.CurGunPreview = 3;
        PrefData.CurScopeSelected = 4;
        PrefData.Coin = 250;
        PrefData.IndexGetRewardGift = 100;
        PrefData.IDLevelChallenge = -3;
        Assert.Equal(7, Prefs.GetInt("IDLevelNormal"));
        Assert.Equal(2, Prefs.GetInt("Cur_Gun"));
        Assert.Equal(3, Prefs.GetInt("Gun_Preview"));
        Assert.Equal(4, Prefs.GetInt("Cur_Scope"));
        Assert.Equal(250, Prefs.GetInt("Coin"));
        Assert.Equal(100, Prefs.GetInt("RewardGift"));
        Assert.Equal(-3, PrefData.IDLevelChallenge);
    }

    [Fact]
    public void Indexed_keys_use_plain_decimal_digits()
    {
        PrefData.SetGunUnlock(3, 1);
        // A two-digit id shows there is no padding, and the value 5 shows that the number is kept
        // as given, not reduced to 0 or 1.
        PrefData.SetGunUnlock(12, 5);
        PrefData.SetScopeUnlock(0, 1);
        Assert.Equal(1, Prefs.GetInt("Gun_ID3"));
        Assert.Equal(5, Prefs.GetInt("Gun_ID12"));
        Assert.Equal(1, Prefs.GetInt("Scope_ID0"));
        Assert.Equal(1, PrefData.GetGunIsUnlock(3));
        Assert.Equal(0, PrefData.GetGunIsUnlock(4));
        Assert.Equal(5, PrefData.GetGunIsUnlock(12));
        Assert.Equal(1, PrefData.GetScopeIsUnlock(0));
    }

    [Fact]
    public void With_replaces_one_component()
    {
        var v = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 7, 3), v.WithY(7));
        // Starts again from v, so Y is expected to be 2 and not the 7 of the line before.
        Assert.Equal(new System.Numerics.Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new System.Numerics.Vector3(1, 2, -1), v.WithZ(-1));
    }
}
