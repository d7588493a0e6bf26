using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk;

namespace Game.Services;

/// <summary>
/// The services' data: the settings file (secrets and the simulation profile) and the "Services"
/// template, both under Content/Services. A template text "$setting:NAME" is replaced by the setting
/// NAME: the environment variable SNIPERGAME_NAME (upper case, dots as underscores) first, then an
/// override given at start (a command-line option), then the settings file. Setting values are never
/// logged.
/// </summary>
public static class ServicesContent
{
    public const string TemplatePath = "Services";
    public const string SettingPrefix = "$setting:";

    private static RunSlot<string> _folder;
    private static RunSlot<Dictionary<string, string>> _overrides;
    private static RunSlot<Dictionary<string, string>> _fileSettings;

    /// <summary>The folder of the services' data files; a test may point it elsewhere.</summary>
    public static string Folder
    {
        get => _folder.Value ?? GameContent.PathOf("Services");
        set => _folder.Set(value);
    }

    public static string SettingsFile => Path.Combine(Folder, "settings.json");
    public static string TemplateFile => Path.Combine(Folder, "Services.json");

    /// <summary>Sets a setting for this run, above the settings file (below the environment).</summary>
    public static void Override(string name, string value)
    {
        var o = _overrides.Value;
        if (o is null) { o = new Dictionary<string, string>(); _overrides.Set(o); }
        o[name] = value;
    }

    /// <summary>Loads the settings, applies the simulation profile to the stand-ins and makes the
    /// template file the resolver of "Services".</summary>
    public static void Install(Runtime rt)
    {
        var file = ReadSettingsFile(out var simulation);
        _fileSettings.Set(file);
        var services = SimulatedServices.For(rt);
        services.RemoteConfig.Source = Path.Combine(Folder, "remote-config.json");
        services.Configure(simulation, Folder);
        AdsProfileSetup.Install(services, Folder);
        // "consent.required" (true or false) overrides the profile, so a run can skip or force the form
        if (Setting("consent.required", required: false) is { Length: > 0 } consent)
        {
            if (bool.TryParse(consent, out var needed)) services.Consent.FormRequired = needed;
            else Log.Error("Services: the setting consent.required is neither true nor false; the profile's value is used");
        }
        if (Setting("remoteConfig.url", required: false) is { Length: > 0 } url) services.RemoteConfig.Source = url;
        if (Setting("remoteConfig.fetchTimeoutSeconds", required: false) is { Length: > 0 } t)
        {
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs > 0)
                services.RemoteConfig.FetchTimeout = TimeSpan.FromSeconds(secs);
            else Log.Error("Services: the setting remoteConfig.fetchTimeoutSeconds is not a positive number; 60 s is used");
        }

        string templateFile = TemplateFile;
        rt.Resources.AddResolver(path =>
            // no file is simply no template: the start-up reports the missing path once
            string.Equals(path, TemplatePath, StringComparison.OrdinalIgnoreCase) && File.Exists(templateFile)
                ? DataTemplate.FromFile(path, templateFile) : null);
    }

    private static Dictionary<string, string> ReadSettingsFile(out JsonObject? simulation)
    {
        simulation = null;
        var settings = new Dictionary<string, string>();
        string path = SettingsFile;
        if (!File.Exists(path))
        {
            Log.Warning($"Services: no settings file at {path}; settings come from the environment only");
            return settings;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            simulation = root["simulation"] as JsonObject;
            if (root["settings"] is JsonObject s)
                foreach (var (k, v) in s)
                    settings[k] = v is JsonValue jv && jv.TryGetValue<string>(out var text) ? text : v?.ToJsonString() ?? "";
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Services: the settings file {path} could not be read ({ex.Message}); built-in behaviour and environment settings are used");
        }
        return settings;
    }

    /// <summary>The value of a setting, or empty text (with a warning naming it) when none is set.</summary>
    public static string Setting(string name, bool required = true)
    {
        string env = "SNIPERGAME_" + name.ToUpperInvariant().Replace('.', '_');
        var fromEnv = Environment.GetEnvironmentVariable(env);
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        if (_overrides.Value is { } o && o.TryGetValue(name, out var ov)) return ov;
        if (_fileSettings.Value is { } f && f.TryGetValue(name, out var fv)) return fv;
        if (required) Log.Warning($"Services: the setting {name} is not set (environment variable {env} or {SettingsFile})");
        return "";
    }
}
