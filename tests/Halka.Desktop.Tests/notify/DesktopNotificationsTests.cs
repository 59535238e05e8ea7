/*
 * Runs DesktopNotifications and ReminderStore over a real file in a temporary data folder.
 * Service() and Stored() each build a new store on that folder, so whatever one test step writes
 * and a later one reads has passed through the file, which is how a test plays several runs of the
 * game. xUnit makes a new instance of the class for each test case, so a case starts with an empty
 * folder and an empty log, and Dispose removes the folder. The damage cases must write their file
 * before the first store call, since that call is the one expected to find it.
 */
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>The reminders the game schedules outlive the run in the data folder; a damaged file costs them, not the game.</summary>
public sealed class DesktopNotificationsTests : IDisposable
{
    /// <summary>The desktop's own wall clock, as the game's reminders are set against it.</summary>
    private static readonly IClock Clock = new SystemClock();

    private readonly string data = Directory.CreateTempSubdirectory("halka-reminders-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Two calls share nothing in memory, only the folder and the log. openedFrom is the id of the
    /// reminder that opened the run, null for an ordinary start.
    /// </summary>
    private DesktopNotifications Service(int? openedFrom = null) => new(new ReminderStore(data, log), openedFrom);

    private ReminderBook Stored() => new ReminderStore(data, log).Read();

    [Fact]
    public void Scheduled_reminders_are_kept_for_the_next_run_with_their_text_and_local_fire_time()
    {
        var fireTime = new DateTime(2031, 3, 30, 2, 30, 0, DateTimeKind.Local);
        int first = Service().Send("channel_id", "", "Tıklayın ve 200 Altın Kazanın!", fireTime);
        // Sent through a second service, so an id above the first one can come only from what the
        // file kept.
        int second = Service().Send("other", "Başlık", "ikinci", fireTime.AddDays(1));

        Reminder[] kept = Stored().Reminders.ToArray();
        Assert.Equal(2, kept.Length);
        Assert.Equal((first, "channel_id", "", "Tıklayın ve 200 Altın Kazanın!", false),
            (kept[0].Id, kept[0].Channel, kept[0].Title, kept[0].Text, kept[0].Shown));
        // Compared through LocalDateTime because the reminder is set by the wall clock; the stored
        // offset itself is not checked.
        Assert.Equal(fireTime, kept[0].FireTime.LocalDateTime);
        Assert.Equal(("Başlık", "ikinci", fireTime.AddDays(1)), (kept[1].Title, kept[1].Text, kept[1].FireTime.LocalDateTime));
        Assert.True(second > first);
        Assert.Contains("Tıklayın", File.ReadAllText(Path.Combine(data, ReminderStore.FileName)));
    }

    [Fact]
    public void Cancelling_forgets_every_reminder_and_ids_keep_rising_across_runs()
    {
        DesktopNotifications service = Service();
        int a = service.Send("channel_id", "", "a", Clock.now.AddDays(1));
        int b = service.Send("channel_id", "", "b", Clock.now.AddDays(1));
        service.CancelAll();
        Assert.Empty(Stored().Reminders);

        // The list is empty now, so the next id cannot be worked out from the reminders left in
        // it: the counter has to survive the cancelling. If a and b were 1 and 2, c must be 3 or
        // more.
        DesktopNotifications nextRun = Service();
        // Cancelling an already empty list must not start the counter again either.
        nextRun.CancelAll();
        int c = nextRun.Send("channel_id", "", "c", Clock.now.AddDays(1));

        Assert.True(a < b && b < c, $"ids {a}, {b}, {c}");
        Assert.Equal([c], Stored().Reminders.Select(r => r.Id));
        Assert.Empty(log.lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public void The_run_knows_the_reminder_it_was_opened_from_even_after_the_reminders_are_cancelled(int? openedFrom)
    {
        DesktopNotifications service = Service(openedFrom);
        service.CancelAll();
        service.Send("channel_id", "", "x", Clock.now.AddDays(1));
        // The answer has to stay what the constructor was given: cancelling must not clear the 7,
        // and the new reminder's id must not take the place of null.
        Assert.Equal(openedFrom, service.LastOpenedId());
    }

    /// <summary>
    /// Each row is a label, used only in a failure message, and the file's content. The last rows
    /// parse as JSON but break a rule of the book: ids are unique, nextId lies above them (id 5
    /// with nextId 2 does not fit), and each reminder has a readable time.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "not json", "{\"nextId\": 3, \"remind" },
        { "not an object", "[1, 2]" },
        { "no list", "{\"nextId\": 3, \"reminders\": null}" },
        { "no text", "{\"nextId\": 3, \"reminders\": [{\"id\": 1, \"channel\": \"c\", \"title\": \"\", \"fireTime\": \"2030-01-01T00:00:00+03:00\", \"shown\": false}]}" },
        { "id repeated", "{\"nextId\": 3, \"reminders\": [" + Entry(1) + "," + Entry(1) + "]}" },
        { "id beyond the next", "{\"nextId\": 2, \"reminders\": [" + Entry(5) + "]}" },
        { "no time", "{\"nextId\": 3, \"reminders\": [" + Entry(1).Replace(", \"fireTime\": \"2030-01-01T00:00:00+03:00\"", "") + "]}" },
        { "bad time", "{\"nextId\": 3, \"reminders\": [" + Entry(1).Replace("2030-01-01T00:00:00+03:00", "yarın") + "]}" },
    };

    /// <summary>
    /// One sound reminder as JSON. Two damage rows cut or replace its fireTime by exact text, so a
    /// change of spacing or date here must be made there too, or Replace finds nothing and the row
    /// is no longer damaged.
    /// </summary>
    private static string Entry(int id) =>
        $"{{\"id\": {id}, \"channel\": \"c\", \"title\": \"\", \"text\": \"t\", \"fireTime\": \"2030-01-01T00:00:00+03:00\", \"shown\": false}}";

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_logged_in_one_line_set_aside_and_read_as_empty(string damage, string content)
    {
        string file = Path.Combine(data, ReminderStore.FileName);
        File.WriteAllText(file, content);

        DesktopNotifications service = Service();
        int id = service.Send("channel_id", "", "yeni", Clock.now.AddDays(1));

        // Nothing is salvaged from the damaged file, not even an entry that is sound by itself.
        Assert.Equal([("yeni", id)], Stored().Reminders.Select(r => (r.Text, r.Id)));
        string line = Assert.Single(log.lines);
        Assert.Contains(file, line);
        Assert.True(line.Contains("unreadable"), $"{damage}: {line}");
        Assert.DoesNotContain('\n', line);
        // Exactly one copy: the Send above replaced the damaged file, so the read in Stored()
        // finds a sound one and sets nothing aside.
        string aside = Assert.Single(Directory.GetFiles(data, ReminderStore.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_sound_file_is_kept_as_written_by_an_earlier_run()
    {
        string file = Path.Combine(data, ReminderStore.FileName);
        File.WriteAllText(file, "{\"nextId\": 9, \"reminders\": [" + Entry(8) + "]}");

        int id = Service().Send("channel_id", "", "yeni", Clock.now.AddDays(1));

        // The new reminder takes the file's nextId as it stands, and the old entry 8 stays beside
        // it.
        Assert.Equal(9, id);
        Assert.Equal([8, 9], Stored().Reminders.Select(r => r.Id));
        Assert.Empty(log.lines);
    }

    [Fact]
    public async Task Two_runs_scheduling_at_once_lose_no_reminder_and_share_no_id()
    {
        // The game and a --notify-due run each hold a store of their own over the same file.
        int[] Schedule(string run) => Enumerable.Range(0, 10).Select(n => Service().Send("channel_id", "", $"{run} {n}", Clock.now)).ToArray();
        Task<int[]> game = Task.Run(() => Schedule("game"));
        Task<int[]> due = Task.Run(() => Schedule("due"));
        int[] ids = (await game).Concat(await due).ToArray();

        // Ten ids from each run. A duplicate would mean that both had read the same nextId before
        // either wrote it back.
        Assert.Equal(20, ids.Distinct().Count());
        // An id that was returned but is missing from the file would be a reminder overwritten by
        // the other run.
        Assert.Equal(ids.Order(), Stored().Reminders.Select(r => r.Id).Order());
    }
}
