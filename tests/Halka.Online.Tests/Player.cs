using System.Diagnostics;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Online.Tests;

/// <summary>
/// One player: a fresh headless game in its own copy of the game's statics, driven by commands. Frames are stepped
/// with the wall clock's own time, as a window steps them, so that the heartbeats agree with the real server's.
/// </summary>
public sealed class Player
{
    private readonly Func<string, string> command;

    /// <summary>A new player of the server; <paramref name="gold"/> and <paramref name="name"/> are set before the start when given.</summary>
    public Player(string server, int gold = -1, string name = "", string? dataDirectory = null) =>
        command = HeadlessHost.InFreshGame(Boot, (server, gold, name, dataDirectory));

    public string Do(string what) => command(what);

    /// <summary>Steps frames until <paramref name="state"/> holds of the player's state, or fails after a generous limit.</summary>
    public static void Until(Func<bool> condition, string what, params Player[] players) =>
        Until(condition, what, TimeSpan.FromSeconds(90), players);

    /// <summary>As <see cref="Until(Func{bool}, string, Player[])"/>, failing after <paramref name="limit"/>.</summary>
    public static void Until(Func<bool> condition, string what, TimeSpan limit, params Player[] players)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException($"never: {what}; last states: {string.Join(" / ", players.Select(p => p.Do("state")))}");
            }
            foreach (Player p in players)
            {
                p.Do("step");
            }
            Thread.Sleep(8);
        }
    }

    /// <summary>Lets the players' games run on for a while, as a player who waits for an animation to end.</summary>
    public static void For(double seconds, params Player[] players)
    {
        var clock = Stopwatch.StartNew();
        Until(() => clock.Elapsed.TotalSeconds >= seconds, $"{seconds} s passed", players);
    }

    /// <summary>Runs inside the fresh game: boots it against the server and answers commands.</summary>
    private static Func<string, string> Boot((string server, int gold, string name, string? dataDirectory) setup)
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, dataDirectory: setup.dataDirectory, beforeStart: _ =>
        {
            BuildSettings.serverOverride = new Uri(setup.server);
            if (setup.gold != -1)
            {
                PrefManager.setPrefInt("gold", setup.gold);
            }
            if (setup.name.Length > 0)
            {
                Pref.setUserName(setup.name);
            }
            PrefManager.setPrefInt("firsthelp", 1);
        });
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        return what =>
        {
            string[] parts = what.Split(':', 2);
            switch (parts[0])
            {
                case "step" when parts.Length == 2:
                    host.Step(1, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "step":
                    TimeSpan now = clock.Elapsed;
                    host.Step(1, (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
                    last = now;
                    break;
                case "tap":
                    SceneObject widget = parts[1] switch
                    {
                        "back" => WaitingUser.backButton,
                        "cancel" => WaitingUser.cancelButton,
                        "video" => WaitingUser.videoButton,
                        "check" => UIMessage.checkButton,
                        "cross" => UIMessage.crossButton,
                        "retreat" => host.FindBySprite("retreat"),
                        "hint" => host.FindBySprite("hint"),
                        "slot0" => Game.eclipseLetterSelects[Game.freePlaceOf(Game.answer[0])],
                        _ => throw new ArgumentException(parts[1]),
                    };
                    host.TapOn(widget);
                    break;
                case "names":
                    return Positioner.getText(Game.myNameText) + "|" + Positioner.getText(Game.opponentNameText);
                case "slots":
                    return new string(Enumerable.Range(0, Game.answer.Length)
                        .Select(i => Game.genLetters[i].activeSelf ? (Positioner.getText(Game.genLetters[i]) ?? "_")[0] : '_').ToArray());
                case "applause":
                    return ((Init.applauseSound.voice as SilentVoice)?.playCount ?? 0).ToString();
                case "account":
                    return Pref.getUserID() + "|" + Pref.getUserConfirmation() + "|" + MainMenu.disableImage.activeSelf + "|"
                        + UIMessage.crossButton.activeSelf + "|" + string.Join(",", ((RecordingShell)Engine.shell).opened);
                case "keyboard":
                    return WaitingUser.keyboard.enabled + "|" + WaitingUser.keyboard.getText() + "|" + Positioner.getText(WaitingUser.playerNameText);
                case "duel":
                    host.TapOn(MainMenu.duelButton);
                    break;
                case "play":
                    host.TapOn(WaitingUser.playButton);
                    break;
                case "type":
                    foreach (char c in parts[1])
                    {
                        host.Scene.Enqueue(new InputEvent(InputKind.Text, default, c));
                    }
                    break;
                case "key":
                    host.Scene.Enqueue(new InputEvent(InputKind.Key, default, key: parts[1]));
                    break;
                case "tap-result":
                    host.TapOn(WaitingUser.winloseImage);
                    break;
                case "answer":
                    // Taps the letters of the current answer, as a quick player would, while a question is open.
                    if (!Game.duelRunning || !Game.gameGroup.activeSelf || Game.selectEclipse.activeSelf)
                    {
                        break;
                    }
                    foreach (char c in Game.answer)
                    {
                        int place = Game.freePlaceOf(c);
                        if (place >= 0)
                        {
                            host.TapOn(Game.eclipseLetterSelects[place]);
                        }
                    }
                    break;
                case "report" when parts.Length == 2:
                    // The queue and the sender as the report box uses them; the box itself is tested headless.
                    ReportQueue.add(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 1);
                    ReportSender.flush();
                    break;
                case "waiting":
                    return ReportQueue.waitingCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                case "log":
                    return string.Join("\n", host.Log.lines);
                case "notes":
                    // What the lobby and the duel board tell the player besides the state.
                    return string.Join("|", WaitingUser.backButton.activeInHierarchy, WaitingUser.cancelButton.activeInHierarchy,
                        UIToast.shownText ?? "", Positioner.getText(WaitingUser.scoreText),
                        Game.opponentGoneText.activeInHierarchy ? (Positioner.getText(Game.opponentGoneText) ?? "").Replace('\n', ' ') : "",
                        Positioner.getText(Game.duelGoldCounter), UserManager.updateNote?.activeInHierarchy ?? false);
                case "panel" when parts.Length == 2:
                    return LobbyPanelCommands.Run(host, parts[1]);
                case "kill":
                    // The game dies: its socket goes without a closing handshake, and the test steps it no more.
                    WaitingUser.websocket.client?.Abort();
                    break;
            }
            return State(host);
        };
    }

    private static string State(HeadlessHost host)
    {
        string message = UIMessage.isShown ? (Positioner.getText(UIMessage.infoText) ?? "").Replace('\n', ' ') : "";
        string lobby = WaitingUser.backGround == null ? "boot"
            : WaitingUser.winloseImage.activeSelf ? "result:" + WaitingUser.winloseImage.RequireComponent<ImageComponent>().sprite?.name
            : Game.onlineMode && Game.gameGroup.activeSelf ? "duel"
            : WaitingUser.nameGroup.activeInHierarchy ? "naming"
            : WaitingUser.playButton.activeInHierarchy ? "ready"
            : WaitingUser.waitingOpponentText.activeInHierarchy ? "status:" + Positioner.getText(WaitingUser.waitingOpponentText)
            : WaitingUser.backGround.activeSelf ? "lobby" : "menu";
        return $"{lobby}|user={Pref.getUserID()}|gold={Pref.getGold()}|q={Game.currentQuestion}|score={Game.myScore}:{Game.opponentScore}"
            + $"|answer={Game.answer}|running={Game.duelRunning}|wifi={WaitingUser.backGround != null && Game.wifiImage.activeSelf}|timeup={WaitingUser.backGround != null && Game.timeUpText.activeSelf}|msg={message}";
    }
}
