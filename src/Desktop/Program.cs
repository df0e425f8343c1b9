/*
 * Starts the desktop program and turns the way it ended into an exit code. Main sets the culture,
 * parses the switches, opens the logs, finds the fonts and starts the embedded backend if none is
 * configured. RunWindow then builds the window host and the device services, installs the game
 * into the host's world and blocks until the window loop ends. Back in Main, the embedded backend
 * is disposed after the window has gone. The exit code is 2 without fonts, 1 after an exception,
 * and otherwise RunWindow's.
 */
using System.Globalization;
using Casino.ContentBuilder;
using Casino.Engine.Content;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Platform;
using Casino.Engine.Render;
using Casino.Game.App;
using Casino.Game.Ui;

namespace Casino.Desktop;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        // Set before anything is parsed or formatted, so that 0.5 is not read or written as "0,5"
        // on some systems. The Default pair covers other threads, the Current pair this one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var options = CommandLine.Parse(args);

        Log.AddSink(new ConsoleLogSink());
        var settings = AppSettings.Load();
        var logFile = settings.Log.File.Length > 0 ? settings.Log.File : Path.Combine(UserFolders.DataFolder, "logs", "casino.log");
        // Disposed when Main returns, after the finally block below, so the backend's shutdown can
        // still be logged.
        using var fileLog = new RollingFileLogSink(logFile);
        Log.AddSink(fileLog);

        string? fonts = ContentBuild.LocateFonts(AppContext.BaseDirectory);
        if (fonts == null)
        {
            Log.Error("The fonts folder (assets/fonts) is missing beside the program.");
            return 2;
        }
        string localContent = Path.Combine(UserFolders.CacheFolder, "built");

        // Declared outside the try so that finally can reach it; it stays null with a configured
        // backend or when StartAsync throws.
        EmbeddedBackend? embedded = null;
        try
        {
            if (!settings.HasBackend)
            {
                embedded = await EmbeddedBackend.StartAsync(settings, localContent, fonts, options.Smoke ? SmokeScript.ShortRounds : null);
                settings = embedded.Settings;
            }
            else
            {
                // The boot screen's art is built here whatever backend serves the rest.
                ContentBuild.BuildAll(localContent, fonts);
            }
            return RunWindow(settings, options, localContent, fonts);
        }
        catch (Exception e)
        {
            CommonUtil.LogError("the program could not start: " + e.Message);
            return 1;
        }
        finally
        {
            if (embedded != null) await embedded.DisposeAsync();
        }
    }

    private static int RunWindow(AppSettings settings, CommandLine options, string localContent, string fonts)
    {
        var hostOptions = RaylibHostOptions.FromArgs(options.HostArgs) with { FontDirectory = fonts };
        hostOptions = hostOptions with
        {
            Window = hostOptions.Window with { Width = settings.Window.Width, Height = settings.Window.Height, VSync = settings.Window.VSync },
        };
        using var host = new RaylibHost(hostOptions);
        using var signals = new ShutdownSignals(host.Quit);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // Path.Combine puts a relative --prefs under the data folder, but an absolute one replaces
        // that folder altogether.
        var prefs = new JsonPreferenceStore(Path.Combine(UserFolders.DataFolder, options.PrefsFile ?? "prefs.json"));
        var content = new HttpContentService(http, new Uri(settings.EffectiveContentBaseUrl), Path.Combine(UserFolders.CacheFolder, "content"));
        var clipboard = new DesktopClipboard();
        var toasts = host.World.GetService<Casino.Engine.Ui.IToastService>();
        using var reachability = new DesktopReachability(new Uri(settings.Backend.BaseUrl), host.Clock);
        var lifecycle = new AppLifecycle();
        host.Resumed += lifecycle.RaiseResumed;
        host.Paused += lifecycle.RaisePaused;
        host.World.SetService<IAppLifecycle>(lifecycle);
        using var audio = new RaylibAudioDevice();
        host.World.SetService<Casino.Engine.Audio.IAudioDevice>(audio);

        GameApp.Install(host.World, new GameEnvironment
        {
            Settings = settings,
            Prefs = prefs,
            Content = content,
            Renderer = host.Renderer,
            LocalContentRoot = localContent,
            Links = new DesktopLinkOpener(clipboard, (text, seconds) => toasts?.Show(text, seconds)),
            Reachability = reachability,
            KeepAwake = new NoKeepAwake(),
            Clipboard = clipboard,
            FilePicker = new DesktopFilePicker(fallback: new InAppFilePicker(host.World)),
        });
        host.World.AddSystem(new PlatformPump(prefs, reachability, audio), Casino.Engine.Core.FramePhase.End);

        // Built before Start and Run, so its frame handler is in place for the first frame.
        SmokeScript? smoke = options.Smoke ? new SmokeScript(host, options.ScreenshotFolder ?? "artifacts/smoke") : null;
        GameApp.Start(host.World);
        host.Run();
        // PlatformPump saves only every 5 seconds; without this last call, changes made since its
        // latest save would be lost.
        prefs.SaveIfDirty();
        return smoke?.Result ?? 0;
    }
}
