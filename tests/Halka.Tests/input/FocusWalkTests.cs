using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.input;

/// <summary>
/// The whole game played without a touch: every screen by Tab, the arrows, Enter and Escape, and again by a game pad,
/// through the same focus the window's keys and pads feed. Each step checks the ring stands on the button pressed.
/// </summary>
public sealed class FocusWalkTests
{
    /// <summary>Presses <paramref name="key"/> until the focus is on <paramref name="target"/>; fails after more presses than the screen has stops.</summary>
    private static void KeyTo(HeadlessHost host, SceneObject target, string key = "Tab")
    {
        int stops = host.Scene.focus.Stops().Count;
        Assert.Contains(target, host.Scene.focus.Stops());
        for (int i = 0; i <= stops && !ReferenceEquals(host.Focused, target); i++)
        {
            host.PressKey(key);
        }
        Assert.Same(target, host.Focused);
        Assert.Same(target, FocusRing.around);
    }

    private static readonly string[] Arrows = { "Up", "Down", "Left", "Right" };

    /// <summary>
    /// Walks to <paramref name="target"/> by the arrows (or the pad's directions) alone, on the shortest way there. The
    /// way is found first by trying each arrow from each stop of the screen (putting the focus back between tries), so a
    /// stop no arrows lead to fails here: every button must be reachable as a player with arrows would reach it.
    /// </summary>
    private static void ArrowTo(HeadlessHost host, SceneObject target, bool pad = false)
    {
        if (host.Focused == null)
        {
            Press(host, "Down", pad);
        }
        SceneObject start = host.Focused!;
        var cameFrom = new Dictionary<SceneObject, (SceneObject from, string arrow)>();
        var queue = new Queue<SceneObject>();
        queue.Enqueue(start);
        var seen = new HashSet<SceneObject> { start };
        while (queue.Count > 0 && !seen.Contains(target))
        {
            SceneObject at = queue.Dequeue();
            foreach (string arrow in Arrows)
            {
                Assert.True(host.Scene.focus.Focus(at));
                host.PressKey(arrow);
                if (host.Focused is { } next && seen.Add(next))
                {
                    cameFrom[next] = (at, arrow);
                    queue.Enqueue(next);
                }
            }
        }
        Assert.True(seen.Contains(target), $"no arrows lead from {start} to {target}");
        var way = new Stack<string>();
        for (SceneObject o = target; !ReferenceEquals(o, start); o = cameFrom[o].from)
        {
            way.Push(cameFrom[o].arrow);
        }
        Assert.True(host.Scene.focus.Focus(start));
        foreach (string arrow in way)
        {
            Press(host, arrow, pad);
        }
        Assert.Same(target, host.Focused);
    }

    private static void Press(HeadlessHost host, string key, bool pad)
    {
        if (pad)
        {
            host.PressPad(key);
        }
        else
        {
            host.PressKey(key);
        }
    }

    private static bool Under(SceneObject? widget, SceneObject group)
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

