using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Raylib;

namespace Desktop;

public static class Program
{
    /// <summary>The folder under the user's data folder that holds saved progress, logs and service records.</summary>
    private const string DataFolderName = "SniperGame";
    private const string WindowTitle = "Sniper";

    private const string Usage =
        "usage: SniperGame [--headless] [--frames N] [--seconds S] [--screenshot PATH] [--data-dir DIR]\n" +
        "                  [--offline] [--input FILE] [--seed N] [--log FILE] [--remote-config URL|FILE]\n" +
        "                  [--ads-profile NAME|FILE]";

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Thread.CurrentThread.Name ??= "Main Thread";

        if (!Options.TryParse(args, out var o, out var error))
        {
            // one line: what was wrong, and where the options are listed
            Console.Error.WriteLine($"SniperGame: {error} (--help lists the options)");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Usage); return 0; }

        // the services read their remote-settings source from this setting
        if (o.RemoteConfig is not null) Environment.SetEnvironmentVariable("SNIPERGAME_REMOTECONFIG_URL", o.RemoteConfig);
        // the ad networks' simulation profile; an unattended run (no window, or one that quits by itself
        // after a set time) takes the one whose ads close by themselves, since the clock stands behind a card
        bool unattended = o.Headless || o.Seconds > 0 || o.Frames > 0;
        if (o.AdsProfile is not null) Environment.SetEnvironmentVariable("SNIPERGAME_ADS_PROFILE", o.AdsProfile);
        else if (unattended && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SNIPERGAME_ADS_PROFILE")))
            Environment.SetEnvironmentVariable("SNIPERGAME_ADS_PROFILE", "ads-headless.json");

        if (!GameStorage.TryOpen(o.DataDir, Runtime.UserDataPath(DataFolderName), o.LogFile, out var storage, out var pathError))
        {
            Console.Error.WriteLine($"SniperGame: {pathError}");
            return 2;
        }

        // the window opens on a helper thread while the game sets itself up on this one
        var window = o.Headless || !WindowHost.HasDisplay() ? null : WindowOptionsFor(o);
        var opener = window is null ? null : WindowOpener.Begin(window);
        if (window is not null) Game.GameBoot.BeginLoading(); // the level files are read meanwhile too

        var rt = new Runtime(new RuntimeOptions
        {
            DataPath = storage.RecordsFolder,
            Store = storage.Store,
            Seed = o.Seed,
            Offline = o.Offline,
        });
        rt.MakeCurrent();
        rt.Device.MachineOnline = MachineNetwork.IsOnline;
        // nobody answers a consent form in a run that quits by itself: the profile answers it, as it
        // does without a window (the loading screen would otherwise hold the game behind the form)
        if (unattended) Sdk.SimulatedServices.For(rt).Consent.DrawsForm = false;
        if (o.InputFile is not null)
        {
            try { rt.Input.AddSource(ScriptedInput.FromFile(o.InputFile)); }
            catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"SniperGame: the input script {o.InputFile} could not be read: {ex.Message}");
                opener?.Abandon();
                return 2;
            }
        }

        try
        {
            return o.Headless ? RunHeadless(rt, o) : RunWindow(rt, o, window, opener);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static Assembly[] ConfigureGame(Runtime rt, bool levelsLater = false)
    {
        // the game registers its scenes and templates; its assembly holds the start-up hooks
        if (levelsLater) Game.GameBoot.ConfigureLevelsLater(rt);
        else Game.GameBoot.Configure(rt);
        return [typeof(Game.GameBoot).Assembly];
    }

    /// <summary>Seconds after which an ad card closes by itself in a run that quits by itself, when the
    /// profile in use (a damaged one included) would leave it waiting for a tap nobody makes.</summary>
    private const double UnattendedCardSeconds = 3;

    private static void CardsCloseByThemselves(Runtime rt, Options o)
    {
        if (!(o.Headless || o.Seconds > 0 || o.Frames > 0)) return;
        var presenter = Sdk.SimulatedServices.For(rt).Ads.Presenter;
        if (presenter.AutoCloseSeconds > 0) return;
        presenter.AutoCloseSeconds = UnattendedCardSeconds;
        Log.Info($"Ads simulation: this run quits by itself, so ad cards close by themselves after {UnattendedCardSeconds} s");
    }

    private static int RunHeadless(Runtime rt, Options o)
    {
        rt.Boot(ConfigureGame(rt));
        CardsCloseByThemselves(rt, o);
        const double dt = 1.0 / 60.0;
        long frames = 0;
        while (!rt.QuitRequested)
        {
            rt.RunFrame(dt);
            frames++;
            if (o.Frames > 0 && frames >= o.Frames) break;
            if (o.Seconds > 0 && rt.GameTime >= o.Seconds - 1e-9) break;
            if (RunBudget.RealTimeIsUp(o.Seconds, rt.RealTime, rt.GameTime)) break;
        }
        rt.Shutdown();
        Log.Info($"Headless run: {frames} frames, {rt.GameTime:0.00} s of game time");
        return 0;
    }

    private static WindowOptions WindowOptionsFor(Options o) => new()
    {
        Frames = o.Frames,
        Seconds = o.Seconds,
        ScreenshotPath = o.Screenshot,
        Title = WindowTitle,
    };

    private static int RunWindow(Runtime rt, Options o, WindowOptions? window, WindowOpener? opener)
    {
        if (window is null)
        {
            Console.Error.WriteLine("SniperGame: no display found (DISPLAY is not set). Run with --headless, or under xvfb-run.");
            return 1;
        }
        var host = new WindowHost(rt, window, RaylibLayers.Create(), opener);
        if (opener?.Opening == true)
        {
            // the game sets itself up while the window opens (the level files, still being read, are
            // taken after the first frame: the loading screen needs none); the layers load once it is open
            rt.Boot(ConfigureGame(rt, levelsLater: true));
            host.AfterFirstFrame = () => Game.GameBoot.RegisterLevels(rt);
            host.Open();
        }
        else
        {
            host.Open();
            rt.Boot(ConfigureGame(rt));
        }
        CardsCloseByThemselves(rt, o);
        long frames = host.Run();
        host.Close();
        Log.Info($"Window run: {frames} frames, {rt.GameTime:0.00} s of game time");
        return 0;
    }
}
