/*
 * Exercises `Pref` and `PrefManager` against a real preferences file, from first run through
 * restarts to damaged content. A per-install hash is created on first use and kept in the file
 * under `HASH_KEY`; key names are scrambled with it, and integers are stored as texts that
 * `Misc.DecodeID` turns back. Every test owns a new `PrefsOnDisk`, whose `Restart` drops both the
 * store and the cached hash, so later reads must come from the file. The store and the hash are
 * static, which is why the class joins the "Engine" collection and doesn't run in parallel with
 * its other members.
 */
using System.Text.RegularExpressions;

namespace Halka.Tests.storage;

[Collection("Engine")]
public sealed class PrefManagerTests : IDisposable
{
    private static readonly string[] IntegerKeys =
        { "puzzle", "gold", "sound", "music", "userid", "howmanyletters", "hintcount", "firsthelp", "likeapp", "facehelp", "faceshow", "faceshared", "lastnottime" };
    private static readonly string[] TextKeys = { "confirmation", "username", "letters", "hints" };

    private readonly PrefsOnDisk prefs = new();

    public void Dispose() => prefs.Dispose();

    [Fact]
    public void First_run_creates_the_hash_and_gives_the_defaults()
    {
        // Opening the store writes nothing; the getter on the next line is what brings the file
        // into being, because it needs the hash to scramble its key.
        Assert.False(File.Exists(prefs.PreferencesFile));
        Assert.Equal(500, Pref.getGold());
        var stored = prefs.Stored();
        Assert.Equal(new[] { PrefManager.HASH_KEY }, stored.Keys);
        int hash = Misc.DecodeID(stored[PrefManager.HASH_KEY]);
        Assert.InRange(hash, CodecConstants.INSTALL_HASH_MIN, CodecConstants.INSTALL_HASH_MAX);
        Assert.Equal(hash, PrefManager.getHash());

        Assert.True(Pref.getSound());
        Assert.True(Pref.getMusic());
        Assert.Equal(0, Pref.getUserID());
        Assert.Equal(0, Pref.getCurrentPuzzle());
        Assert.Equal("", Pref.getUserName());
        Assert.Equal("", Pref.getUserConfirmation());
        Assert.Equal(7, PrefManager.getPrefInt("hintcount", 7));
        Assert.Equal("00000000000000000000", PrefManager.getPrefString("hints", "00000000000000000000"));
        // The hash is still the sole entry after all these reads: a default is handed back to the
        // caller but not stored.
        Assert.Single(prefs.Stored());
    }

    [Fact]
    public void Every_setting_survives_a_restart_under_the_same_hash()
    {
        Pref.setCurrentPuzzle(1092);
        // Nothing is stored for gold yet, so the sum starts from the default: 500 - 100 = 400 is
        // what the restart must give back.
        Pref.addGold(-100);
        Pref.setSound(false);
        Pref.setMusic(true);
        Pref.setUserID(48_213);
        Pref.setUserConfirmation("K7Q2-ŞĞ");
        Pref.setUserName("Çiğdem \"Işık\" = 1");
        PrefManager.setPrefString("letters", "AYŞEĞ İ\nX");
        int hash = PrefManager.getHash();

        prefs.Restart();

        Assert.Equal(1092, Pref.getCurrentPuzzle());
        Assert.Equal(400, Pref.getGold());
        Assert.False(Pref.getSound());
        Assert.True(Pref.getMusic());
        Assert.Equal(48_213, Pref.getUserID());
        Assert.Equal("K7Q2-ŞĞ", Pref.getUserConfirmation());
        Assert.Equal("Çiğdem \"Işık\" = 1", Pref.getUserName());
        Assert.Equal("AYŞEĞ İ\nX", PrefManager.getPrefString("letters", ""));
        Assert.Equal(hash, PrefManager.getHash());
    }

