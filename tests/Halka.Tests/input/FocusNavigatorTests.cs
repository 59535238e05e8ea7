using Halka.Platform;

namespace Halka.Tests.input;

/// <summary>
/// The focus over a bare scene of buttons (no game): which objects are its stops, the order Tab walks them, where an
/// arrow goes, and what Enter, Space, a touch and the pad's buttons do.
/// </summary>
[Collection("Engine")]
public sealed class FocusNavigatorTests
{
    /// <summary>
    /// A board of seven buttons, in virtual units: a row of three at the top whose centres are not quite level, a
    /// wide one in the middle, a lone one on the left below it, and two at the bottom.
    /// </summary>
    private sealed class Board
    {
        public Scene Scene { get; } = EngineFixture.NewScene();
        public Dictionary<string, SceneObject> Buttons { get; } = new();
        public List<string> Pressed { get; } = new();

        public Board()
        {
            Button("a", 100, 100, 100, 100);
            Button("b", 100, 100, 450, 120);
            Button("c", 100, 100, 800, 90);
            Button("wide", 600, 100, 200, 400);
            Button("left", 100, 100, 50, 600);
            Button("low1", 100, 100, 300, 850);
            Button("low2", 100, 100, 700, 850);
        }

        public SceneObject Button(string name, float w, float h, float left, float top, SceneObject? parent = null)
        {
            SceneObject o = Positioner.Image(parent ?? Scene.root, EngineFixture.Sprite(), w, h, left, top, () => Pressed.Add(name));
            o.name = name;
            Buttons[name] = o;
            return o;
        }

        public Board Key(string key) => Send(InputKind.Key, key);

        public Board Pad(string button) => Send(InputKind.PadButton, button);

        private Board Send(InputKind kind, string key)
        {
            Scene.Enqueue(new InputEvent(kind, default, key: key));
            Scene.Step(1 / 60f);
            return this;
        }

        public string? Focused => Scene.focus.shown ? Scene.focus.current?.name : null;

        public string[] Order => Scene.focus.Stops().Select(o => o.name).ToArray();
    }

    [Fact]
    public void Tab_walks_rows_top_to_bottom_and_left_to_right_and_Shift_Tab_walks_back_round_the_ends()
    {
        var board = new Board();
        Assert.Equal(new[] { "a", "b", "c", "wide", "left", "low1", "low2" }, board.Order);

        Assert.Null(board.Focused);
        // The first key only shows the ring, on the first stop; the next one moves it.
        Assert.Equal("a", board.Key("Tab").Focused);
        Assert.Equal("b", board.Key("Tab").Focused);
        Assert.Equal("a", board.Key("BackTab").Focused);
        Assert.Equal("low2", board.Key("BackTab").Focused);
        Assert.Equal("a", board.Key("Tab").Focused);
    }

    [Fact]
    public void Shift_Tab_as_the_first_key_shows_the_ring_on_the_last_stop()
    {
        var board = new Board();
        Assert.Equal("low2", board.Key("BackTab").Focused);
        Assert.Equal("low1", board.Key("BackTab").Focused);
    }

    [Theory]
    [InlineData("a", "Right", "b")]
    [InlineData("b", "Right", "c")]
    [InlineData("c", "Right", "c")]
    [InlineData("a", "Left", "a")]
    [InlineData("b", "Down", "wide")]
    [InlineData("wide", "Down", "low1")]
    [InlineData("wide", "Left", "left")]
    [InlineData("left", "Up", "a")]
    [InlineData("low2", "Up", "wide")]
    [InlineData("low1", "Right", "low2")]
    [InlineData("c", "Down", "wide")]
    public void An_arrow_goes_to_the_nearest_stop_that_way_and_stays_when_there_is_none(string from, string arrow, string to)
    {
        var board = new Board();
        Assert.True(board.Scene.focus.Focus(board.Buttons[from]));
        Assert.Equal(to, board.Key(arrow).Focused);
    }

