/*
 * Choosing a tab empties the shared lists, shows the loading text and sends a numbered request;
 * the reply to the newest request refills them and repaints the rows. The row arrays hold two
 * blocks: indices 0 to 9 are the current page of the best, 10 to 14 the player's neighbours. Both
 * blocks are painted through showRow, which blanks a row when given null, so a short list leaves
 * no old text on view. Paging works on the lines already read and asks the server nothing. The
 * widgets come from init, which has to run before any other method here that touches them.
 */
using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The leaderboard ("Sıralama"): the best 50 of the week or of all time, ten to a page, and under them the player's
/// own rank between the players just above and below, the own line in yellow wherever it stands. Read from the game
/// server each time a tab is shown; a failure says so with a retry. Built once, hidden, by <see cref="init"/>.
/// </summary>
public static class StandingsPanel
{
    public const string TITLE = "Sıralama";
    public const string WEEK = "Bu Hafta";
    public const string ALL_TIME = "Tüm Zamanlar";
    public const string LOADING = "Yükleniyor…";
    public const string EMPTY = "Henüz Sıralama Yok";
    public const int PAGE = 10;
    public const int NEAR = 5;
    /// <summary>
    /// Heights that must fit together: ten rows of 38 from 255 end at 635, above the page buttons
    /// at 648; the five neighbour rows start at 755, under their title at 712, and end at 945.
    /// </summary>
    private const float LIST_TOP = 255;
    private const float ROW = 38;
    private const float NEAR_TOP = 755;

    // Made by init before the panel can open.
    public static SceneObject group = null!;
    public static SceneObject weekTab = null!;
    public static SceneObject allTab = null!;
    public static SceneObject previousButton = null!;
    public static SceneObject nextButton = null!;
    public static SceneObject pageText = null!;
    public static SceneObject nearTitle = null!;
    public static SceneObject status = null!;
    public static SceneObject retryButton = null!;
    /// <summary>
    /// An active plate is also the mark of the own row, which shownRows reads back as "*".
    /// </summary>
    public static readonly SceneObject[] plates = new SceneObject[PAGE + NEAR];
    public static readonly SceneObject[] ranks = new SceneObject[PAGE + NEAR];
    public static readonly SceneObject[] names = new SceneObject[PAGE + NEAR];
    public static readonly SceneObject[] ratings = new SceneObject[PAGE + NEAR];

    /// <summary>
    /// The tab last asked for; the retry button reads it when tapped, so it repeats that tab.
    /// </summary>
    public static string period = StandingsLine.Week;
    /// <summary>
    /// Counted from zero; the label shows it plus one.
    /// </summary>
    public static int page;
    private static List<StandingsLine> top = new();
    private static List<StandingsLine> near = new();
    /// <summary>
    /// The own line of the last reply, also held in near; null while loading or when the reply has
    /// none.
    /// </summary>
    private static StandingsLine? me;
    /// <summary>
    /// Number of the newest request, raised by each showTab.
    /// </summary>
    private static int request;

