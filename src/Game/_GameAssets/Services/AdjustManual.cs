using Engine;
using Sdk.Adjust;

/// <summary>Starts the attribution SDK on its first frame with the app token, environment and log
/// level of the services template. The token is a setting of the build, never a literal in code.</summary>
public class AdjustManual : Behaviour
{
    private string token = "";
    private AdjustEnvironment _environment = AdjustEnvironment.Production;
    private bool allowSuppressLogLevel = true;
    private AdjustLogLevel logLevel = AdjustLogLevel.Verbose;

    protected override void OnStart()
    {
        var config = new AdjustConfig(token, _environment, allowSuppressLogLevel);
        config.SetLogLevel(logLevel);
        config.SetSendInBackground(true);
        Adjust.Start(config);
    }
}

/// <summary>Platform list kept by the services template; it does nothing while the game runs.</summary>
public class AdjustPlatform : Behaviour
{
    public const int ANDROID = 0;
    public const int IOS = 1;
    public List<SceneObject> adjusts = new();
}

/// <summary>Kept by the services template; its hooks are empty.</summary>
public class AdjustEventKeysManager : Behaviour
{
    protected override void OnStart() { }
}
