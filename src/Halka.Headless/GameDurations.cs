namespace Halka.Headless;

/// <summary>
/// How long the game's own timed steps take, for the tests and benchmarks that wait for one to be over: each is the
/// game's time (named in its comment) and a margin of a few frames, so a wait ends just after the step it waits for.
/// The game writes these times inline where the screens set their timers, so they are named here once.
/// </summary>
public static class GameDurations
{
    /// <summary>Init's first timer (0.1 s), which builds every screen and shows the menu.</summary>
    public const float Build = 0.2f;

    /// <summary>The menu's opening: title, options, share, like and the share-for-gold offer pop in one after another (2.3 s).</summary>
    public const float MenuOpening = 2.5f;

    /// <summary>The settings panel's fade in or out (0.5 s).</summary>
    public const float SettingsFade = 0.6f;

    /// <summary>The board's fade-in after play is tapped (1.3 s), while the menu fades out.</summary>
    public const float BoardFadeIn = 1.4f;

    /// <summary>The board's fade-out after the back button (1 s), back to the menu.</summary>
    public const float BoardFadeOut = 1.1f;

    /// <summary>The message box's bouncing pop-in (0.3 s).</summary>
    public const float MessageOpen = 0.35f;

    /// <summary>The message box's shrink (0.2 s), at whose end the pressed button's action runs.</summary>
    public const float MessageClose = 0.3f;

    /// <summary>A solved puzzle's celebration: applause, the coins' flight, the pay, a second each, then the next puzzle.</summary>
    public const float Celebration = 3.1f;

    /// <summary>The celebration's first second, at whose end the coins leave their slots.</summary>
    public const float BeforeCoinsLeave = 1.02f;

    /// <summary>The coins' flight from the slots to the gold icon (0.9 s for the first, less for each later one).</summary>
    public const float CoinFlight = 0.91f;

    /// <summary>The ring's shuffle: its letters fade out (0.7 s) and back in (0.6 s), the board locked meanwhile.</summary>
    public const float Shuffle = 1.4f;

    /// <summary>The duel board's pause after each question is decided (2.5 s), before the next question or the end.</summary>
    public const float DuelQuestionPause = 2.7f;

    /// <summary>Init's first request of a rewarded video (2 s after the build).</summary>
    public const float FirstAdRequest = 2.1f;

    /// <summary>Init's first check of the rewarded video (2.5 s after the build), repeated each second after it.</summary>
    public const float FirstAdCheck = 2.5f;
}