    public static void init(SceneObject canvas)
    {
        group = LobbyPanel.make(canvas, TITLE, close);
        weekTab = LobbyPanel.Button(group, WEEK, LobbyPanel.w(415), 62, LobbyPanel.x(74), 178, () => showTab(StandingsLine.Week));
        allTab = LobbyPanel.Button(group, ALL_TIME, LobbyPanel.w(415), 62, LobbyPanel.x(511), 178, () => showTab(StandingsLine.AllTime));
        for (int i = 0; i < PAGE + NEAR; i++)
        {
            // Row 12, for example, is the third neighbour: 755 + 2 * 38 = 831.
            float rowTop = i < PAGE ? LIST_TOP + i * ROW : NEAR_TOP + (i - PAGE) * ROW;
            plates[i] = Positioner.Image(group, "buttonback", LobbyPanel.w(880), ROW - 4, LobbyPanel.x(60), rowTop + 2);
            ranks[i] = LobbyPanel.Label(group, "", LobbyPanel.w(128), ROW * 0.75f, LobbyPanel.x(53), rowTop + ROW * 0.125f, 30, Anchor.MiddleRight);
            names[i] = LobbyPanel.Label(group, "", LobbyPanel.w(532), ROW * 0.75f, LobbyPanel.x(213), rowTop + ROW * 0.125f, 30, Anchor.MiddleLeft);
            ratings[i] = LobbyPanel.Label(group, "", LobbyPanel.w(181), ROW * 0.75f, LobbyPanel.x(755), rowTop + ROW * 0.125f, 30, Anchor.MiddleRight);
        }
        previousButton = LobbyPanel.Button(group, "Önceki", LobbyPanel.w(234), 52, LobbyPanel.x(74), 648, () => showPage(page - 1));
        pageText = LobbyPanel.Label(group, "", LobbyPanel.w(319), 40, LobbyPanel.x(340), 654, 32, Anchor.MiddleCenter);
        nextButton = LobbyPanel.Button(group, "Sonraki", LobbyPanel.w(234), 52, LobbyPanel.x(691), 648, () => showPage(page + 1));
        nearTitle = LobbyPanel.Label(group, "Senin Sıran", LobbyPanel.w(638), 40, LobbyPanel.x(181), 712, 34, Anchor.MiddleCenter);
        status = LobbyPanel.Label(group, "", LobbyPanel.w(851), 120, LobbyPanel.x(74), 380, 36, Anchor.MiddleCenter);
        retryButton = LobbyPanel.Button(group, "Tekrar Dene", LobbyPanel.w(383), 70, LobbyPanel.x(309), 520, () => showTab(period));
    }

    /// <summary>The lobby's Sıralama button: this week's board first.</summary>
    public static void open()
    {
        LobbyPanel.show(group, close);
        showTab(StandingsLine.Week);
    }

    public static void close() => LobbyPanel.hide(group);

    public static void showTab(string which)
    {
        period = which;
        UIFader.setAlpha(weekTab, which == StandingsLine.Week ? 1 : 0.5f);
        UIFader.setAlpha(allTab, which == StandingsLine.AllTime ? 1 : 0.5f);
        // onReply appends without clearing, so the old board has to go here; a failed reply then
        // leaves no lines of the other tab behind.
        top.Clear();
        near.Clear();
        me = null;
        showStatus(LOADING, false);
        // The number is fixed for this request while the lambda reads the current one on arrival:
        // if tab 1 is followed by tab 2, reply 1 finds 2 and is dropped.
        int mine = ++request;
        LobbyWeb.fetch(group, LobbyWeb.address(StandingsLine.Path, "&p3=" + which), () => request, mine, onReply);
    }

    private static void onReply(string reply)
    {
        string[]? lines = LobbyWeb.lines(reply, "the leaderboard");
        if (lines == null)
        {
            showStatus(LobbyWeb.PROBLEM, true);
            return;
        }
        foreach (string text in lines)
        {
            // A line that does not parse is skipped and the rest of the board still shows.
            StandingsLine? line = StandingsLine.Parse(text);
            if (line == null)
            {
                continue;
            }
            if (line.Kind == StandingsLine.Top && top.Count < StandingsLine.TopCount)
            {
                // Surplus lines of the best match neither branch: the second test keeps them out
                // of the neighbours.
                top.Add(line);
            }
            else if (line.Kind != StandingsLine.Top)
            {
                near.Add(line);
                me = line.Kind == StandingsLine.Me ? line : me;
            }
        }
        // Neighbours alone are enough for a board; the upper rows and page number then stay
        // hidden.
        if (top.Count == 0 && near.Count == 0)
        {
            showStatus(EMPTY, false);
            return;
        }
        status.SetActive(false);
        retryButton.SetActive(false);
        showNear();
        // Comes after the whole reply is read, since finding the own page needs the rank in me.
        showPage(pageOfMe());
    }