    [Fact]
    public void Writing_one_integer_again_stores_a_new_text_that_reads_back_the_same()
    {
        // Scrambling a name with the same hash has to give the same text each time, otherwise
        // neither this lookup nor a later run would find the entry.
        string key = Misc.encodeString("gold", PrefManager.getHash());
        var texts = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            PrefManager.setPrefInt("gold", 777);
            texts.Add(prefs.Stored()[key]);
            // Without the restart the read could be answered from memory and would say nothing
            // about the stored text.
            prefs.Restart();
            Assert.Equal(777, Pref.getGold());
        }
        Assert.All(texts, t => Assert.Equal(777, Misc.DecodeID(t)));
        // Two different texts among the five are enough, since a varying encoding may still repeat
        // itself now and then.
        Assert.True(texts.Distinct().Count() > 1, "five writes of 777 all stored the same text");
    }

    [Fact]
    public void The_file_shows_no_key_name_but_AKJU_and_no_decimal_integer()
    {
        int n = 1000;
        foreach (string key in IntegerKeys)
        {
            PrefManager.setPrefInt(key, n++);
        }
        foreach (string key in TextKeys)
        {
            PrefManager.setPrefString(key, "ÇAĞLA");
        }
        string file = File.ReadAllText(prefs.PreferencesFile);
        var stored = prefs.Stored();

        // 13 integer keys, 4 text keys and the hash make 18 entries; a smaller count would mean
        // that two scrambled names had collided.
        Assert.Equal(IntegerKeys.Length + TextKeys.Length + 1, stored.Count);
        Assert.All(IntegerKeys.Concat(TextKeys), name => Assert.DoesNotContain(name, file, StringComparison.Ordinal));
        Assert.DoesNotMatch(new Regex(@"\d"), file);
        Assert.All(stored.Keys.Where(k => k != PrefManager.HASH_KEY), k => Assert.Matches("^[A-Y]+$", k));
    }

    [Fact]
    public void Switches_toggle_and_anything_but_one_counts_as_off()
    {
        // Sound is on by default, so the first toggle on an empty store switches it off.
        Assert.False(Pref.toggleSound());
        Assert.True(Pref.toggleSound());
        // The fallback of -5 could not pass for a stored 1, so this shows that the toggle really
        // wrote its value.
        Assert.Equal(1, PrefManager.getPrefInt("sound", -5));
        Assert.False(Pref.toggleMusic());
        Assert.False(Pref.getMusic());

        PrefManager.setPrefInt("sound", 2);
        Assert.False(Pref.getSound());
        string soundKey = Misc.encodeString("sound", PrefManager.getHash());
        // `EditFile` restarts the store, yet `soundKey` stays valid because the hash is read back
        // unchanged from the file.
        prefs.EditFile(s => s[soundKey] = "not an id");
        Assert.False(Pref.getSound());
    }

    [Fact]
    public void A_damaged_integer_reads_as_minus_one_until_it_is_written_again()
    {
        Pref.addGold(250);
        string goldKey = Misc.encodeString("gold", PrefManager.getHash());
        // 500 + 250 written as "MBNQOS" would read back; one letter changed no longer does.
        prefs.EditFile(s => s[goldKey] = "MBNQOT");
        Assert.Equal(-1, Pref.getGold());
        // The addition starts from the -1 that the damaged text reads as, not from the lost 750:
        // -1 + 101 = 100. The write replaces the damaged text, so the entry is readable again.
        Pref.addGold(101);
        Assert.Equal(100, Pref.getGold());
    }

    [Fact]
    public void A_damaged_hash_hides_the_old_settings_but_new_writes_read_back_until_it_is_repaired()
    {
        Pref.addGold(400);
        Pref.setUserName("Deniz");
        prefs.EditFile(s => s[PrefManager.HASH_KEY] = "bozuk");

        Assert.Equal(-1, PrefManager.getHash());
        // Names are now scrambled with -1, so the lookup misses the 900 stored under the former
        // hash and falls back to the default.
        Assert.Equal(500, Pref.getGold());
        Assert.Equal("", Pref.getUserName());

        // 500 - 100 = 400 is written under the name scrambled with -1. The restart reads -1 from
        // the damaged hash again, so the same name is found.
        Pref.addGold(-100);
        Pref.setUserName("Ece");
        prefs.Restart();
        Assert.Equal(400, Pref.getGold());
        Assert.Equal("Ece", Pref.getUserName());
        Assert.Equal(-1, PrefManager.hashValue);
        // The damaged text is left in place and no new hash is drawn over it. A new one would
        // change the scrambled names and hide what was written meanwhile.
        Assert.Equal("bozuk", prefs.Stored()[PrefManager.HASH_KEY]);
    }

    [Fact]
    public void Raw_keys_are_stored_unscrambled()
    {
        PrefManager.saveKey("plain", "değer");
        prefs.Restart();
        Assert.Equal("değer", prefs.Stored()["plain"]);
        // The value is read from the store directly, since `PrefManager.getPrefString` would
        // scramble the name and look elsewhere.
        Assert.Equal("değer", Halka.Platform.Engine.OpenPreferences().GetString("plain", ""));
    }
}
