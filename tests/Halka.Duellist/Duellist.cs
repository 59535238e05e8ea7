using System.Diagnostics;
using System.Globalization;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Duellist;

/// <summary>
/// A player who goes from the start to the end of one duel by itself: registers, names itself, pays the stake, answers
/// every question after its own delay and reads the result. Frames are stepped with the wall clock's time, as a window
/// steps them, so the heartbeats agree with the real server's. Every change a player could see is one line on standard
/// output, stamped with the Unix time in milliseconds, so a test outside the network namespace can line them up.
/// </summary>
public sealed class Duellist
{
    private readonly Uri server;
    private readonly string dataDirectory;
    private readonly string name;
    private readonly double[] offsets;
    private readonly Stopwatch clock = new();

    private HeadlessHost host = null!;
    private int logLinesSeen;
    private string lastLobby = "";
    private bool lastWarning;
    private bool lastWaiting;
    private bool lastOpponentGone;
    private string lastScore = "0:0";
    private int openQuestion = -1;
    private TimeSpan openedAt;
    private bool answeredOpen;
    private object? lastClient;
    private int connections;

    public Duellist(Uri server, string dataDirectory, string name, double[] offsets)
    {
        this.server = server;
        this.dataDirectory = dataDirectory;
        this.name = name;
        this.offsets = offsets;
    }

    /// <summary>Plays the whole duel; false when <paramref name="limit"/> passes first.</summary>
    public bool Run(TimeSpan limit)
    {
        host = HeadlessHost.Boot(GameRoot.Create, dataDirectory: dataDirectory, beforeStart: _ =>
        {
            BuildSettings.serverOverride = server;
            PrefManager.setPrefInt("firsthelp", 1);
        });
        clock.Start();
        try
        {
            Until(() => Pref.getUserID() != 0 && Lobby() == "menu", limit);
            Report("user", $"id={Pref.getUserID()} gold={Pref.getGold()}");
            For(0.5);
            host.TapOn(MainMenu.duelButton);
            Until(() => Lobby() == "naming", limit);
            foreach (char c in name)
            {
                host.Scene.Enqueue(new InputEvent(InputKind.Text, default, c));
            }
            host.Scene.Enqueue(new InputEvent(InputKind.Key, default, key: "Enter"));
            // The lobby explains the stake once a name is taken.
            Until(() => Message().StartsWith("Her Karşılaşma", StringComparison.Ordinal), limit);
            host.Scene.Enqueue(new InputEvent(InputKind.Key, default, key: "Enter"));
            Until(() => Lobby() == "ready", limit);
            For(1.2);
            Report("ready", $"gold={Pref.getGold()}");
            host.TapOn(WaitingUser.playButton);
            Until(() => Lobby().StartsWith("result:", StringComparison.Ordinal), limit);
            Report("end", $"picture={Lobby()["result:".Length..]} score={Game.myScore}:{Game.opponentScore} gold={Pref.getGold()}");
            return true;
        }
        catch (TimeoutException)
        {
            Report("timeout", $"lobby={Lobby()} q={Game.currentQuestion} score={Game.myScore}:{Game.opponentScore} gold={Pref.getGold()}");
            return false;
        }
    }

    private void For(double seconds)
    {
        TimeSpan until = clock.Elapsed + TimeSpan.FromSeconds(seconds);
        Until(() => clock.Elapsed >= until, TimeSpan.MaxValue);
    }

    /// <summary>Steps frames, playing and reporting, until <paramref name="condition"/> holds.</summary>
    private void Until(Func<bool> condition, TimeSpan limit)
    {
        TimeSpan last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException();
            }
            TimeSpan now = clock.Elapsed;
            host.Step(1, (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
            Observe();
            Play();
            Thread.Sleep(8);
        }
    }