    /// <summary>The page that holds the player's own line when it is among the best, else the first.</summary>
    private static int pageOfMe()
    {
        // Index 23 gives page 2, shown as "3".
        int index = top.FindIndex(isMe);
        return index < 0 ? 0 : index / PAGE;
    }

    /// <summary>
    /// Rounds up: 41 lines give 50 / 10 = 5 pages. An empty list still counts as one page, because
    /// Math.Clamp in showPage throws when its upper bound is below zero.
    /// </summary>
    public static int pages => Math.Max(1, (top.Count + PAGE - 1) / PAGE);

    public static void showPage(int wanted)
    {
        // Callers may pass a page beyond either end; it becomes the nearest real one.
        page = Math.Clamp(wanted, 0, pages - 1);
        for (int i = 0; i < PAGE; i++)
        {
            int index = page * PAGE + i;
            showRow(i, index < top.Count ? top[index] : null);
        }
        Positioner.setText(pageText, (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture));
        pageText.SetActive(top.Count > 0);
        previousButton.SetActive(page > 0);
        nextButton.SetActive(page < pages - 1);
    }

    /// <summary>The player's neighbours, at most <see cref="NEAR"/> lines with the own line in the middle when there are more.</summary>
    private static void showNear()
    {
        int at = me == null ? 0 : near.IndexOf(me);
        // With 11 lines and the own at index 5, rows start at 3 and show 3 to 7; at index 10 the
        // start 8 is pulled back to 6, so five rows stay filled. The inner Max keeps the upper
        // bound from going negative with fewer than five lines.
        int first = Math.Clamp(at - NEAR / 2, 0, Math.Max(0, near.Count - NEAR));
        for (int i = 0; i < NEAR; i++)
        {
            int index = first + i;
            showRow(PAGE + i, index < near.Count ? near[index] : null);
        }
        nearTitle.SetActive(near.Count > 0);
    }

    private static void showRow(int row, StandingsLine? line)
    {
        bool own = line != null && isMe(line);
        plates[row].SetActive(own);
        foreach (SceneObject label in new[] { ranks[row], names[row], ratings[row] })
        {
            label.SetActive(line != null);
            // White is set again each time because rows are reused and may still be yellow from
            // the previous page.
            Positioner.setColor(label, own ? LobbyPanel.Yellow : Color.white);
        }
        // Hidden labels keep their old text, which is why shownRows looks at activeSelf first.
        if (line == null)
        {
            return;
        }
        // A rank of zero or less is shown as a dash, and isMe does not match the best by such a
        // rank.
        Positioner.setText(ranks[row], line.Rank > 0 ? line.Rank.ToString(CultureInfo.InvariantCulture) + "." : "–");
        Positioner.setText(names[row], line.Name);
        Positioner.setText(ratings[row], line.Rating.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The own line, or a line of the best that stands at the own rank.</summary>
    private static bool isMe(StandingsLine line) =>
        line.Kind == StandingsLine.Me || (me != null && me.Rank > 0 && line.Kind == StandingsLine.Top && line.Rank == me.Rank);

    /// <summary>
    /// Replaces the board with one message; the paging widgets stay hidden until showPage and
    /// showNear decide on them again.
    /// </summary>
    private static void showStatus(string text, bool failed)
    {
        for (int i = 0; i < PAGE + NEAR; i++)
        {
            showRow(i, null);
        }
        status.SetActive(true);
        Positioner.setText(status, text);
        retryButton.SetActive(failed);
        previousButton.SetActive(false);
        nextButton.SetActive(false);
        pageText.SetActive(false);
        nearTitle.SetActive(false);
    }

    /// <summary>The rows as shown, one text each ("rank name rating", "*" before the own line), for tests and tools.</summary>
    public static string[] shownRows() =>
        Enumerable.Range(0, PAGE + NEAR).Where(i => names[i].activeSelf)
            .Select(i => (plates[i].activeSelf ? "*" : "") + Positioner.getText(ranks[i]) + " " + Positioner.getText(names[i]) + " " + Positioner.getText(ratings[i]))
            .ToArray();
}
