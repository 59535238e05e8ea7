/*
 * Fills a fixed grid of labels with a player's past duels, fetched anew on each opening. init
 * builds the labels once; after that the code only changes their text, colour and visibility.
 * Opening the panel and pressing retry both go through load, which blanks the grid, shows the
 * loading text and sends a numbered request. onReply then ends in one of three states: a problem
 * with the retry button, an empty history, or filled rows with the status hidden.
 */
using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The duel history ("Geçmiş"): the player's last 20 races from the game server, newest first, one row each with
/// the opponent, the score, the gold the race changed and the day it ended in Türkiye. Read each time it opens; a
/// failure says so with a retry. Built once, hidden, by <see cref="init"/>.
/// </summary>
public static class HistoryPanel
{
    public const string TITLE = "Geçmiş";
    public const string EMPTY = "Henüz Düello Yok";
    private const float LIST_TOP = 185;
    private const float ROW = 36;

    // Made by init before the panel can open.
    public static SceneObject group = null!;
    public static SceneObject status = null!;
    public static SceneObject retryButton = null!;
    public static SceneObject summary = null!;
    /// <summary>
    /// First index is the row from the top, second the column: opponent, score, gold, date. row
    /// must return its texts in this same order.
    /// </summary>
    public static readonly SceneObject[][] cells = new SceneObject[HistoryLine.Count][];

    /// <summary>
    /// Number of the latest load. It goes up with each one, so a reply to an earlier load can be
    /// told from the current one.
    /// </summary>
    private static int request;

    public static void init(SceneObject canvas)
    {
        group = LobbyPanel.make(canvas, TITLE, close);
        for (int i = 0; i < HistoryLine.Count; i++)
        {
            // The label takes the middle three quarters of its row: with ROW at 36, row 0 runs
            // from 189.5 to 216.5 and row 1 starts at 225.5.
            float top = LIST_TOP + i * ROW + ROW * 0.125f;
            float h = ROW * 0.75f;
            cells[i] = new[]
            {
                LobbyPanel.Label(group, "", LobbyPanel.w(305), h, LobbyPanel.x(75), top, 30, Anchor.MiddleLeft),
                LobbyPanel.Label(group, "", LobbyPanel.w(150), h, LobbyPanel.x(395), top, 30, Anchor.MiddleCenter),
                LobbyPanel.Label(group, "", LobbyPanel.w(120), h, LobbyPanel.x(550), top, 30, Anchor.MiddleRight),
                LobbyPanel.Label(group, "", LobbyPanel.w(210), h, LobbyPanel.x(720), top, 30, Anchor.MiddleRight),
            };
        }
        summary = LobbyPanel.Label(group, "", LobbyPanel.w(851), 30, LobbyPanel.x(74), LIST_TOP + HistoryLine.Count * ROW + 12, 28, Anchor.MiddleCenter);
        status = LobbyPanel.Label(group, "", LobbyPanel.w(851), 120, LobbyPanel.x(74), 380, 36, Anchor.MiddleCenter);
        retryButton = LobbyPanel.Button(group, "Tekrar Dene", LobbyPanel.w(383), 70, LobbyPanel.x(309), 520, load);
    }

    /// <summary>The lobby's Geçmiş button.</summary>
    public static void open()
    {
        LobbyPanel.show(group, close);
        load();
    }

    public static void close() => LobbyPanel.hide(group);

    private static void load()
    {
        // The status text lies over the same area as the rows, so old rows must go before it is
        // shown.
        showRows(Array.Empty<HistoryLine>());
        showStatus(StandingsPanel.LOADING, false);
        int mine = ++request;
        LobbyWeb.fetch(group, LobbyWeb.address(HistoryLine.Path), () => request, mine, onReply);
    }

    private static void onReply(string reply)
    {
        string[]? lines = LobbyWeb.lines(reply, "the duel history");
        if (lines == null)
        {
            showStatus(LobbyWeb.PROBLEM, true);
            return;
        }
        // Lines that parse to null are dropped before the cut, so they use up no row. The cut
        // keeps the summary's counts to races that have a row.
        HistoryLine[] races = lines.Select(HistoryLine.Parse).OfType<HistoryLine>().Take(HistoryLine.Count).ToArray();
        showRows(races);
        // Also reached when lines came but none of them parsed.
        if (races.Length == 0)
        {
            showStatus(EMPTY, false);
            return;
        }
        status.SetActive(false);
        retryButton.SetActive(false);
    }

    private static void showRows(HistoryLine[] races)
    {
        for (int i = 0; i < HistoryLine.Count; i++)
        {
            string[]? texts = i < races.Length ? row(races[i]) : null;
            for (int c = 0; c < cells[i].Length; c++)
            {
                cells[i][c].SetActive(texts != null);
                Positioner.setText(cells[i][c], texts?[c] ?? "");
            }
            if (texts != null)
            {
                // White is set explicitly because the labels are reused: a row that was yellow for
                // a win may now hold a loss.
                Positioner.setColor(cells[i][2], races[i].Gold > 0 ? LobbyPanel.Yellow : Color.white);
            }
        }
        summary.SetActive(races.Length > 0);
        // A race that changed no gold counts in the total only: +30, −30 and 0 give 3 duels, 1 win
        // and 1 loss.
        Positioner.setText(summary, $"Son {races.Length} Düello: {races.Count(r => r.Gold > 0)} Galibiyet, {races.Count(r => r.Gold < 0)} Mağlubiyet");
    }

    /// <summary>A race's row: opponent, score "3 – 1" (own first), gold "+30" / "−30" / "0", date "24.12.2026" in Türkiye.</summary>
    public static string[] row(HistoryLine race) => new[]
    {
        race.Opponent,
        race.Mine.ToString(CultureInfo.InvariantCulture) + " – " + race.Theirs.ToString(CultureInfo.InvariantCulture),
        race.Gold > 0 ? "+" + race.Gold.ToString(CultureInfo.InvariantCulture)
            : race.Gold < 0 ? "−" + (-(long)race.Gold).ToString(CultureInfo.InvariantCulture) : "0",
        DailyCalendar.dateText(DailyCalendar.dayOf(DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(race.EndedUnixSeconds, 0, 253402300799)).UtcDateTime)),
    };

    private static void showStatus(string text, bool failed)
    {
        status.SetActive(true);
        Positioner.setText(status, text);
        retryButton.SetActive(failed);
    }

    /// <summary>The rows as shown, "opponent · 3 – 1 · +30 · 24.12.2026", for tests and tools.</summary>
    public static string[] shownRows() =>
        cells.Where(c => c[0].activeSelf).Select(c => string.Join(" · ", c.Select(l => Positioner.getText(l)))).ToArray();
}