    private static HeadlessHost Boot(int width, int height, int firstHelp)
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, width, height, beforeStart: _ =>
        {
            PrefManager.setPrefInt("firsthelp", firstHelp);
            PrefManager.setPrefInt("gold", 500);
            Pref.setUserID(7);
        });
        return host.Advance(GameDurations.Build + GameDurations.MenuOpening);
    }

    /// <summary>Solves the board's puzzle by walking to each letter of the answer on the ring and pressing it.</summary>
    private static void SolveByArrows(HeadlessHost host, bool pad)
    {
        foreach (char c in Game.answer)
        {
            ArrowTo(host, Game.eclipseLetterSelects[Game.freePlaceOf(c)], pad);
            Press(host, pad ? PadButtons.a : "Enter", pad);
        }
    }

    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(1600, 900)]
    public void Every_screen_is_played_by_Tab_the_arrows_Enter_and_Escape(int width, int height) => HeadlessHost.InFreshGame(static size =>
    {
        HeadlessHost host = Boot(size.Item1, size.Item2, firstHelp: 0);
        Assert.Null(FocusRing.around);

        // The settings panel: its switches by Tab, never a step outside it while it is open, and Escape closes it.
        KeyTo(host, MainMenu.optionsArea);
        host.PressKey("Enter").Advance(GameDurations.SettingsFade);
        Assert.True(MainMenu.settingsMenu.activeSelf);
        KeyTo(host, MainMenu.colourBlindButton);
        host.PressKey("Space");
        Assert.True(Pref.getColourBlind());

        // The statistics over the panel: its ✗ is its one stop, and Escape closes it and it alone.
        KeyTo(host, host.FindBySprite("statsbutton"), "BackTab");
        host.PressKey("Enter").Advance(GameDurations.MessageOpen);
        Assert.True(StatsPanel.group.activeSelf);
        Assert.Same(StatsPanel.closeButton, host.Focused);
        Assert.Same(StatsPanel.closeButton, host.PressKey("Tab").Focused);
        host.PressKey("Escape");
        Assert.False(StatsPanel.group.activeSelf);
        Assert.True(MainMenu.settingsMenu.activeSelf);
        // Tab goes round the switches; each step holds the panel open for its two seconds again.
        for (int i = 0; i < 8; i++)
        {
            Assert.Same(MainMenu.settingsMenu, host.PressKey("Tab").Focused?.parent);
            host.Advance(1.5f);
            Assert.True(MainMenu.settingsMenu.activeSelf);
        }
        host.PressKey("Escape").Advance(GameDurations.SettingsFade);
        Assert.False(MainMenu.settingsMenu.activeSelf);

        // The board, and the first-time help on it: a box with only ✓, which Escape closes as ✓ does.
        KeyTo(host, MainMenu.playButton);
        host.PressKey("Enter").Advance(GameDurations.BoardFadeIn);
        Assert.True(UIMessage.isShown);
        host.Advance(GameDurations.MessageOpen);
        Assert.Same(UIMessage.checkButton, host.Focused);
        host.PressKey("Escape").Advance(GameDurations.MessageClose);
        Assert.False(UIMessage.isShown);
        Assert.Equal(1, PrefManager.getPrefInt("firsthelp", 0));

        int puzzle = Pref.getCurrentPuzzle();
        int length = Game.answer.Length;
        SolveByArrows(host, pad: false);
        Assert.True(Game.tickImage.activeSelf);
        // The celebration's lock swallows every touch, and it is no button to ring.
        host.Step();
        Assert.Null(host.Focused);
        host.Advance(GameDurations.Celebration);
        Assert.Equal(puzzle + 1, Pref.getCurrentPuzzle());
        Assert.Equal(500 + length, Pref.getGold());

        KeyTo(host, Game.hintButton);
        host.PressKey("Enter");
        Assert.Equal(400 + length, Pref.getGold());
        KeyTo(host, Game.shuffleButton, "BackTab");
        host.PressKey("Enter").Advance(GameDurations.Shuffle);
        Assert.Equal(380 + length, Pref.getGold());

        // The gift letter's video: its ✗ is a stop above the board, the ring stays above the video, and Escape skips it.
        // A request finds no video one time in five, as a real ad's would; ask until one fills, as the game itself does.
        for (int tries = 0; !Init.hasRewarded() && tries < 40; tries++)
        {
            Init.requestRewarded();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        Assert.True(Init.hasRewarded());
        KeyTo(host, Game.giftButton);
        host.PressKey("Enter").Step();
        SceneObject cross = host.FindBySprite("infobuttoncross", o => o.activeInHierarchy && !Under(o, UIMessage.emptyGroup));
        KeyTo(host, cross);
        Assert.Same(host.Scene.root.children[^1], FocusRing.ring.gameObject);
        host.PressKey("Escape").Advance(GameDurations.MessageOpen);
        Assert.True(UIMessage.isShown);
        host.PressKey("Enter").Advance(GameDurations.MessageClose);

        host.PressKey("Escape").Advance(GameDurations.BoardFadeOut);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        Assert.False(Game.gameGroup.activeSelf);

        KeyTo(host, DailyButton.button, "BackTab");
        host.PressKey("Enter").Advance(GameDurations.BoardFadeIn);
        Assert.True(DailyPuzzle.active);
        Assert.True(Game.gameGroup.activeSelf);
        host.PressKey("Escape").Advance(GameDurations.BoardFadeOut);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);

        // The duel lobby with no server behind it: whatever it shows takes the focus, and Escape leads back out.
        KeyTo(host, MainMenu.duelButton);
        host.PressKey("Enter").Advance(GameDurations.BoardFadeIn);
        Assert.True(WaitingUser.backGround.activeSelf);
        Assert.True(Under(host.Focused, WaitingUser.backGround) || Under(host.Focused, UIMessage.emptyGroup));
        for (int i = 0; i < 4 && WaitingUser.backGround.activeSelf; i++)
        {
            host.PressKey("Escape").Advance(GameDurations.BoardFadeOut);
        }
        Assert.False(WaitingUser.backGround.activeSelf);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        Assert.True(Under(host.Focused, MainMenu.mainMenuGroup));

        // A tap puts the ring away; the next key brings it back.
        host.TapAtVirtual(500, 990);
        Assert.Null(FocusRing.around);
        host.PressKey("Tab").Step();
        Assert.NotNull(FocusRing.around);
    }, (width, height));

    [Fact]
    public void A_game_pad_plays_the_board_with_its_directions_A_X_Y_and_B() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(1080, 1920, firstHelp: 1);
        host.PressPad(PadButtons.a);
        Assert.NotNull(host.Focused);
        ArrowTo(host, MainMenu.playButton, pad: true);
        host.PressPad(PadButtons.a).Advance(GameDurations.BoardFadeIn);
        Assert.True(Game.gameGroup.activeSelf);

        int length = Game.answer.Length;
        SolveByArrows(host, pad: true);
        host.Advance(GameDurations.Celebration);
        Assert.Equal(500 + length, Pref.getGold());

        host.PressPad(PadButtons.x);
        Assert.Equal(400 + length, Pref.getGold());
        host.PressPad(PadButtons.y).Advance(GameDurations.Shuffle);
        Assert.Equal(380 + length, Pref.getGold());

        host.PressPad(PadButtons.b).Advance(GameDurations.BoardFadeOut);
        Assert.True(MainMenu.mainMenuGroup.activeSelf);
        Assert.False(Game.gameGroup.activeSelf);
    });

    [Fact]
    public void The_pad_names_no_button_through_an_open_box() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(1080, 1920, firstHelp: 0);
        host.TapOn(MainMenu.playButton);
        host.Advance(GameDurations.BoardFadeIn + GameDurations.MessageOpen);
        Assert.True(UIMessage.isShown);

        // X and Y would buy a hint and a shuffle under the help; B closes the box as its ✓ does.
        host.PressPad(PadButtons.x).PressPad(PadButtons.y);
        Assert.Equal(500, Pref.getGold());
        host.PressPad(PadButtons.b).Advance(GameDurations.MessageClose);
        Assert.False(UIMessage.isShown);
        Assert.True(Game.gameGroup.activeSelf);
    });
}
