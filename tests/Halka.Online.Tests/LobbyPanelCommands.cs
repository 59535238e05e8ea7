/*
 * Gives tests a text command for the lobby panels of a running game. Run either answers a question
 * ("show", "stats", "focus") or taps one widget, and a tap ends in the same snapshot that "show"
 * gives. Show writes the snapshot as name=value lines and Shown cuts one field back out of it, so
 * the field names in Show and those the tests ask for must match. The snapshot follows the tap at
 * once, so a caller waiting for a server reply has to let the game run and ask again.
 */
using Halka.Headless;
using Halka.Platform;

namespace Halka.Online.Tests;

/// <summary>
/// The lobby panels' side of a <see cref="Player"/>: "panel:NAME" taps the panel's widget of that name, "panel:show"
/// tells what the open panels show, one field a line, "panel:stats" the statistics panel's duel counts, "panel:focus" the
/// panel that holds the keyboard's focus ("standings", "friend", "history") or "outside". Runs inside the player's fresh game.
/// </summary>
public static class LobbyPanelCommands
{
    /// <summary>
    /// The three questions are tested before the widget names, so a widget called "show", "stats"
    /// or "focus" could not be reached.
    /// </summary>
    public static string Run(HeadlessHost host, string what)
    {
        if (what == "show")
        {
            return Show();
        }
        if (what == "stats")
        {
            // The duel counts as the statistics panel shows them.
            StatsPanel.open();
            // Played, won and lost, in that order: one duel played and won reads "1/1/0".
            string counts = string.Join("/", new[] { "Oynanan Düello", "Kazanılan Düello", "Kaybedilen Düello" }.Select(StatsPanel.valueOf));
            StatsPanel.close();
            return counts;
        }
        if (what == "focus")
        {
            SceneObject? focused = host.Scene.focus.current;
            var panels = new[] { ("standings", StandingsPanel.group), ("friend", FriendPanel.group), ("history", HistoryPanel.group) };
            // Having no focus at all also gives "outside", because the filter then drops all three
            // panels.
            return panels.Where(p => focused != null && Within(focused, p.Item2)).Select(p => p.Item1).FirstOrDefault() ?? "outside";
        }
        // An unknown name throws here, before anything is tapped, so a misspelt command fails the
        // test.
        SceneObject widget = what switch
        {
            "standings" => WaitingUser.standingsButton,
            "friend" => WaitingUser.friendButton,
            "history" => WaitingUser.historyButton,
            "all" => StandingsPanel.allTab,
            "week" => StandingsPanel.weekTab,
            "next" => StandingsPanel.nextButton,
            "previous" => StandingsPanel.previousButton,
            "standings-retry" => StandingsPanel.retryButton,
            "history-retry" => HistoryPanel.retryButton,
            "create" => FriendPanel.createButton,
            "join" => FriendPanel.joinButton,
            "send" => FriendPanel.sendButton,
            "copy" => FriendPanel.copyButton,
            "cancel" => FriendPanel.cancelButton,
            "back" => WaitingUser.backButton,
            _ => throw new ArgumentException(what),
        };
        host.TapOn(widget);
        return Show();
    }

    private static string Show()
    {
        // A hidden label reads as empty, so text left over in a closed panel is not taken for
        // shown text.
        string status(SceneObject label) => label.activeInHierarchy ? Positioner.getText(label) ?? "" : "";
        // Shown splits at the first '=' only, so a value may itself contain that sign. Rows are
        // joined by '|', which the tests split on.
        return string.Join("\n",
            "open=" + string.Join(",", new[] { ("standings", StandingsPanel.group), ("friend", FriendPanel.group), ("history", HistoryPanel.group) }
                .Where(p => p.Item2.activeInHierarchy).Select(p => p.Item1)),
            "standings=" + string.Join("|", StandingsPanel.shownRows()),
            "standings-status=" + status(StandingsPanel.status) + (StandingsPanel.retryButton.activeInHierarchy ? " +retry" : ""),
            "page=" + status(StandingsPanel.pageText),
            "history=" + string.Join("|", HistoryPanel.shownRows()),
            "history-status=" + status(HistoryPanel.status) + (HistoryPanel.retryButton.activeInHierarchy ? " +retry" : ""),
            "friend=" + FriendPanel.mode,
            "code=" + status(FriendPanel.codeText),
            "time=" + status(FriendPanel.timeText),
            "typed=" + status(FriendPanel.typedText),
            "toast=" + (UIToast.shownText ?? ""),
            "shared=" + string.Join(",", ((RecordingShell)Engine.shell).shared),
            "lobby=" + WaitingUser.backGround.activeSelf);
    }

    /// <summary>
    /// Climbs from the widget through its parents. The group counts as within itself, since the
    /// walk starts at the widget.
    /// </summary>
    private static bool Within(SceneObject widget, SceneObject group)
    {
        for (SceneObject? o = widget; o != null; o = o.parent)
        {
            if (ReferenceEquals(o, group))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The value of the line <paramref name="name"/> of a "panel:show".</summary>
    public static string Shown(string shown, string name) =>
        shown.Split('\n').Select(l => l.Split('=', 2)).First(l => l[0] == name)[1];
}
