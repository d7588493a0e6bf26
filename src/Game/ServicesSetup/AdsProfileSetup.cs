using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk;

namespace Game.Services;

/// <summary>
/// Sets up the simulated ad networks from the settings: the mediation SDK's key (setting
/// ads.mediationSdkKey, never logged) and the simulation profile named by the setting ads.profile (a
/// file of Content/Services, or a path). A missing or damaged profile is reported and the networks keep
/// their built-in behaviour.
/// </summary>
public static class AdsProfileSetup
{
    public const string ProfileSetting = "ads.profile";
    public const string KeySetting = "ads.mediationSdkKey";
    public const string SampleAdsFile = "sample-ads.json";

    public static void Install(SimulatedServices services, string folder)
    {
        services.Ads.Mediation.SdkKey = ServicesContent.Setting(KeySetting);
        // the creatives the on-screen ads show, unless the profile names others
        string samples = Path.Combine(folder, SampleAdsFile);
        if (File.Exists(samples)) services.DisplayAds.Inventory.Load(samples);
        string name = ServicesContent.Setting(ProfileSetting, required: false);
        if (name.Length == 0) return;
        string path = Path.IsPathRooted(name) ? name : Path.Combine(folder, name);
        if (!File.Exists(path) && !Path.HasExtension(path) && File.Exists(path + ".json")) path += ".json";
        try
        {
            var profile = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            services.Ads.Configure(profile);
            if (profile["display"] is JsonObject display) services.DisplayAds.Configure(display, Path.GetDirectoryName(path)!);
            Log.Info($"Ads simulation: profile {Path.GetFileName(path)}");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ads simulation: the profile {path} could not be read ({ex.Message}); the ad networks keep their built-in behaviour");
        }
    }
}
