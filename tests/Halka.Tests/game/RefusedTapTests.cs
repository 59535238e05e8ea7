/*
 * Boots the game headlessly, brings the board to a puzzle and taps buttons or letters that cannot
 * succeed, then reads back what the player would see and pay. The refusals compare slots, ring
 * positions, gold and the hint count before and after the tap, while the video and wrong-answer
 * tests follow one tap through its effects in time order. Game state is static, so each test runs
 * inside InFreshGame and reaches its puzzle through AtPuzzle. Time passes only through Advance,
 * which makes the order of taps, waits and assertions part of each test.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.shell;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>Every tap on the board gets an answer: a refusal says why, and a wrong answer is shown as wrong.</summary>
public sealed class RefusedTapTests
{
    private static SceneObject Button(HeadlessHost host, string sprite) =>
        host.FindBySprite(sprite, o => o.GetComponent<UIClick>() != null);

    /// <summary>A puzzle of distinct letters, its slots filled with a wrong order of them.</summary>
    private static HeadlessHost FilledWrong(HeadlessHost host)
    {
        // Moves the first letter to the end, so ABCD is tapped as BCDA. With distinct letters
        // every slot is then wrong; callers must pick such a puzzle first.
        TapLetters(host, Game.answer[1..] + Game.answer[0]);
        // An inactive selectEclipse shows that the full row was not taken as a solve.
        Assert.False(Game.selectEclipse.activeSelf);
        return host;
    }

    /// <summary>
    /// The first two rows are short of gold. The two filled rows have 500 gold but no empty slot,
    /// and the second of them has a video ready to prove that it still is not played.
    /// </summary>
    [Theory]
    [InlineData("hint", 99, false, false, Game.NOT_ENOUGH_GOLD)]
    [InlineData("shuffle", 19, false, false, Game.NOT_ENOUGH_GOLD)]
    [InlineData("hint", 500, true, false, Game.NOTHING_TO_REVEAL)]
    [InlineData("video", 500, true, true, Game.NOTHING_TO_REVEAL)]
    [InlineData("video", 500, false, false, "Video Yok\nLütfen Daha Sonra Tekrar Deneyiniz")]
    public void A_refused_tap_says_why_and_costs_nothing(string button, int gold, bool filled, bool videoReady, string said)
    {
        // A static lambda cannot capture the theory's parameters, so they travel in as one tuple.
        HeadlessHost.InFreshGame(static c =>
        {
            HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
            var video = new ScriptedVideo { Ready = c.videoReady };
            Engine.rewardedVideo = video;
            PrefManager.setPrefInt("gold", c.gold);
            if (c.filled)
            {
                FilledWrong(host);
            }
            // The snapshot is taken after any filling and before the tap, so only the refused tap
            // can make a difference.
            string slots = Slots();
            string ring = string.Join(",", Game.eclipseLetterBacks.Select(b => b.position));
            host.TapOn(Button(host, c.button)).Advance(GameDurations.MessageOpen);
            Assert.Equal(c.said, MessageText);
            Assert.Equal(c.gold, Pref.getGold());
            Assert.Equal(0, video.Shows);
            // Waits out a whole shuffle, since letters that had wrongly begun to move might still
            // look unmoved right after the tap.
            host.Advance(GameDurations.Shuffle);
            Assert.Equal(slots, Slots());
            Assert.Equal(ring, string.Join(",", Game.eclipseLetterBacks.Select(b => b.position)));
            Assert.Equal(0, PrefManager.getPrefInt("hintcount", 0));
            host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
            Assert.Null(MessageText);
        }, (button, gold, filled, videoReady, said));
    }

    [Fact]
    public void The_gift_with_a_slot_to_reveal_plays_the_video_and_reveals_a_letter() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        var video = new ScriptedVideo { Ready = true };
        Engine.rewardedVideo = video;
        host.Advance(GameDurations.FirstAdRequest);
        // Leaves just the last slot empty, so the reveal has a single place to go and must
        // complete the answer.
        TapLetters(host, Game.answer[..^1]);
        host.TapOn(Button(host, "video"));
        // Counted before Reward is called: the tap only shows the video, and the letter comes with
        // the reward.
        Assert.Equal(1, video.Shows);
        video.Reward();
        Assert.True(Game.hintLetters[Game.answer.Length - 1]);
        Assert.Equal(Game.answer, Slots());
    });

    [Fact]
    public void A_wrong_answer_shakes_the_row_flashes_it_red_sounds_and_stays_for_the_eraser() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        host.TapOn(Button(host, "hint"));
        // Resting positions are noted before the wrong answer, because the shake starts with its
        // last letter.
        float[] home = Game.gens.Take(Game.answer.Length).Select(g => g.position.X).ToArray();
        int Played() => (Init.wrongSound.voice as SilentVoice)?.playCount ?? 0;
        int revealed = Array.IndexOf(Game.hintLetters, true);
        // The hinted letter already holds its slot, so it is left out and the rest reversed. For
        // ABCD with A revealed, DCB is tapped and the row reads ADCB.
        string wrong = new(Game.answer.Where((_, i) => i != revealed).Reverse().ToArray());
        TapLetters(host, wrong);
        string spelled = Slots();
        Assert.NotEqual(Game.answer, spelled);
        Assert.Equal(1, Played());
        Assert.True(Game.wrongShaking);
        Assert.All(Enumerable.Range(0, Game.answer.Length),
            i => Assert.Equal(new Color(0.85f, 0.1f, 0.1f, 1), Game.genLetters[i].RequireComponent<LabelComponent>().color));
        host.Advance(0.1f);
        Assert.Contains(Enumerable.Range(0, home.Length), i => Game.gens[i].position.X != home[i]);

        // After the shake the positions must match exactly, so no offset may be left behind, and
        // the wrong letters must still stand.
        host.Advance(1f);
        Assert.False(Game.wrongShaking);
        Assert.Equal(home, Game.gens.Take(Game.answer.Length).Select(g => g.position.X));
        Assert.Equal(spelled, Slots());
        for (int i = 0; i < Game.answer.Length; i++)
        {
            Color expected = i == revealed ? new Color(0, 0.5f, 0, 1) : Color.black;
            Assert.Equal(expected, Game.genLetters[i].RequireComponent<LabelComponent>().color);
        }
        Assert.False(Game.selectEclipse.activeSelf);

        host.TapOn(Button(host, "eraser"));
        Assert.Equal(1, Slots().Count(c => c == '_'));
        // Still one play: taking a letter back must not judge the row again.
        Assert.Equal(1, Played());
    });

    [Fact]
    public void Without_sound_a_wrong_answer_is_silent() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(answer => answer.Distinct().Count() == answer.Length && answer.Length >= 4);
        Pref.setSound(false);
        FilledWrong(host);
        Assert.True(Game.wrongShaking);
        // The shake above proves that the answer was judged wrong, so a count of zero means
        // silence and not a missed check.
        Assert.Equal(0, (Init.wrongSound.voice as SilentVoice)?.playCount ?? 0);
    });
}
