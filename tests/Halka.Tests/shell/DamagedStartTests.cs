/*
 * Starts the game with one kind of damage at a time, plays a round and checks that the gold and
 * the log come out as expected. The Damage rows choose the case, the switch prepares a data folder
 * or a content copy for it, and the steps after Boot are the same for all of them.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.shell;

/// <summary>
/// The game starts and plays with damage a maintainer can meet: a damaged settings file, a missing sprite or clip, a
/// data folder that is no folder. Each leaves a log line that names what is wrong.
/// </summary>
public sealed class DamagedStartTests
{
    /// <summary>
    /// The second value is a fragment that some line of the host's log must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "settings", "preferences" },
        { "sprite", "missing sprite textures/offline" },
        { "clip", "missing sound clip sound/music" },
        { "data folder", "cannot save preferences" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_plays_and_logs_what_is_wrong(string damage, string logged)
    {
        // The body must be static, so the two strings go in as a tuple argument instead of being
        // captured.
        HeadlessHost.InFreshGame(static c =>
        {
            (string what, string expected) = c;
            string data = Directory.CreateTempSubdirectory("halka-damage-").FullName;
            string content = ContentStore.defaultRoot;
            switch (what)
            {
                case "settings":
                    // The JSON breaks off inside a key. The 900 in it must not count: the gold at
                    // the end is the same 505 as in the other cases.
                    File.WriteAllText(Path.Combine(data, FilePreferenceStore.fileName), "{\"gold\": 900, \"level");
                    break;
                case "sprite":
                    content = ContentWithout(Path.Combine("textures", "offline.png"));
                    break;
                case "clip":
                    content = ContentWithout(Path.Combine("sound", "music.wav"));
                    break;
                default:
                    // The path now names an existing file, so nothing can be saved beneath it.
                    data = Path.Combine(data, "a file");
                    File.WriteAllText(data, "");
                    break;
            }

            // Content is swapped before the start because sprites are already read ahead of the
            // first frame.
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, dataDirectory: data, beforeStart: _ => Engine.content = new ContentStore(content));
            host.Advance(3);
            host.TapAtVirtual(500, 360);
            host.Advance(1.6f);
            Assert.True(Game.gameGroup.activeInHierarchy, "the board did not open");
            host.Scene.Enqueue(new InputEvent(InputKind.Key, default, key: "Enter"));
            host.Advance(0.5f);
            BoardSession.TapLetters(host, "HOROZ");
            host.Advance(5);

            Assert.Equal(505, PrefManager.getPrefInt("gold", 0));
            Assert.Contains(host.Log.lines, line => line.Contains(expected));
        }, (damage, logged));
    }

    /// <summary>
    /// Works on a full temporary copy, so the content shared with other tests keeps its files.
    /// </summary>
    private static string ContentWithout(string file)
    {
        string copy = Directory.CreateTempSubdirectory("halka-content-").FullName;
        foreach (string path in Directory.EnumerateFiles(ContentStore.defaultRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(ContentStore.defaultRoot, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        // File.Delete does not complain about a missing file, so a misspelt name would surface
        // later, as a log line that never came.
        File.Delete(Path.Combine(copy, file));
        return copy;
    }
}
