/*
 * Gives ReminderStore a file written out by hand and checks it in both directions: the values it
 * reads, then the keys in the file after an update.
 */
using Halka.Desktop;
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>The reminder file outlives builds of the game: a file an earlier build wrote reads, and is written back with the same keys.</summary>
public sealed class ReminderFileTests : IDisposable
{
    /// <summary>
    /// The literal fixes the file's format. When a key is renamed in the code, this text must stay
    /// as it is, because the test is there to catch that change.
    /// </summary>
    private const string WrittenBefore = """
        {"nextId":3,"reminders":[
          {"id":1,"channel":"channel_id","title":"","text":"Tıklayın ve 200 Altın Kazanın!","fireTime":"2031-03-30T02:30:00+03:00","shown":true},
          {"id":2,"channel":"other","title":"Başlık","text":"ikinci","fireTime":"2031-03-31T02:30:00+03:00","shown":false}]}
        """;

    private readonly string data = Directory.CreateTempSubdirectory("halka-reminders-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_file_of_an_earlier_build_reads_and_keeps_its_keys_when_written_back()
    {
        string file = Path.Combine(data, ReminderStore.FileName);
        File.WriteAllText(file, WrittenBefore);
        var store = new ReminderStore(data, log);

        ReminderBook book = store.Read();
        Assert.Equal(3, book.NextId);
        // DateTimeOffset equality compares the moment, not the offset, so 02:30 at +03:00 would
        // also equal 23:30 UTC of the day before.
        Assert.Equal(
            [(1, "channel_id", "", true, new DateTimeOffset(2031, 3, 30, 2, 30, 0, TimeSpan.FromHours(3))), (2, "other", "Başlık", false, new DateTimeOffset(2031, 3, 31, 2, 30, 0, TimeSpan.FromHours(3)))],
            book.Reminders.Select(r => (r.Id, r.Channel, r.Title, r.Shown, r.FireTime)));
        Assert.Empty(log.lines);

        // The callback returns a value and changes nothing in the book, so the reminders should
        // come through the update untouched.
        store.Update(b => b.NextId);
        string written = File.ReadAllText(file);
        foreach (string key in new[] { "nextId", "reminders", "id", "channel", "title", "text", "fireTime", "shown" })
        {
            Assert.Contains($"\"{key}\":", written);
        }
        // Read through a new store, so the count comes from the file.
        Assert.Equal(2, new ReminderStore(data, log).Read().Reminders.Count);
    }
}
