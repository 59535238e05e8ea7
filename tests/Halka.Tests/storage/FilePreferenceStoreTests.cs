/*
 * Checks that the preference store keeps texts exactly, survives damaged files and reports failed
 * writes. A store reads its file when constructed, changes values in memory, and is sure to have
 * them on disk only after Save and then Flush, so the tests prove a write by opening a second
 * store on the same directory. xUnit creates a new instance for each test, which gives each one
 * its own temporary directory and log. Engine and PrefManager are static, so Dispose clears the
 * preferences and the hash they were used with.
 */
using Halka.Platform;

namespace Halka.Tests.storage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps them from replacing Engine's
/// static log and preferences under each other.
/// </summary>
[Collection("Engine")]
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("halka-store-").FullName;
    private readonly MemoryLog log = new();

    public FilePreferenceStoreTests()
    {
        Engine.log = log;
    }

    private string file => Path.Combine(directory, FilePreferenceStore.fileName);

    public void Dispose()
    {
        Engine.preferences = null;
        PrefManager.hashValue = -1;
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void Saved_texts_come_back_exactly_and_unsaved_ones_do_not()
    {
        var store = new FilePreferenceStore(directory);
        // Covers characters that a text format has to escape: separators, line ends, quotes,
        // control characters and a surrogate pair. Each text is part of its own key too, so keys
        // meet the same cases.
        string[] awkward = { "", "=", "a=b\\n", "satır\nsonu\r", "\"tırnak\"", "ğüşiöçIİ", "\0\u0011😀" };
        foreach (string text in awkward)
        {
            store.SetString("k" + text, text);
        }
        store.Save();
        store.Flush();
        // These two changes come after the last save. The reread must therefore lack "later" and
        // still hold "k=", the key of the text "=".
        store.SetString("later", "x");
        store.DeleteKey("k=");

        var reread = new FilePreferenceStore(directory);
        Assert.All(awkward, text => Assert.Equal(text, reread.GetString("k" + text, "missing")));
        Assert.False(reread.HasKey("later"));
        Assert.False(File.Exists(file + ".tmp"));
        // Only the owner may read or write the file. The check is skipped on Windows, where
        // GetUnixFileMode is not supported.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    /// <summary>
    /// Texts written as characters into the buffer kept for their key, among texts written whole: each read, and the
    /// file, hold the last write, however long the texts before it were and whatever was read in between.
    /// </summary>
    [Theory]
    [InlineData("chars:abcdefghijklmnopqrstu", "chars:ab", "read", "chars:-c")]
    [InlineData("chars:abc", "read", "chars:abd", "chars:abe")]
    [InlineData("chars:abc", "text:xy", "chars:d")]
    [InlineData("text:xyz", "read", "chars:abc", "read", "text:q")]
    [InlineData("chars:abc", "chars:")]
    public void The_last_write_is_what_every_read_and_the_file_hold(params string[] steps)
    {
        var store = new FilePreferenceStore(directory);
        // Nothing is stored yet, so a row has to begin with a write; a leading "read" would get
        // "missing" and not this empty text.
        string expected = "";
        foreach (string step in steps)
        {
            if (step == "read")
            {
                Assert.Equal(expected, store.GetString("placed", "missing"));
                continue;
            }
            // Takes what follows the first colon: "chars:-c" writes "-c" and "chars:" writes the
            // empty text. In the first row 21 letters are followed by "ab", which fails if the
            // tail of the longer text remains.
            expected = step[(step.IndexOf(':') + 1)..];
            if (step.StartsWith("chars:"))
            {
                store.SetChars("placed", expected.AsSpan());
            }
            else
            {
                store.SetString("placed", expected);
            }
            Assert.Equal(expected, store.GetChars("placed", "missing").ToString());
        }
        // Reads as a string once more, because a string made by an earlier "read" step must not
        // outlive a later write of characters.
        Assert.Equal(expected, store.GetString("placed", "missing"));
        store.Save();
        store.Flush();
        Assert.Equal(expected, new FilePreferenceStore(directory).GetString("placed", "missing"));
        Assert.Equal("missing", store.GetChars("other", "missing").ToString());
    }

    [Fact]
    public void A_burst_of_saves_ends_on_the_disk_as_the_last_one_once_flushed()
    {
        var store = new FilePreferenceStore(directory);
        for (int i = 0; i < 500; i++)
        {
            store.SetString("placed", new string('a', i % 7) + i);
            store.SetString("n" + i % 13, i.ToString());
            store.Save();
        }
        store.Flush();

        var reread = new FilePreferenceStore(directory);
        // The last round is i = 499, and 499 mod 7 is 2, hence two letters before the number.
        Assert.Equal("aa" + 499, reread.GetString("placed", "missing"));
        // The rounds 487 to 499 hit each of the 13 remainders once, so they are the last writers
        // of the "n" keys.
        Assert.All(Enumerable.Range(487, 13), i => Assert.Equal(i.ToString(), reread.GetString("n" + i % 13, "missing")));
        Assert.Empty(log.lines);
    }

    /// <summary>
    /// Cut-off, empty or malformed JSON, a root that is no object, a value that is no string, and
    /// anything after the closing brace: each condemns the whole file, and no part of it is used.
    /// </summary>
    [Theory]
    [InlineData("{\"KDJE\": \"AB")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"KDJE\": 12}")]
    [InlineData("{\"KDJE\": null}")]
    [InlineData("\u0000\u0001\u00ff")]
    [InlineData("{\"KDJE\": {\"A\": \"B\"}}")]
    [InlineData("{\"KDJE\": [\"AB\"]}")]
    [InlineData("{\"KDJE\": \"AB\"} {}")]
    [InlineData("{\"KDJE\": \"AB\",}")]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_with_defaults(string content)
    {
        File.WriteAllText(file, content);

        Engine.preferences = new FilePreferenceStore(directory);
        // Resets the hash along with the store, so that the one used with the former store is not
        // carried over.
        PrefManager.hashValue = -1;
        Assert.Equal(500, Pref.getGold());

        string aside = Assert.Single(Directory.GetFiles(directory, FilePreferenceStore.fileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.lines, l => l.Contains("unreadable") && l.Contains(aside));
        Pref.addGold(1);
        PrefManager.hashValue = -1;
        // Opened with no Flush in between: the new gold must be found all the same, in a fresh
        // file where the damaged one stood.
        Engine.preferences = new FilePreferenceStore(directory);
        Assert.Equal(501, Pref.getGold());
    }

    [Fact]
    public void A_file_edited_by_hand_is_read_as_written()
    {
        // Starts with a byte order mark and mixes line ends, escapes and a repeated key, all of
        // which count as readable. For the repeated key the last value, 7, wins.
        File.WriteAllText(file, "{\n  \"isim\": \"Ay\\u015fe \\\"Kaya\\\"\",\r\n  \"altın\": \"5\", \"altın\": \"7\"\n}\n", new System.Text.UTF8Encoding(true));

        var store = new FilePreferenceStore(directory);

        Assert.Equal("Ayşe \"Kaya\"", store.GetString("isim", "missing"));
        Assert.Equal("7", store.GetString("altın", "missing"));
        Assert.Empty(Directory.GetFiles(directory, FilePreferenceStore.fileName + ".unreadable-*"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(file, "first");
        // Constructing the store is enough to move the damaged file away, which frees the name for
        // the next one.
        _ = new FilePreferenceStore(directory);
        File.WriteAllText(file, "second");
        _ = new FilePreferenceStore(directory);

        var aside = Directory.GetFiles(directory, FilePreferenceStore.fileName + ".unreadable-*").Select(File.ReadAllText);
        // Sorted, because GetFiles promises no order.
        Assert.Equal(new[] { "first", "second" }, aside.Order());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_keeps_the_values()
    {
        // A plain file stands where the directory should be, so nothing can be created beneath it.
        // The failure must reach the log and not the caller, and the value stays in memory.
        string notADirectory = Path.Combine(directory, "plain-file");
        File.WriteAllText(notADirectory, "");
        var store = new FilePreferenceStore(notADirectory);
        store.SetString("a", "b");
        store.Save();
        store.Flush();
        Assert.Equal("b", store.GetString("a", ""));
        Assert.Contains(log.lines, l => l.Contains("cannot save preferences"));
    }
}
