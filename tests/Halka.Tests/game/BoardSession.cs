using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.game;

/// <summary>
/// A player's session on the board, for tests that run inside <see cref="HeadlessHost.InFreshGame"/>: boot, tap play,
/// tap or type letters, wait. Every tap goes through the real hit-testing at the widget's centre.
/// </summary>
public static class BoardSession
{

    /// <summary>Boots the game and waits for the build; <paramref name="before"/> may write settings first.</summary>
    public static HeadlessHost Boot(int width = 1080, int height = 1920, string? dataDirectory = null, Action? before = null)
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, width, height, dataDirectory, _ => before?.Invoke());
        host.Advance(GameDurations.Build);
        return host;
    }

    /// <summary>Boots with the first-time help already confirmed and the progress at <paramref name="puzzle"/>, then enters the board.</summary>
    public static HeadlessHost AtPuzzle(int puzzle, int gold = 500, int width = 1080, int height = 1920)
    {
        HeadlessHost host = Boot(width, height, before: () =>
        {
            PrefManager.setPrefInt("firsthelp", 1);
            Pref.setCurrentPuzzle(puzzle);
            PrefManager.setPrefInt("gold", gold);
        });
        return EnterBoard(host);
    }

    /// <summary>Like <see cref="AtPuzzle(int, int, int, int)"/>, at the first puzzle of the bank whose upper-case answer matches.</summary>
    public static HeadlessHost AtPuzzle(Func<string, bool> answer)
    {
        HeadlessHost host = Boot(before: () =>
        {
            Puzzles.init();
            PrefManager.setPrefInt("firsthelp", 1);
            Pref.setCurrentPuzzle(FirstPuzzle(answer));
        });
        return EnterBoard(host);
    }

    /// <summary>Taps the menu's play button and waits until the board has faded in.</summary>
    public static HeadlessHost EnterBoard(HeadlessHost host)
    {
        host.TapOn(host.FindBySprite("offline"));
        return host.Advance(GameDurations.BoardFadeIn);
    }

    /// <summary>Taps, for each letter, the first free ring place that holds it.</summary>
    public static HeadlessHost TapLetters(HeadlessHost host, string letters)
    {
        foreach (char c in letters)
        {
            int place = Game.freePlaceOf(c);
            Assert.True(place >= 0, $"no free '{c}' on the ring {RingText()}");
            host.TapOn(Game.eclipseLetterSelects[place]);
        }
        return host;
    }

    public static HeadlessHost Type(HeadlessHost host, string text)
    {
        foreach (char c in text)
        {
            host.Scene.Enqueue(new InputEvent(InputKind.Text, default, c));
        }
        return host.Step();
    }

    public static HeadlessHost Key(HeadlessHost host, string key)
    {
        host.Scene.Enqueue(new InputEvent(InputKind.Key, default, key: key));
        return host.Step();
    }

    /// <summary>The letters standing in the answer slots, empty slots as '_'.</summary>
    public static string Slots()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Game.answer.Length; i++)
        {
            text.Append(Game.genLetters[i].activeSelf ? Positioner.getText(Game.genLetters[i]) : "_");
        }
        return text.ToString();
    }

    /// <summary>The ring's letters by place.</summary>
    public static string RingText() => new(Game.puzzleLetters, 0, Game.howmanyLettersInEclips);

    public static string? MessageText => UIMessage.isShown ? Positioner.getText(UIMessage.infoText) : null;

    /// <summary>The answer as a player types it on a Turkish keyboard: lower case by the Turkish rules (İ as i, I as ı).</summary>
    public static string TurkishLower(string upper) =>
        new(upper.Select(c => c switch { 'İ' => 'i', 'I' => 'ı', _ => char.ToLowerInvariant(c) }).ToArray());

    /// <summary>The first puzzle index whose answer satisfies <paramref name="match"/>.</summary>
    public static int FirstPuzzle(Func<string, bool> match)
    {
        for (int i = 0; i < Game.puzzleCount; i++)
        {
            if (match(Misc.getTurkishUpper(Puzzles.puzzles[i, 1])))
            {
                return i;
            }
        }
        throw new InvalidOperationException("no such puzzle in the bank");
    }
}
