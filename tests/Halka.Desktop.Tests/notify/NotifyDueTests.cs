/*
 * Runs the built game with --notify-due as a process of its own while the test plays the desktop
 * around it. Schedule puts reminders into the data folder through the game's own store, and the
 * private bus and notification server receive what the run shows and send back clicks and
 * closings. The outcome is then read from the exit code, the stored reminders, the game's log and
 * the arguments the fake game wrote down. Reminders must be stored, and the server must own its
 * name, before the run starts. The bus is declared before the server, so it is disposed after it.
 */
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>
/// --notify-due against a notification server of the test's own on a private session bus: what it shows, that it
/// shows a reminder once and a future one not at all, what a click starts, and what happens without a service.
/// </summary>
public sealed class NotifyDueTests : IDisposable
{
    private const string Text = "Tıklayın ve 200 Altın Kazanın!";

    /// <summary>The desktop's own wall clock, which the --notify-due run reads too: fire times are set against it.</summary>
    private static readonly IClock Clock = new SystemClock();

    private readonly string data = Directory.CreateTempSubdirectory("halka-due-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Returns the reminder's id. A negative fromNow makes it due already, a positive one leaves it
    /// in the future.
    /// </summary>
    private int Schedule(string text, TimeSpan fromNow) =>
        new DesktopNotifications(new ReminderStore(data, log), null).Send("channel_id", "", text, Clock.now + fromNow);

    /// <summary>
    /// Single throws when the reminder is gone, so these checks also hold that showing a reminder
    /// marks it and does not remove it.
    /// </summary>
    private Reminder Stored(int id) => new ReminderStore(data, log).Read().Reminders.Single(r => r.Id == id);

    private string GameLog => File.ReadAllText(Path.Combine(data, "halka.log"));

    [Fact]
    public async Task Due_reminders_are_shown_once_a_future_one_not_at_all_and_a_click_opens_the_game_from_its_reminder()
    {
        using PrivateSessionBus bus = await PrivateSessionBus.StartAsync();
        using TestNotificationServer server = await TestNotificationServer.StartAsync(bus.Address);
        int earlier = Schedule(Text, TimeSpan.FromHours(-2));
        int later = Schedule("ikinci", TimeSpan.FromMinutes(-1));
        int future = Schedule("yarın", TimeSpan.FromHours(20));

        using (var run = new NotifyDueRun(data, bus.Address))
        {
            NotifyCall first = await server.NextNotifyAsync();
            NotifyCall second = await server.NextNotifyAsync();
            foreach (NotifyCall call in new[] { first, second })
            {
                // Both reminders were stored with an empty title, and the summary is then the
                // game's name.
                Assert.Equal(("Harf Halkası", "Harf Halkası", 0u), (call.AppName, call.Summary, call.ReplacesId));
                // Actions come in pairs of key and label: Click sends back the key "default", and
                // "Oyna" is what the player would read.
                Assert.Equal(["default", "Oyna"], call.Actions);
            }
            // The older fire time is shown first.
            Assert.Equal([Text, "ikinci"], new[] { first.Body, second.Body });

            // The first is dismissed without a click, so the game must be started for the second
            // reminder alone.
            server.Close(first.Id, 2);
            server.Click(second.Id, "default");
            server.Close(second.Id, 2);

            // The default wait is 300 seconds but FinishAsync gives up after three minutes, so the
            // run has to end because both notifications are closed.
            var (code, errors) = await run.FinishAsync();
            Assert.True(code == 0, $"exit code {code}: {errors}");
            // The script may still be writing when the run has exited, hence the wait.
            string[]? started = run.StartedWith(TimeSpan.FromMinutes(1));
            Assert.NotNull(started);
            // This is the reminder's id from the store, not the id the notification server gave
            // its notification.
            Assert.Equal(["--notification", later.ToString(), "--data-dir", data], started);
        }
        Assert.True(Stored(earlier).Shown && Stored(later).Shown);
        Assert.False(Stored(future).Shown);

        using (var again = new NotifyDueRun(data, bus.Address))
        {
            Assert.Equal(0, (await again.FinishAsync()).exitCode);
        }
        // Still the two from the first run: the second run found them marked as shown and the
        // third not yet due.
        Assert.Equal(2, server.Notifications.Length);
        Assert.Empty(server.ClosedByClient);
    }

    [Theory]
    [InlineData("dismissed")]
    [InlineData("left on screen")]
    public async Task A_reminder_nobody_clicks_starts_no_game(string fate)
    {
        using PrivateSessionBus bus = await PrivateSessionBus.StartAsync();
        using TestNotificationServer server = await TestNotificationServer.StartAsync(bus.Address);
        int id = Schedule(Text, TimeSpan.FromSeconds(-1));

        // 300 seconds is more than FinishAsync allows, so the dismissed case passes only if the
        // closing ends the run; 1 second lets the other case run out its wait.
        using var run = new NotifyDueRun(data, bus.Address, "--notify-wait", fate == "dismissed" ? "300" : "1");
        NotifyCall call = await server.NextNotifyAsync();
        if (fate == "dismissed")
        {
            server.Close(call.Id, 2);
        }

        var (code, errors) = await run.FinishAsync();
        Assert.True(code == 0, $"exit code {code}: {errors}");
        // Taken down at the end of the wait, so no click can land on a reminder nobody answers.
        Assert.Equal(fate == "dismissed" ? [] : [call.Id], server.ClosedByClient);
        Assert.DoesNotContain("started the game", GameLog);
        // The run has exited, so one look without waiting is enough.
        Assert.Null(run.StartedWith(TimeSpan.Zero));
        Assert.True(Stored(id).Shown);
    }

    [Theory]
    [InlineData("no bus at all")]
    [InlineData("a bus that is gone")]
    [InlineData("a bus without the service")]
    public async Task Without_a_notification_service_it_says_so_in_one_line_and_keeps_the_reminder_for_later(string setting)
    {
        int id = Schedule(Text, TimeSpan.FromHours(-1));
        using PrivateSessionBus? bus = setting == "a bus without the service" ? await PrivateSessionBus.StartAsync() : null;
        // A null address makes NotifyDueRun leave the variable unset, the second names a socket
        // that does not exist, and the last is a live bus on which nobody owns the notification
        // name.
        string? address = setting switch
        {
            "no bus at all" => null,
            "a bus that is gone" => $"unix:path={Path.Combine(data, "no-bus")}",
            _ => bus!.Address,
        };

        using var run = new NotifyDueRun(data, address);
        var (code, errors) = await run.FinishAsync();

        Assert.Equal(4, code);
        // Exactly one line, so a stack trace on standard error fails the test.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("halka: cannot show reminders:", line);
        // A reminder marked here would be skipped by the next run, and the player would never see
        // it.
        Assert.False(Stored(id).Shown);
        Assert.Contains("cannot show reminders", GameLog);
    }
}
