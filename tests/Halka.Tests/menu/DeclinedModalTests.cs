/*
 * Boots a headless game, brings up a message box, the house ad or the duel lobby, turns it away by
 * a tap or Escape, and reads back gold, prefs, opened pages and the message on show. Solved plays
 * a puzzle through so that the box due after it is open, and Decline answers that box and leaves
 * time for a following one. The game's state is static, so the cases run inside
 * HeadlessHost.InFreshGame and pass their arguments into static lambdas. The last two tests swap
 * Engine.shell for a BareShell after the boot, to see what the player is told when the system
 * refuses.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.menu;

/// <summary>Every box and overlay the game puts up can be declined, by its cross and by Escape, and declining costs or opens nothing.</summary>
public sealed class DeclinedModalTests
{
    /// <summary>A system with no browser and no clipboard.</summary>
    private sealed class BareShell : ISystemShell
    {
        public bool OpenAddress(string address) => false;

        public bool ShareText(string text) => false;
    }

    /// <summary>
    /// Works only while Engine.shell is the recording one: once a case has put a BareShell in its
    /// place the cast throws, so those cases check prefs, the toast and the log instead.
    /// </summary>
    private static List<string> Opened => ((RecordingShell)Engine.shell).opened;

    private static void Decline(HeadlessHost host, string how)
    {
        if (how == "cross")
        {
            host.TapOn(UIMessage.crossButton);
        }
        else
        {
            Key(host, "Escape");
        }
        // The closing time lets the declined box go, and the opening time lets one waiting behind
        // it come up, so the caller can read MessageText as the next box or as null.
        host.Advance(GameDurations.MessageClose + GameDurations.MessageOpen);
    }

    /// <summary>On the board at puzzle <paramref name="puzzle"/>, solved, with <paramref name="goldAfter"/> gold once paid.</summary>
    private static HeadlessHost Solved(int puzzle, int goldAfter, bool rated)
    {
        HeadlessHost host = Boot(before: () =>
        {
            // Fills the puzzle table, which the gold below is worked out from.
            Puzzles.init();
            PrefManager.setPrefInt("firsthelp", 1);
            // Accepting the rating request sets likeapp to 1, so this starts the player as one who
            // has already rated, or not.
            PrefManager.setPrefInt("likeapp", rated ? 1 : 0);
            Pref.setCurrentPuzzle(puzzle);
            // Solving pays one gold per letter, so the start is lower by the answer's length: for
            // a goldAfter of 300 and a five-letter answer it is 295, and the payment brings it to
            // 300.
            PrefManager.setPrefInt("gold", goldAfter - Misc.getTurkishUpper(Puzzles.puzzles[puzzle, 1]).Length);
        });
        EnterBoard(host);
        TapLetters(host, Game.answer).Advance(GameDurations.Celebration + GameDurations.MessageOpen);
        return host;
    }

    [Theory]
    [InlineData("cross")]
    [InlineData("escape")]
    public void The_share_offer_is_declined_and_stays_on_the_menu(string how) => HeadlessHost.InFreshGame(static how =>
    {
        HeadlessHost host = Solved(28, 300, rated: true);
        Assert.Equal(Game.SHARE_OFFER, MessageText);
        Assert.True(UIMessage.crossButton.activeSelf);
        Decline(host, how);
        // Null after Decline's wait also shows that no second box was queued behind the offer.
        Assert.Null(MessageText);
        Assert.Empty(Opened);
        Assert.Equal(300, Pref.getGold());
        Assert.Equal(0, PrefManager.getPrefInt("faceshared", 0));
        // The offer is put off, not used up: faceshared stays 0 and the menu's own share group is
        // still there.
        Assert.True(MainMenu.faceGroup.activeSelf);
    }, how);

    [Theory]
    [InlineData("check", "cross")]
    [InlineData("cross", "escape")]
    [InlineData("escape", "cross")]
    public void A_rating_request_and_a_share_offer_on_one_puzzle_come_one_after_the_other(string rating, string share)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            // With likeapp at 0, puzzle 47 brings both boxes, the rating request first.
            HeadlessHost host = Solved(47, 300, rated: false);
            Assert.Equal(Game.RATE_REQUEST, MessageText);
            if (c.rating == "check")
            {
                host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose + GameDurations.MessageOpen);
            }
            else
            {
                Decline(host, c.rating);
            }
            // Only ✓ records the rating, but the share offer follows whichever way the request was
            // answered.
            Assert.Equal(c.rating == "check" ? 1 : 0, PrefManager.getPrefInt("likeapp", 0));
            Assert.Equal(Game.SHARE_OFFER, MessageText);
            Decline(host, c.share);
            Assert.Null(MessageText);
            // The one page that may open is the store's, from ✓ on the rating; declining the share
            // adds none.
            Assert.Equal(c.rating == "check" ? new[] { BuildSettings.storePage } : Array.Empty<string>(), Opened);
            Assert.Equal(300, Pref.getGold());
        }, (rating, share));
    }

    [Theory]
    [InlineData("cross")]
    [InlineData("escape")]
    public void The_house_ad_is_declined_and_says_the_reward_is_lost(string how) => HeadlessHost.InFreshGame(static how =>
    {
        HeadlessHost host = AtPuzzle(40);
        var ad = (HouseAd)Engine.rewardedVideo!;
        host.Advance(GameDurations.FirstAdRequest);
        // A request can come back without a video, so it is repeated, with time to load after
        // each; the limit of 50 keeps a run without luck from looping for ever.
        for (int tries = 0; !ad.HasVideo() && tries < 50; tries++)
        {
            ad.Request();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        host.TapOn(Game.giftButton);
        Assert.NotNull(ad.showing);
        host.Advance(1f);
        if (how == "cross")
        {
            // Other crosses share this sprite, the message box's among them, so the ad's own is
            // picked by its parent.
            host.TapOn(host.FindBySprite("infobuttoncross", o => o.parent == ad.showing!.overlay));
        }
        else
        {
            Key(host, "Escape");
        }
        Assert.Null(ad.showing);
        Assert.True(Game.gameGroup.activeSelf);
        host.Advance(GameDurations.MessageOpen);
        Assert.Equal(HouseAdShow.REWARD_LOST, MessageText);
        // Lets the ad's full length pass after it was declined: a countdown still running behind
        // the box would end here and show up as a given letter.
        host.Advance(HouseAdShow.DURATION);
        Assert.DoesNotContain(true, Game.hintLetters);
        Key(host, "Enter");
        host.Advance(GameDurations.MessageClose);
        Assert.Null(MessageText);
        Assert.True(Game.gameGroup.activeSelf);
    }, how);

    [Fact]
    public void Escape_leaves_the_duel_lobby_as_its_back_arrow_does() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(before: () =>
        {
            // A user id and a name are set so that the tap leads into the lobby rather than to the
            // registration.
            Pref.setUserID(7);
            Pref.setUserName("deneme");
        });
        host.Advance(GameDurations.MenuOpening);
        host.TapOn(MainMenu.duelButton).Advance(1.2f);
        Assert.True(WaitingUser.backGround.activeSelf);
        Assert.False(MainMenu.mainMenuGroup.activeSelf);
        Key(host, "Escape");
        Assert.False(WaitingUser.backGround.activeSelf);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
    });

    [Theory]
    [InlineData("like")]
    [InlineData("rating")]
    [InlineData("share offer")]
    public void Without_a_browser_a_page_that_would_not_open_says_so_and_nothing_counts(string page)
    {
        HeadlessHost.InFreshGame(static page =>
        {
            HeadlessHost host;
            if (page == "like")
            {
                host = Boot().Advance(GameDurations.MenuOpening);
                // Swapped in after the boot and before the tap, so that only the page under test
                // meets the refusal.
                Engine.shell = new BareShell();
                host.TapOn(MainMenu.likeButton);
            }
            else
            {
                host = page == "rating" ? Solved(47, 1000, rated: false) : Solved(28, 300, rated: true);
                Engine.shell = new BareShell();
                host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
            }
            Assert.Equal(MainMenu.NO_BROWSER, UIToast.shownText);
            Assert.Equal(0, PrefManager.getPrefInt(page == "share offer" ? "faceshared" : "likeapp", 0));
            // Gold must equal what the case began with: the default 500 for like, or the goldAfter
            // given to Solved.
            Assert.Equal(page == "like" ? 500 : page == "rating" ? 1000 : 300, Pref.getGold());
            Assert.Contains(host.Log.lines, l => l.Contains("the browser did not open"));
        }, page);
    }

    [Fact]
    public void Without_a_clipboard_the_share_button_says_so() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot().Advance(GameDurations.MenuOpening);
        Engine.shell = new BareShell();
        host.TapOn(MainMenu.shareButton);
        Assert.Equal("Paylaşım Metni Kopyalanamadı", UIToast.shownText);
    });
}
