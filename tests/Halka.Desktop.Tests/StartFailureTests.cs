/*
 * Damages the puzzle resource in a copy of the game, runs that copy and checks how it gives up.
 * The first text of each Damage row picks the switch branch, and the second must appear both in
 * the error output and in the log.
 */
using Halka;

namespace Halka.Desktop.Tests;

/// <summary>A damaged puzzle bank stops the game at start with a message that names the resource and the line, not a trace.</summary>
public sealed class StartFailureTests
{
    public static TheoryData<string, string> Damage => new()
    {
        { "missing", "\"aaa\" is missing" },
        { "short", "line 11 is missing" },
        { "empty line", "line 7 decodes to fewer than two characters" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task The_game_refuses_to_start_and_says_why(string damage, string expected)
    {
        string game = DesktopRun.CopyOfGame();
        string resource = Path.Combine(Path.GetDirectoryName(game)!, "Content", "aaa");
        string good = Misc.newEncodeStr("Soru.x");
        // A name without a case of its own, here "empty line", takes the default branch.
        switch (damage)
        {
            case "missing":
                File.Delete(resource);
                break;
            case "short":
                File.WriteAllText(resource, string.Join('\n', Enumerable.Repeat(good, 10)));
                break;
            default:
                string[] lines = Enumerable.Repeat(good, Puzzles.PUZZLE_COUNT * 2).ToArray();
                lines[6] = Misc.newEncodeStr("x");
                File.WriteAllText(resource, string.Join('\n', lines));
                break;
        }
        string data = Directory.CreateTempSubdirectory("halka-data-").FullName;

        var (code, _, errors) = await DesktopRun.RunAtAsync(game, "--data-dir", data, "--screenshot", Path.Combine(data, "x.png"), "--seconds", "1");

        Assert.Equal(3, code);
        Assert.Contains("halka: cannot start", errors);
        Assert.Contains(expected, errors);
        // Frames of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", errors);
        Assert.Contains(expected, File.ReadAllText(Path.Combine(data, "halka.log")));
        Directory.Delete(Path.GetDirectoryName(game)!, recursive: true);
    }
}
