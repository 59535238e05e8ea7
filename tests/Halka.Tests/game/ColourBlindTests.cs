/*
 * Checks that the colour-blind setting changes the tile pictures and letter colours that mark
 * revealed and wrong letters, and the badges for right and wrong. One test sets the palette
 * directly, fills a row wrongly around a revealed letter, and looks at the board both during the
 * flash and after it. The other uses the switch in the settings and then boots a second game on
 * the same data directory, so that setting and revealed letter must both come back from storage.
 * Pictures are compared by sprite name, and colours mostly by how their channels relate.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>"Renk Körü Modu": right and wrong told apart by a shape on their tiles and a blue and orange palette, not by hue alone.</summary>
public sealed class ColourBlindTests
{
    private static string? Sprite(SceneObject o) => o.RequireComponent<ImageComponent>().sprite?.name;

    private static Color Colour(SceneObject o) => o.RequireComponent<LabelComponent>().color;

    /// <summary>A board with one revealed letter and the rest of the row filled wrongly, caught during the wrong answer's flash.</summary>
    private static (int revealed, int wrong) RevealedAndWrong(HeadlessHost host)
    {
        // The hint fills one slot with its right letter and sets that slot's flag in hintLetters,
        // from which the index is read.
        host.TapOn(host.FindBySprite("hint", o => o.GetComponent<UIClick>() != null));
        int revealed = Array.IndexOf(Game.hintLetters, true);
        // The other letters go in backwards around the revealed one: KALEM with L revealed is
        // tapped as M, E, A, K and reads MELAK. The caller needs an answer of at least four
        // different letters, or the reversed rest could be right.
        TapLetters(host, new string(Game.answer.Where((_, i) => i != revealed).Reverse().ToArray()));
        Assert.True(Game.wrongShaking);
        // The slot returned is the first one not revealed. It holds the last of the remaining
        // letters, which is wrong there even when a middle letter lands in its own slot.
        return (revealed, revealed == 0 ? 1 : 0);
    }

    [Theory]
    [InlineData(false, "gen", "gen", "hintgen", "tick", "questionno")]
    [InlineData(true, "hintgenblind", "wronggen", "hintgenblind", "tickblind", "questionnoblind")]
    public void Revealed_letters_wrong_rows_and_the_duels_badges_wear_the_palette_in_force(bool blind, string revealedSlot, string wrongSlot,
        string revealedRing, string tick, string cross)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
            Pref.setColourBlind(c.blind);
            // The setting is written straight to Pref here, without the settings button, so the
            // test asks for the repaint itself.
            Game.paintSigns();
            (int revealed, int wrong) = RevealedAndWrong(host);
            // This must be read before time advances, since the wrong row's picture and colour
            // last only for the flash. The usual palette keeps the plain tile and marks the row by
            // colour alone.
            Assert.Equal(c.wrongSlot, Sprite(Game.gens[wrong]));
            Color flash = Colour(Game.genLetters[wrong]);
            // The test separates orange from red by the share of green. As an example, (1, 0.5, 0)
            // passes and (1, 0, 0) does not, so the result must equal the blind flag.
            Assert.Equal(c.blind, flash.b < flash.r && flash.g > 0.3f * flash.r);
            host.Advance(1f);
            Assert.Equal(c.revealedSlot, Sprite(Game.gens[revealed]));
            Assert.Equal("gen", Sprite(Game.gens[wrong]));
            Assert.Equal(Color.black, Colour(Game.genLetters[wrong]));
            // The revealed letter is marked on the ring as well; selectedLetterTable gives the
            // ring place that belongs to its slot.
            Assert.Equal(c.revealedRing, Sprite(Game.eclipseLetterBacks[Game.selectedLetterTable[revealed]]));
            Color hint = Colour(Game.genLetters[revealed]);
            // Green in the usual palette; blue, far from the wrong answer's orange, in the colour-blind one.
            Assert.Equal(c.blind, hint.b > hint.g && hint.b > hint.r);
            Assert.Equal(c.tick, Sprite(Game.tickImage));
            Assert.Equal(c.cross, Sprite(Game.crossImage));
            Assert.Equal(c.blind ? "questionyesblind" : "questionyes", Sprite(Game.onlineTickImage));
            if (c.blind)
            {
                // Told apart by the marked tiles themselves, whatever colours a player sees.
                Assert.NotEqual(c.revealedSlot, c.wrongSlot);
            }
        }, (blind, revealedSlot, wrongSlot, revealedRing, tick, cross));
    }

    [Fact]
    public void The_switch_repaints_a_waiting_board_at_once_and_outlives_a_restart()
    {
        // Both games below share this directory, which is the only thing carried from the first to
        // the second.
        string data = Directory.CreateTempSubdirectory("halka-colour-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            // Boot is used because AtPuzzle takes no data directory.
            HeadlessHost host = EnterBoard(Boot(dataDirectory: data, before: () => PrefManager.setPrefInt("firsthelp", 1)));
            host.TapOn(host.FindBySprite("hint", o => o.GetComponent<UIClick>() != null));
            int revealed = Array.IndexOf(Game.hintLetters, true);
            Game.onBack();
            host.Advance(GameDurations.BoardFadeOut + GameDurations.MenuOpening);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            host.TapOn(MainMenu.colourBlindButton);
            Assert.Equal("colourblindon", Sprite(MainMenu.colourBlindButton));
            // The board is still behind the menu and has not been entered again, so the switch
            // itself must have repainted it.
            Assert.Equal("hintgenblind", Sprite(Game.gens[revealed]));
            Assert.Equal(Signs.HintBlue, Colour(Game.genLetters[revealed]));
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            // Nothing is written before this boot, so the palette and the revealed letter can come
            // only from what the first game stored.
            HeadlessHost host = EnterBoard(Boot(dataDirectory: data));
            int revealed = Array.IndexOf(Game.hintLetters, true);
            // IndexOf gives -1 when no letter is marked as revealed, so this fails clearly before
            // the index is used.
            Assert.True(revealed >= 0);
            Assert.Equal("hintgenblind", Sprite(Game.gens[revealed]));
            Assert.Equal(Signs.HintBlue, Colour(Game.genLetters[revealed]));
            Assert.Equal("tickblind", Sprite(Game.tickImage));
            Assert.Equal("colourblindon", Sprite(MainMenu.colourBlindButton));
        }, data);
    }
}
