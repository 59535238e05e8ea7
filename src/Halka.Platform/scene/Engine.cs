using System.Diagnostics.CodeAnalysis;

namespace Halka.Platform;

/// <summary>
/// The services the game reaches through the platform: the running scene, resources, log, audio, clock and the
/// window's wishes (frame cap, keeping the screen awake). A host fills these in before it starts the game;
/// <see cref="Reset"/> puts every one back as it was at start, for a host that boots the game again in one process.
/// </summary>
public static class Engine
{
    static Engine() => Reset();

    /// <summary>The running scene; null until a host makes one.</summary>
    public static Scene? scene;
    public static ContentStore content;
    public static ILog log;
    public static IAudioBackend audio;
    public static IClock clock;

    /// <summary>The persisted preferences; null until a host opens its store.</summary>
    public static IPreferenceStore? preferences;
    public static ISystemShell shell;
    public static INotificationService notifications;
    public static IDesktopLook desktopLook;

    /// <summary>The rewarded-video service; when a host leaves it null the game brings its own house ads.</summary>
    public static IRewardedVideo? rewardedVideo;
    public static string dataDirectory;
    public static int targetFrameRate;
    public static bool keepScreenAwake;

    /// <summary>Set once the game has built its screens, after the splash; a host can time its start-up by it.</summary>
    public static bool gameBuilt;

    /// <summary>The running scene, for code that only runs inside one.</summary>
    public static Scene RunningScene() =>
        scene ?? throw new InvalidOperationException("no scene is running: the host makes one before it starts the game");

    /// <summary>The preference store, for code that only runs once the host has opened it.</summary>
    public static IPreferenceStore OpenPreferences() =>
        preferences ?? throw new InvalidOperationException("no preference store: the host opens one before it starts the game");

    /// <summary>Restores every service and wish to its value at start: no scene, the silent and in-memory services.</summary>
    [MemberNotNull(nameof(content), nameof(log), nameof(audio), nameof(clock), nameof(shell), nameof(notifications), nameof(desktopLook), nameof(dataDirectory))]
    public static void Reset()
    {
        scene = null;
        content = new ContentStore(ContentStore.defaultRoot);
        log = new MemoryLog();
        audio = new SilentAudio();
        clock = new SystemClock();
        preferences = null;
        shell = new RecordingShell();
        notifications = new NoNotifications();
        desktopLook = new FixedDesktopLook(null);
        rewardedVideo = null;
        dataDirectory = Path.Combine(Path.GetTempPath(), "halka");
        targetFrameRate = -1;
        keepScreenAwake = false;
        gameBuilt = false;
    }
}
