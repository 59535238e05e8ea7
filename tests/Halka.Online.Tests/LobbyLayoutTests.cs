/*
 * Boots the game without a window at three screen sizes, shows the lobby, the nickname box and
 * each panel in turn, and measures where their widgets lie. Of turns a widget into a rectangle in
 * thousandths of the screen, and Apart, Inside and OnScreen compare such rectangles. They look
 * only at the widgets they are handed, so a new button or text is not checked until it is added to
 * a list here.
 */
using Halka.Headless;
using Halka.Platform;

namespace Halka.Online.Tests;

/// <summary>
/// The lobby's buttons, its panels and its nickname keyboard laid out at a tall phone's shape and a wide window's:
/// everything on the screen, inside its card, and nothing over anything else it is shown with.
/// </summary>
public sealed class LobbyLayoutTests
{
    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    public void The_lobby_its_panels_and_its_keyboards_stand_apart_on_the_screen(int width, int height)
    {
        // The lambda is static and can capture nothing, so the size reaches it as c, from the
        // tuple passed at the end of the call.
        HeadlessHost.InFreshGame(static c =>
        {
            // The server address has to be set before the game starts; it points at the local
            // machine, so the layout needs no game server. Advancing by the opening time keeps the
            // menu's opening out of the measurements.
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, c.width, c.height, beforeStart: _ =>
                BuildSettings.serverOverride = new Uri("http://127.0.0.1:9")).Advance(GameDurations.MenuOpening);
            WaitingUser.backGround.SetActive(true);
            WaitingUser.playButton.SetActive(true);
            Apart("lobby", WaitingUser.playButton, WaitingUser.videoButton, WaitingUser.standingsButton, WaitingUser.friendButton,
                WaitingUser.historyButton);
            WaitingUser.playButton.SetActive(false);

            WaitingUser.nameGroup.SetActive(true);
            Rect box = Of(host.FindBySprite("nickname"));
            Rect keys = Of(WaitingUser.keyboard.keyboard);
            OnScreen("the nickname keyboard", keys);
            // Tops and bottoms grow downwards, so this demands that the keyboard begins at or
            // below the lower edge of the box.
            Assert.True(keys.Top >= box.Bottom, $"the nickname keyboard ({keys}) covers its box ({box})");
            WaitingUser.nameGroup.SetActive(false);

            StandingsPanel.group.SetActive(true);
            Rect card = Card(StandingsPanel.group);
            // Row 0 stands for the page's rows and row PAGE, the first after them, for the NEAR
            // rows under their own title. The loop below compares the columns within each row.
            Apart("leaderboard", Title(StandingsPanel.group), Cross(StandingsPanel.group), StandingsPanel.weekTab, StandingsPanel.allTab, StandingsPanel.ranks[0], StandingsPanel.previousButton, StandingsPanel.nextButton,
                StandingsPanel.pageText, StandingsPanel.nearTitle, StandingsPanel.ranks[StandingsPanel.PAGE]);
            for (int row = 0; row < StandingsPanel.PAGE + StandingsPanel.NEAR; row++)
            {
                Apart("leaderboard row " + row, StandingsPanel.ranks[row], StandingsPanel.names[row], StandingsPanel.ratings[row]);
                // The plates are held to the card but left out of the check above, which is about
                // the row's texts.
                Inside(card, StandingsPanel.plates[row], StandingsPanel.ranks[row], StandingsPanel.names[row], StandingsPanel.ratings[row]);
            }
            Inside(card, StandingsPanel.weekTab, StandingsPanel.allTab, StandingsPanel.previousButton, StandingsPanel.nextButton, Cross(StandingsPanel.group));
            Apart("leaderboard's status", StandingsPanel.status, StandingsPanel.retryButton);
            StandingsPanel.group.SetActive(false);

            HistoryPanel.group.SetActive(true);
            card = Card(HistoryPanel.group);
            for (int row = 0; row < HistoryPanel.cells.Length; row++)
            {
                Apart("history row " + row, HistoryPanel.cells[row]);
                Inside(card, HistoryPanel.cells[row]);
            }
            // The first and last rows stand for the whole table against the title, the cross and
            // the summary.
            Apart("history", Title(HistoryPanel.group), Cross(HistoryPanel.group), HistoryPanel.cells[0][0], HistoryPanel.cells[^1][0], HistoryPanel.summary);
            Inside(card, HistoryPanel.summary, Cross(HistoryPanel.group));
            HistoryPanel.group.SetActive(false);

            FriendPanel.group.SetActive(true);
            card = Card(FriendPanel.group);
            foreach (SceneObject mode in new[] { FriendPanel.chooseGroup, FriendPanel.hostGroup, FriendPanel.joinGroup })
            {
                // Takes the children that show something: a picture whose sprite is not the empty
                // one, or a label. The typed code is left out because it belongs on top of its
                // box, which would count as an overlap; it is checked after the loop. The cross
                // and the title belong to the panel and are added for each mode.
                SceneObject[] shown = mode.children.Where(w => w.GetComponent<ImageComponent>()?.sprite?.name is not (null or "empty")
                    || w.GetComponent<LabelComponent>() != null).Where(w => w != FriendPanel.typedText)
                    .Append(Cross(FriendPanel.group)).Append(Title(FriendPanel.group)).ToArray();
                Apart("friend panel", shown);
                Inside(card, shown);
            }
            Rect typed = Of(FriendPanel.typedText);
            Assert.True(Of(host.FindBySprite("buttonback", w => w.parent == FriendPanel.joinGroup)).Holds(typed), "the typed code leaves its box");
        }, (width, height));
    }

    private readonly record struct Rect(float Left, float Top, float Width, float Height)
    {
        public float Right => Left + Width;
        public float Bottom => Top + Height;

        /// <summary>
        /// Both axes must overlap by more than half a unit, so touching edges and rounding pass.
        /// With a right edge at 100, a neighbour starting at 99.6 is clear and one at 99.4
        /// overlaps.
        /// </summary>
        public bool Overlaps(Rect o) => Left < o.Right - 0.5f && o.Left < Right - 0.5f && Top < o.Bottom - 0.5f && o.Top < Bottom - 0.5f;

        /// <summary>
        /// Allows the same half unit, here as the distance the inner rectangle may stick out on any
        /// side.
        /// </summary>
        public bool Holds(Rect o) => o.Left >= Left - 0.5f && o.Right <= Right + 0.5f && o.Top >= Top - 0.5f && o.Bottom <= Bottom + 0.5f;
    }

    /// <summary>
    /// A position is the widget's centre, and the scene's y grows upwards, so the top edge is the
    /// centre plus half the height. The height is a length and is scaled directly: 240 in a scene
    /// 2400 high gives 100.
    /// </summary>
    private static Rect Of(SceneObject o) => new(Positioner.getPixelToX(o.position.X - o.size.X / 2), Positioner.getPixelToY(o.position.Y + o.size.Y / 2),
        Positioner.getPixelToX(o.size.X), o.size.Y * 1000f / Engine.RunningScene().height);

    /// <summary>The panel's card: its picture under the blocker.</summary>
    private static Rect Card(SceneObject panel) => Of(panel.children.First(c => c.GetComponent<ImageComponent>()?.sprite?.name == "statspanel"));

    private static SceneObject Cross(SceneObject panel) => panel.children.First(c => c.GetComponent<ImageComponent>()?.sprite?.name == "infobuttoncross");

    private static void OnScreen(string what, Rect r) => Assert.True(new Rect(0, 0, 1000, 1000).Holds(r), $"{what} ({r}) leaves the screen");

    /// <summary>
    /// Starting j after i compares each pair once: five widgets make ten pairs.
    /// </summary>
    private static void Apart(string where, params SceneObject[] widgets)
    {
        for (int i = 0; i < widgets.Length; i++)
        {
            OnScreen($"{where}: {Name(widgets[i])}", Of(widgets[i]));
            for (int j = i + 1; j < widgets.Length; j++)
            {
                Assert.False(Of(widgets[i]).Overlaps(Of(widgets[j])),
                    $"{where}: {Name(widgets[i])} ({Of(widgets[i])}) overlaps {Name(widgets[j])} ({Of(widgets[j])})");
            }
        }
    }

    private static void Inside(Rect card, params SceneObject[] widgets)
    {
        foreach (SceneObject w in widgets)
        {
            Assert.True(card.Holds(Of(w)), $"{Name(w)} ({Of(w)}) leaves its card ({card})");
        }
    }

    /// <summary>
    /// Relies on the order of the children: a label placed before the title would be taken for it.
    /// </summary>
    private static SceneObject Title(SceneObject panel) => panel.children.First(c => c.GetComponent<LabelComponent>() != null);

    /// <summary>
    /// Names a widget in a failure message by its own text, else by its first child's, as for a
    /// button with a label, else by its object name.
    /// </summary>
    private static string Name(SceneObject w) =>
        Positioner.getText(w) is { Length: > 0 } text ? text : w.children.Count > 0 && Positioner.getText(w.children[0]) is { } inner ? inner : w.name;
}
