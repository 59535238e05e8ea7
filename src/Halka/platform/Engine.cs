namespace Halka.Platform;

/// <summary>
/// The services the game reaches through the platform: the running scene, resources, log, audio, clock and the
/// window's wishes (frame cap, keeping the screen awake). A host fills these in before it starts the game.
/// </summary>
public static class Engine
{
    public static Scene scene;
    public static ContentStore content = new(ContentStore.defaultRoot);
    public static ILog log = new MemoryLog();
    public static IAudioBackend audio = new SilentAudio();
    public static IClock clock = new SystemClock();
    public static IPreferenceStore preferences;
    public static ISystemShell shell = new RecordingShell();
    public static INotificationService notifications = new NoNotifications();

    /// <summary>The rewarded-video service; when a host leaves it empty the game brings its own house ads.</summary>
    public static IRewardedVideo rewardedVideo;
    public static string dataDirectory = Path.Combine(Path.GetTempPath(), "halka");
    public static int targetFrameRate = -1;
    public static bool keepScreenAwake;

    /// <summary>Set once the game has built its screens, after the splash; a host can time its start-up by it.</summary>
    public static bool gameBuilt;
}
