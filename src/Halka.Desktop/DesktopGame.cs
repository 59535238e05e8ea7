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
        string dataProblem = DataFolder.Problem(options.dataDirectory);
        using var log = new FileLog(Path.Combine(options.dataDirectory, "halka.log"), options.verbose);
        InputScript input = null;
        if (options.inputPath != null)
        {
            try
            {
                input = InputScript.Parse(File.ReadAllText(options.inputPath));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"halka: {e.Message}");
                return 2;
            }
        }
        var scene = new Scene(options.logicalWidth, options.logicalHeight);
        Engine.scene = scene;
        Engine.log = log;
        Engine.audio = new MonoGameAudio(log);
        Engine.content = new ContentStore(ContentStore.defaultRoot);
        Engine.dataDirectory = options.dataDirectory;
        Engine.shell = new DesktopShell(log);
        BuildSettings.serverOverride = options.server;
        Engine.notifications = new DesktopNotifications(new ReminderStore(options.dataDirectory, log), options.notificationId);
        log.Write($"starting, logical screen {scene.width}x{scene.height}, data in {options.dataDirectory}");
        if (dataProblem != null)
        {
            string line = $"the data folder {options.dataDirectory} cannot be used ({dataProblem}); the game runs without keeping its progress";
            log.Write(line);
            Console.Error.WriteLine($"halka: {line}");
        }
        // The settings file is read and the game starts on a worker while SDL and the GL context start on this
        // thread (the longer of the two), and its first pictures decode meanwhile. The window waits for the start
        // before it loads its content, before it first shows: an unusable puzzle bank ends the game before any
        // window shows, and nothing else touches the game meanwhile.
        IRootBehaviour behaviour = root();
        Task starting = Task.Run(() =>
        {
            Engine.preferences = new FilePreferenceStore(options.dataDirectory);
            scene.Start(behaviour);
            PicturePrefetch.Run(scene, PictureDecoder.Shared);
            behaviour.Preload();
        });
        var window = new HalkaWindow(options, scene, log, input, starting);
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
        window.Dispose();
        if (window.failure != null)
        {
            Console.Error.WriteLine($"halka: {window.failure}");
            return 1;
        }
        return 0;
    }
}
