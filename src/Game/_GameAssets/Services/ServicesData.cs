namespace BaseService;

/// <summary>A remote setting with an integer value; <see cref="key"/> is also its key in the store.</summary>
[Serializable]
public class PlatformRemoteConfigKey
{
    public string key = "";
    public int value;

    public PlatformRemoteConfigKey() { }

    public PlatformRemoteConfigKey(string key, int value)
    {
        this.key = key;
        this.value = value;
    }

    public string GetKey() => key;
    public int GetValue() => value;
    public void SetValue(int newValue) => value = newValue;
}

/// <summary>A remote setting with a text value.</summary>
[Serializable]
public class PlatformRemoteStringConfigKey
{
    public string key = "";
    public string value = "";

    public PlatformRemoteStringConfigKey() { }

    public PlatformRemoteStringConfigKey(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public string GetKey() => key;
    public string GetValue() => value;
    public void SetValue(string newValue) => value = newValue;
}
