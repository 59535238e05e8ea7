/*
 * Plays the message box through its life in a headless game: showMessage opens it, a button starts
 * the close, and the button's action runs once the box has gone. Time moves only when a test
 * advances the host, so the states between opening and closing can be checked at exact moments.
 * The box is static state of the game, which is why each test runs in a fresh one. Other tests
 * cover a message shown during a close, the layout on several screen shapes, and touches aimed at
 * the screen below.
 */
using Halka.Headless;
using Halka.Tests.game;
using static Halka.Tests.game.Virtual;

namespace Halka.Tests.ui;

public sealed class UIMessageTests
{
    /// <summary>A booted game with the box built above every screen, and a counter per action.</summary>
    private static HeadlessHost Booted(int width = 1080, int height = 1920) => BoardSession.Boot(width, height).Advance(1f);

    [Fact]
    public void A_message_has_one_centred_check_button_that_closes_it() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Booted();
        UIMessage.showMessage("İsim Çok Kısa");
        // True from the call itself until the opening time has passed, before any frame has run.
        Assert.True(UIMessage.isOpening);
        host.Advance(GameDurations.MessageOpen);
        Assert.False(UIMessage.isOpening);
        Assert.Equal(1, UIMessage.emptyGroup.localScaleXY.X, 3);
        Assert.Equal("İsim Çok Kısa", Positioner.getText(UIMessage.infoText));
        Assert.False(UIMessage.crossButton.activeSelf);
        Assert.Equal(500 - 0.5f * UIMessage.buttonWidth, Left(UIMessage.checkButton), 0.1f);
        // The box is centred on 500, so its lower edge is 500 plus half its height, and the button
        // stands on that edge.
        Assert.Equal(UIMessage.boxHeight * 0.5f + 500 - UIMessage.buttonHeight, Top(UIMessage.checkButton), 0.1f);
        host.TapOn(UIMessage.checkButton).Advance(0.1f);
        // The close takes time: the box still counts as shown 0.1 s after the tap and is gone by
        // 0.25 s.
        Assert.True(UIMessage.isShown);
        host.Advance(0.15f);
        Assert.False(UIMessage.isShown);
        // Compared without tolerance: the closed box must be left at full scale exactly.
        Assert.Equal(1, UIMessage.emptyGroup.localScaleXY.X);
    });

    [Fact]
    public void A_question_runs_the_pressed_button_s_action_only_after_the_box_has_gone() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Booted();
        var ran = new List<string>();
        // Passing a third argument makes this a question with a cross button, even when that
        // argument is null. The two-argument call further down shows the check button alone.
        UIMessage.showMessage("soru", () => ran.Add("a"), null);
        host.Advance(GameDurations.MessageOpen);
        Assert.True(UIMessage.crossButton.activeSelf);
        // The buttons mirror each other about 500: one spans -1.7 to -0.7 button widths, the other
        // 0.7 to 1.7.
        Assert.Equal(500 - 1.7f * UIMessage.buttonWidth, Left(UIMessage.checkButton), 0.1f);
        Assert.Equal(500 + 0.7f * UIMessage.buttonWidth, Left(UIMessage.crossButton), 0.1f);
        host.TapOn(UIMessage.checkButton).Advance(0.1f);
        // The close is still running, so the action has not been called yet.
        Assert.Empty(ran);
        host.Advance(0.15f);
        Assert.Equal(new[] { "a" }, ran);

        UIMessage.showMessage("soru", () => ran.Add("a2"), () => ran.Add("c2"));
        host.Advance(GameDurations.MessageOpen).TapOn(UIMessage.crossButton).Advance(GameDurations.MessageClose);
        Assert.Equal(new[] { "a", "c2" }, ran);

        UIMessage.showMessage("bilgi", () => ran.Add("b"));
        Assert.False(UIMessage.crossButton.activeSelf);
        host.Advance(GameDurations.MessageOpen).TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
        Assert.Equal(new[] { "a", "c2", "b" }, ran);
    });

    [Fact]
    public void Presses_during_the_close_run_no_action_twice() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Booted();
        var ran = new List<string>();
        UIMessage.showMessage("soru", () => ran.Add("check"), () => ran.Add("cross"));
        host.Advance(GameDurations.MessageOpen);
        // The handlers are called directly, so the later presses reach them whatever the state of
        // the buttons on screen.
        UIMessage.onCheck(UIMessage.checkButton, 0);
        host.Step(3);
        UIMessage.onCross(UIMessage.crossButton, 0);
        UIMessage.onCheck(UIMessage.checkButton, 0);
        host.Advance(0.5f);
        // The first press decides: neither the cross nor a second check adds a call while the box
        // is closing.
        Assert.Equal(new[] { "check" }, ran);
        Assert.False(UIMessage.isShown);
    });

    [Fact]
    public void A_message_shown_during_a_close_ends_up_open_and_the_old_action_runs_once() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Booted();
        var ran = new List<string>();
        UIMessage.showMessage("birinci", () => ran.Add("first"));
        host.Advance(GameDurations.MessageOpen).TapOn(UIMessage.checkButton).Advance(0.1f);
        UIMessage.showMessage("ikinci", () => ran.Add("second"));
        // The new message does not wait for the old close: the pending action runs at once, within
        // showMessage, and is not lost.
        Assert.Equal(new[] { "first" }, ran);
        // Long enough for the interrupted close to have ended too, so it would show here if it
        // still hid the new box.
        host.Advance(1f);
        Assert.True(UIMessage.isShown);
        Assert.Equal(1, UIMessage.emptyGroup.localScaleXY.X, 3);
        Assert.Equal("ikinci", Positioner.getText(UIMessage.infoText));
        host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
        Assert.Equal(new[] { "first", "second" }, ran);
    });

    [Fact]
    public void An_action_may_show_the_next_message_at_once() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Booted();
        // The action runs at the end of the close, so whatever hides the first box must not hide
        // the one opened from here.
        UIMessage.showMessage("birinci", () => UIMessage.showMessage("ikinci"));
        host.Advance(GameDurations.MessageOpen).TapOn(UIMessage.checkButton).Advance(0.6f);
        Assert.True(UIMessage.isShown);
        Assert.Equal("ikinci", Positioner.getText(UIMessage.infoText));
    });

    /// <summary>
    /// The box is 800 wide unless that makes it higher than 600. At 1080 by 1920 it is 864 by 691
    /// pixels, a ratio of 1.25. At 1920 by 1080 a width of 800 would need a height of about 1138,
    /// so the height is held at 600 and the width falls to 421.9, again 1.25 in pixels.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 800f, 359.9f)]
    [InlineData(1080, 2400, 800f, 287.9f)]
    [InlineData(1920, 1080, 421.9f, 600f)]
    public void The_box_keeps_its_sprite_s_shape_and_is_at_most_600_high(int width, int height, float boxWidth, float boxHeight)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (int width, int height, float boxWidth, float boxHeight) = c;
            Booted(width, height);
            Assert.Equal(boxWidth, UIMessage.boxWidth, 0.1f);
            Assert.Equal(boxHeight, UIMessage.boxHeight, 0.1f);
            Assert.Equal(500 - boxWidth / 2, Left(UIMessage.messageGroup), 0.1f);
            Assert.Equal(500 - boxHeight / 2, Top(UIMessage.messageGroup), 0.1f);
            Assert.Equal(0.2f * boxHeight, UIMessage.buttonHeight, 0.1f);
            Assert.Equal(UIMessage.TEXT_WIDTH * boxWidth, Width(UIMessage.infoText), 0.1f);
            Assert.Equal(500 - UIMessage.TEXT_WIDTH * boxWidth / 2, Left(UIMessage.infoText), 0.1f);
            Assert.Equal(0.6f * boxHeight, Height(UIMessage.infoText), 0.1f);
        }, (width, height, boxWidth, boxHeight));
    }

    [Fact]
    public void The_box_swallows_every_touch_meant_for_the_screens_beneath() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.AtPuzzle(3);
        UIMessage.showMessage("bilgi");
        host.Advance(GameDurations.MessageOpen);
        host.TapOn(Game.eclipseLetterSelects[0]);
        // The slots are all still blank, so the tap on the letter did not get through the box.
        Assert.Equal(new string('_', Game.answer.Length), BoardSession.Slots());
    });
}
