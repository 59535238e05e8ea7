/*
 * Runs the same effects with full and with reduced motion and samples them shortly after they
 * start. Under full motion something must be off its resting place or size at full alpha; under
 * reduced motion it must rest there while its alpha is below 1. Both must end in the same state.
 * The remaining tests cover who decides: the desktop's wish holds until the player sets the
 * switch, and that choice is stored across a restart.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.motion;

/// <summary>"Az Hareket": what moves with full motion fades in place with less, and who decides it.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>Every slot filled with the answer's letters reversed, which spell something else.</summary>
    private static HeadlessHost WrongRow(HeadlessHost host)
    {
        TapLetters(host, new string(Game.answer.Reverse().ToArray()));
        // Reversing a palindrome would spell the answer itself, so the shake is confirmed before a
        // caller measures anything.
        Assert.True(Game.wrongShaking);
        return host;
    }

    [Theory]
    [InlineData("wrong row", false)]
    [InlineData("wrong row", true)]
    [InlineData("coins", false)]
    [InlineData("coins", true)]
    [InlineData("slot letter", false)]
    [InlineData("slot letter", true)]
    public void Less_motion_turns_each_movement_into_a_fade_in_place(string effect, bool reduced)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (string effect, bool reduced) = c;
            // With four or more letters, none repeated, the reversed answer is sure to differ from
            // the answer.
            HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
            Pref.setReducedMotion(reduced);
            switch (effect)
            {
                case "wrong row":
                {
                    // The resting places are taken before the wrong row is typed, because both the
                    // shake check and the return check compare against them.
                    float[] home = Game.gens.Take(Game.answer.Length).Select(g => g.position.X).ToArray();
                    float[] letterHome = Game.genLetters.Take(Game.answer.Length).Select(g => g.position.X).ToArray();
                    WrongRow(host).Advance(0.1f);
                    bool moved = Enumerable.Range(0, home.Length)
                        .Any(i => Game.gens[i].position.X != home[i] || Game.genLetters[i].position.X != letterHome[i]);
                    Assert.Equal(!reduced, moved);
                    Assert.Equal(reduced, Scene.EffectiveAlpha(Game.genLetters[0]) < 1);
                    // A second later the row must stand exactly where it began, with no offset
                    // left over from the shake.
                    host.Advance(1f);
                    Assert.False(Game.wrongShaking);
                    Assert.Equal(home, Game.gens.Take(Game.answer.Length).Select(g => g.position.X));
                    Assert.Equal(1, Scene.EffectiveAlpha(Game.genLetters[0]));
                    break;
                }
                case "coins":
                {
                    // The parent narrows the search to the gold icon of the top menu, where the
                    // coins land.
                    SceneObject icon = host.FindBySprite("gold", o => o.parent == Game.topMenuGroup);
                    TapLetters(host, Game.answer).Advance(GameDurations.BeforeCoinsLeave + 0.1f);
                    // The answer's length picks the last coin used. A tenth of a second after the
                    // coins leave, it is still under way with full motion, but already on the icon
                    // and fading in with less.
                    SceneObject last = Game.golds[Game.answer.Length - 1];
                    bool atIcon = Math.Abs(last.position.X - icon.position.X) < 1 && Math.Abs(last.position.Y - icon.position.Y) < 1;
                    Assert.Equal(reduced, atIcon);
                    Assert.Equal(reduced, Scene.EffectiveAlpha(last) < 1);
                    host.Advance(GameDurations.CoinFlight);
                    Assert.Equal(icon.position.X, last.position.X, 1);
                    Assert.Equal(1, Scene.EffectiveAlpha(last));
                    break;
                }
                default:
                {
                    TapLetters(host, Game.answer[..1]);
                    SceneObject letter = Game.genLetters[0];
                    // With full motion the letter grows into its slot, so its scale is not yet 1;
                    // with less it has its full size and only its alpha is still rising.
                    Assert.Equal(reduced, letter.localScaleXY.X == 1);
                    Assert.Equal(reduced, Scene.EffectiveAlpha(letter) < 1);
                    host.Advance(0.4f);
                    Assert.Equal(1, letter.localScaleXY.X, 3);
                    Assert.Equal(1, Scene.EffectiveAlpha(letter));
                    break;
                }
            }
        }, (effect, reduced));
    }

    /// <summary>
    /// The player's choice comes first, then the desktop's wish, then false. A desktop that asks
    /// for less motion loses to a player who chose false, and null on both sides means full motion.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(null, true, true)]
    public void The_desktops_wish_counts_until_the_player_touches_the_switch(bool? desktop, bool? player, bool reduced)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (bool? desktop, bool? player, bool reduced) = c;
            HeadlessHost host = Boot().Advance(GameDurations.MenuOpening);
            // The desktop's answer is swapped in after the boot, so a wish read once at startup
            // would not satisfy the expected values.
            Engine.desktopLook = new FixedDesktopLook(desktop);
            // Null leaves the setting untouched, which is not the same as storing false.
            if (player is bool chosen)
            {
                Pref.setReducedMotion(chosen);
            }
            Assert.Equal(reduced, Motion.reduced);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            Assert.Equal(reduced ? "motionon" : "motionoff", MainMenu.motionButton.RequireComponent<ImageComponent>().sprite?.name);
        }, (desktop, player, reduced));
    }

    [Fact]
    public void The_switch_acts_at_once_wins_over_the_desktop_and_outlives_a_restart()
    {
        string data = Directory.CreateTempSubdirectory("halka-motion-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = Boot(dataDirectory: data, before: () => PrefManager.setPrefInt("firsthelp", 1)).Advance(GameDurations.MenuOpening);
            // The desktop wants full motion in both sessions, so reduced motion can only come from
            // the switch.
            Engine.desktopLook = new FixedDesktopLook(false);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            host.TapOn(MainMenu.motionButton);
            Assert.Equal("motionon", MainMenu.motionButton.RequireComponent<ImageComponent>().sprite?.name);
            // The open panel stands over the play button until it closes itself.
            host.Advance(2 + GameDurations.SettingsFade);
            EnterBoard(host);
            SceneObject first = Game.gens[0];
            float home = first.position.X;
            WrongRow(host).Advance(0.1f);
            Assert.Equal(home, first.position.X);
            Assert.True(Scene.EffectiveAlpha(Game.genLetters[0]) < 1);
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = Boot(dataDirectory: data).Advance(GameDurations.MenuOpening);
            Engine.desktopLook = new FixedDesktopLook(false);
            // Nothing has been tapped in this session, so the value must have been read from the
            // data directory.
            Assert.True(Motion.reduced);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            Assert.Equal("motionon", MainMenu.motionButton.RequireComponent<ImageComponent>().sprite?.name);
            host.TapOn(MainMenu.motionButton);
            Assert.False(Motion.reduced);
        }, data);
    }
}
