using Halka;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Sets up the desktop's platform services, then runs the game in its window until it closes.</summary>
public static class DesktopGame
{
    public static int Run(DesktopOptions options) => Run(options, GameRoot.Create);

    /// <summary>Runs <paramref name="root"/> in the window; tools use this to preview pieces of the game on their own.</summary>
    public static int Run(DesktopOptions options, Func<IRootBehaviour> root)
    {
        string? dataProblem = DataFolder.Problem(options.DataDirectory);
        using var log = new FileLog(Path.Combine(options.DataDirectory, "halka.log"), options.Verbose);
        InputScript? input = null;
        if (options.InputPath != null)
        {
            try
            {
                input = InputScript.Parse(File.ReadAllText(options.InputPath));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"halka: {e.Message}");
                return 2;
            }
        }
        var scene = new Scene(options.LogicalWidth, options.LogicalHeight);
        Engine.scene = scene;
        Engine.log = log;
        Engine.dataDirectory = options.DataDirectory;
        BuildSettings.serverOverride = options.Server;
        // Opened by the window once the built game's first frame is drawn.
        var audio = new MonoGameAudio(log, open: false);
        // The services, the settings file and the game's start come up on a worker while SDL and the GL context
        // start on this thread (the longer of the two), and its first pictures decode meanwhile; even the log's
        // first line, whose local time stamp reads the time zone, is no part of the window's way to its first
        // frame. The window waits for the start before it loads its content, before it first shows: an unusable
        // puzzle bank ends the game before any window shows, and nothing else touches the game meanwhile.
        Task starting = Task.Run(() =>
        {
            log.Write($"starting, logical screen {scene.width}x{scene.height}, data in {options.DataDirectory}");
            if (dataProblem != null)
            {
                string line = $"the data folder {options.DataDirectory} cannot be used ({dataProblem}); the game runs without keeping its progress";
                log.Write(line);
                Console.Error.WriteLine($"halka: {line}");
            }
            Engine.audio = audio;
            Engine.content = new ContentStore(ContentStore.defaultRoot);
            Engine.shell = new DesktopShell(log);
            Engine.desktopLook = new GnomeDesktopLook(log);
            Engine.notifications = new DesktopNotifications(new ReminderStore(options.DataDirectory, log), options.NotificationId);
            IRootBehaviour behaviour = root();
            Engine.preferences = new FilePreferenceStore(options.DataDirectory);
            scene.Start(behaviour);
            PicturePrefetch.Run(scene, PictureDecoder.Shared, half: options.ScreenshotPath == null
                && SceneRenderer.ShowsAtHalfSize(Math.Min(options.WindowWidth / (float)scene.width, options.WindowHeight / (float)scene.height)));
            behaviour.Preload();
        });
        var window = new HalkaWindow(options, scene, log, input, starting, audio);
        // Settings are written on a thread of their own; what is still on its way reaches the disk before the game
        // ends, however it ends: the window closed, or the session's end stopping the process.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Engine.preferences?.Flush();
        try
        {
            window.Run();
        }
        catch (PuzzleBankException e)
        {
            // The window is left to the process's end, not closed: closing a GL context made moments before can
            // hang for good in Mesa's software renderer (SDL_Quit waits on a rasteriser thread that never comes).
            return PuzzleBankFailure.Report(e);
        }
        finally
        {
            Engine.preferences?.Flush();
        }
        window.Dispose();
        if (window.Failure != null)
        {
            Console.Error.WriteLine($"halka: {window.Failure}");
            return 1;
        }
        return 0;
    }
}
