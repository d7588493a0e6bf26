using System.Globalization;
using Engine;
using Game.Services;

/// <summary>Creates the services object before the first scene; it lives for the whole run.</summary>
public static class Bootstrap
{
    [RunBeforeFirstScene]
    public static void GenerateServices()
    {
        // dates, numbers and "True"/"False" in telemetry and the remote settings read the same everywhere
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var rt = Runtime.Current;
        ServicesContent.Install(rt);
        var template = Resources.Load(ServicesContent.TemplatePath);
        if (template is null)
        {
            Log.Error($"Bootstrap: no object template at resource path \"{ServicesContent.TemplatePath}\"; the services (remote settings, analytics, attribution, ads) do not start and the game plays without them");
            return;
        }
        var services = EngineObject.Instantiate(template);
        EngineObject.KeepAcrossScenes(services);
    }

    /// <summary>Loads the loading scene (build index 0) on its own.</summary>
    public static void LoadSceneWhenStart() => Runtime.Current.Scenes.Load(0, additive: false);
}