    /// <summary>Answers the open question once its delay has passed, tapping its letters on the ring.</summary>
    private void Play()
    {
        if (openQuestion < 0 || answeredOpen || Game.selectEclipse.activeSelf)
        {
            return;
        }
        double floor = Game.FLOOR_START + Game.FLOOR_PER_LETTER * Game.answer.Length;
        double delay = floor + offsets[Math.Min(openQuestion, offsets.Length - 1)];
        if ((clock.Elapsed - openedAt).TotalSeconds < delay)
        {
            return;
        }
        answeredOpen = true;
        // A bonus letter may stand in a slot already; a tap fills the first empty one.
        for (int i = 0; i < Game.answer.Length; i++)
        {
            int place = Game.genLetters[i].activeSelf ? -1 : Game.freePlaceOf(Game.answer[i]);
            if (place >= 0)
            {
                host.TapOn(Game.eclipseLetterSelects[place]);
            }
        }
        Report("answered", $"q={openQuestion} after={(clock.Elapsed - openedAt).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)}");
    }

    /// <summary>Reports what changed since the last frame: the game's log, the lobby, the board's question, scores and warning.</summary>
    private void Observe()
    {
        string[] lines = host.Log.lines;
        for (; logLinesSeen < lines.Length; logLinesSeen++)
        {
            Report("log", lines[logLinesSeen].Replace('\n', ' '));
        }
        if (WaitingUser.backGround == null)
        {
            return;
        }
        // The lobby's connection makes a new client for every reconnect.
        object? client = WaitingUser.websocket.client;
        if (client != null && client != lastClient)
        {
            lastClient = client;
            connections++;
            Report("connection", $"n={connections}");
        }
        string lobby = Lobby();
        if (lobby != lastLobby)
        {
            lastLobby = lobby;
            Report("lobby", lobby == "duel" ? $"duel race={WaitingUser.raceID} players={WaitingUser.player1ID},{WaitingUser.player2ID} gold={Pref.getGold()}" : lobby);
        }
        bool warning = Game.wifiImage.activeSelf;
        if (warning != lastWarning)
        {
            lastWarning = warning;
            Report("warning", warning ? "on" : "off");
        }
        bool waiting = Game.serverImage.activeSelf;
        if (waiting != lastWaiting)
        {
            lastWaiting = waiting;
            Report("waiting", waiting ? "on" : "off");
        }
        bool gone = Game.opponentGoneText.activeInHierarchy;
        if (gone != lastOpponentGone)
        {
            lastOpponentGone = gone;
            Report("opponent-gone", gone ? (Positioner.getText(Game.opponentGoneText) ?? "").Replace('\n', ' ') : "off");
        }
        string score = $"{Game.myScore}:{Game.opponentScore}";
        if (score != lastScore)
        {
            lastScore = score;
            Report("score", $"{score} me={Pref.getUserID()} race={WaitingUser.raceID}");
        }
        bool open = lobby == "duel" && Game.duelRunning && !Game.selectEclipse.activeSelf;
        if (open && openQuestion != Game.currentQuestion)
        {
            openQuestion = Game.currentQuestion;
            openedAt = clock.Elapsed;
            answeredOpen = false;
            Report("question", $"q={openQuestion} answer={Game.answer}");
        }
        else if (!Game.duelRunning)
        {
            openQuestion = -1;
        }
    }

    private static string Message() => UIMessage.isShown ? (Positioner.getText(UIMessage.infoText) ?? "").Replace('\n', ' ') : "";

    private static string Lobby() =>
        WaitingUser.backGround == null ? "boot"
        : WaitingUser.winloseImage.activeSelf ? "result:" + WaitingUser.winloseImage.RequireComponent<ImageComponent>().sprite?.name
        : Game.onlineMode && Game.gameGroup.activeSelf ? "duel"
        : WaitingUser.nameGroup.activeInHierarchy ? "naming"
        : WaitingUser.playButton.activeInHierarchy ? "ready"
        : WaitingUser.waitingOpponentText.activeInHierarchy ? "status:" + Positioner.getText(WaitingUser.waitingOpponentText)
        : WaitingUser.backGround.activeSelf ? "lobby" : "menu";

    private static void Report(string kind, string what) =>
        Console.Out.WriteLine($"{TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds()} {kind} {what}");
}