    [Fact]
    public void The_pad_moves_the_same_focus_presses_with_A_and_goes_back_with_B_as_Escape()
    {
        var board = new Board();
        var heard = new List<(InputKind, string?)>();
        board.Scene.KeyboardInput += e => heard.Add((e.kind, e.key));

        Assert.Equal("a", board.Pad(PadButtons.a).Focused);
        Assert.Empty(board.Pressed);
        board.Pad(PadButtons.right).Pad(PadButtons.down).Pad(PadButtons.a);
        Assert.Equal(new[] { "wide" }, board.Pressed);

        board.Pad(PadButtons.b).Pad(PadButtons.x);
        Assert.Equal(new[] { (InputKind.Key, (string?)"Escape"), (InputKind.PadButton, PadButtons.x) }, heard);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void Enter_or_Space_presses_the_focused_button_only_while_the_ring_shows(string key)
    {
        var board = new Board();
        var heard = new List<string?>();
        board.Scene.KeyboardInput += e => heard.Add(e.key);

        // With no ring the key is the screens' own (a message box's Enter).
        board.Key(key);
        Assert.Empty(board.Pressed);
        Assert.Equal(new[] { key }, heard);

        board.Key("Tab").Key("Tab").Key(key);
        Assert.Equal(new[] { "b" }, board.Pressed);
        Assert.Single(heard);

        // A text field taking typing keeps both keys for itself.
        board.Scene.textFocus = Positioner.InputText(board.Scene.root, 300, 80, 350, 950).RequireComponent<TextField>();
        board.Key(key);
        Assert.Equal(new[] { "b" }, board.Pressed);
        Assert.Equal(new[] { key, key }, heard);
    }

    [Fact]
    public void Enter_on_a_button_a_box_has_just_covered_goes_to_the_box()
    {
        var board = new Board();
        var heard = new List<string?>();
        board.Scene.KeyboardInput += e => heard.Add(e.key);
        board.Key("Tab").Key("Tab");

        // Opened by an earlier key of the same frame: the focus has not looked again yet.
        Positioner.Image(board.Scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        board.Key("Enter");
        Assert.Empty(board.Pressed);
        Assert.Equal(new[] { "Enter" }, heard);
    }

    [Fact]
    public void A_touch_hides_the_ring_and_the_next_key_brings_it_back_where_it_was()
    {
        var board = new Board();
        board.Key("Tab").Key("Tab").Key("Down");
        Assert.Equal("wide", board.Focused);

        board.Scene.Enqueue(new InputEvent(InputKind.PointerDown, new(1, 1)));
        board.Scene.Enqueue(new InputEvent(InputKind.PointerUp, new(1, 1)));
        board.Scene.Step(1 / 60f);
        Assert.Null(board.Focused);

        Assert.Equal("wide", board.Key("Right").Focused);
        board.Key("Enter");
        Assert.Equal(new[] { "wide" }, board.Pressed);
    }

    public static TheoryData<string> NotStops => new()
    {
        "hidden", "faded out", "covered by a blocker", "untouchable", "skipped", "off the screen", "scaled to nothing", "a plate",
        "a blocker over the whole screen",
    };

    [Theory]
    [MemberData(nameof(NotStops))]
    public void Only_a_button_a_tap_at_its_centre_would_reach_is_a_stop(string why)
    {
        var board = new Board();
        SceneObject odd = board.Button("odd", 100, 100, 450, 700);
        switch (why)
        {
            case "hidden":
                odd.SetActive(false);
                break;
            case "faded out":
                UIFader.setAlpha(odd, 0);
                break;
            case "covered by a blocker":
                Positioner.Image(board.Scene.root, EngineFixture.Sprite(), 200, 200, 400, 650);
                break;
            case "untouchable":
                Positioner.setTouchable(odd, false);
                break;
            case "skipped":
                odd.AddComponent(new FocusSkip());
                break;
            case "off the screen":
                Positioner.setPosition(odd, 1100, 700);
                break;
            case "scaled to nothing":
                UIScaler.setScale(odd, 0);
                break;
            case "a blocker over the whole screen":
                // A lock that swallows every touch (the board's during its celebration) has a handler doing nothing.
                odd.size = new(board.Scene.width, board.Scene.height);
                Positioner.setPosition(odd, 0, 0);
                break;
            case "a plate":
                // A card that takes touches around a button of its own is where the button stands, not a stop.
                odd.size *= 4;
                board.Button("on the plate", 50, 50, 475, 600);
                break;
        }
        Assert.DoesNotContain("odd", board.Order);
        Assert.False(board.Scene.focus.Focus(odd));
    }

    [Fact]
    public void A_shown_scope_keeps_the_focus_inside_and_its_end_hands_it_back_to_the_screen()
    {
        var board = new Board();
        // A panel that covers only a corner, as the settings panel does: the rest of the screen still takes taps.
        SceneObject panel = Positioner.Image(board.Scene.root, EngineFixture.Sprite("empty"), 300, 300, 700, 600);
        panel.RequireComponent<ImageComponent>().catchesTouches = false;
        panel.AddComponent(new FocusScope());
        board.Button("switch1", 100, 100, 750, 620, panel);
        board.Button("switch2", 100, 100, 750, 780, panel);
        board.Key("Tab");
        Assert.Equal("switch1", board.Focused);
        Assert.Equal("switch2", board.Key("Tab").Focused);
        Assert.Equal("switch1", board.Key("Tab").Focused);
        Assert.Equal("switch1", board.Key("Left").Focused);

        // A box over everything, the panel included, takes the focus while it stands, and gives it back.
        SceneObject box = Positioner.Image(board.Scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        board.Button("close", 100, 100, 450, 450, box);
        board.Scene.Step(1 / 60f);
        Assert.Equal("close", board.Focused);
        box.SetActive(false);
        board.Scene.Step(1 / 60f);
        Assert.Equal("switch1", board.Focused);

        panel.SetActive(false);
        board.Scene.Step(1 / 60f);
        Assert.Equal("a", board.Focused);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_first_stop_once_there_is_one()
    {
        var board = new Board();
        board.Key("Tab").Key("Down");
        SceneObject blocker = Positioner.Image(board.Scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        board.Scene.Step(1 / 60f);
        Assert.Null(board.Scene.focus.current);
        Assert.True(board.Scene.focus.shown);

        blocker.SetActive(false);
        board.Scene.Step(1 / 60f);
        Assert.Equal("a", board.Focused);
    }

    [Fact]
    public void Moving_the_focus_tells_its_listeners_where_it_went()
    {
        var board = new Board();
        var moved = new List<string>();
        board.Scene.focus.Moved += o => moved.Add(o.name);
        board.Key("Tab").Key("Tab").Key("Down").Pad(PadButtons.left);
        Assert.Equal(new[] { "a", "b", "wide", "left" }, moved);
    }
}
