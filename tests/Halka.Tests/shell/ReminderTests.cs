/*
 * Checks when the daily reminder is scheduled and when opening the game from it pays 200 gold. The
 * tests read the scheduled notifications from the NoNotifications service in Engine and compare
 * them with the time saved under "lastnottime". A game's opening comes either from a boot with
 * openedFrom already set or from a Resumed event queued on the scene, which takes effect at the
 * next step.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.shell;

public sealed class ReminderTests
{
    private static readonly DateTime Epoch = new(2020, 1, 1);

    /// <summary>
    /// The unit of "lastnottime": whole seconds since the start of 2020, with fractions cut off.
    /// </summary>
    private static long Seconds(DateTime t) => (long)(t - Epoch).TotalSeconds;

    private static NoNotifications Service => (NoNotifications)Engine.notifications;

    [Fact]
    public void The_first_start_sets_a_reminder_a_day_ahead_and_a_start_an_hour_later_keeps_it()
    {
        string data = Directory.CreateTempSubdirectory("halka-reminder-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = BoardSession.Boot(dataDirectory: data);
            var (_, channel, title, text, fireTime) = Assert.Single(Service.scheduled);
            Assert.Equal("channel_id", channel);
            Assert.Equal("Günün Bulmacası Seni Bekliyor", title);
            Assert.Equal("Tıklayın ve 200 Altın Kazanın!", text);
            Assert.Equal(host.Clock.now.AddDays(1), fireTime);
            Assert.Equal(Seconds(host.Clock.now) + 86_400, PrefManager.getPrefInt("lastnottime", 0));
        }, data);
        // A second game on the same directory finds the saved reminder time. The path is passed as
        // an argument because a static lambda cannot capture it.
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, dataDirectory: data,
                beforeStart: h => h.Clock.Advance(TimeSpan.FromHours(1)));
            // Set up once the built game's first frame is drawn, in the step after the build: not on the way to it.
            while (!Engine.gameBuilt)
            {
                host.Step();
            }
            Assert.Empty(Service.scheduled);
            host.Step();
            // A new ManualClock gives the first run's starting time, so the expected moment is a
            // day after that run and not a day after this one, which began an hour later.
            Assert.Equal(new ManualClock().now.AddDays(1), Assert.Single(Service.scheduled).fireTime);
        }, data);
    }

    [Fact]
    public void Opening_from_the_reminder_pays_200_once_after_the_opening_sequence_and_sets_the_next() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, beforeStart: h =>
        {
            // Both must be in place before the start: the service says the game was opened from a
            // reminder, and the saved time lies 60 s in the past, so that reminder is already due.
            Engine.notifications = new NoNotifications { openedFrom = 7 };
            PrefManager.setPrefInt("lastnottime", (int)Seconds(h.Clock.now) - 60);
        });
        host.Advance(GameDurations.Build);
        // The payment falls between 1.9 and 2.1 s after the build, and the gold goes from 500 to
        // 700.
        host.Advance(1.9f);
        Assert.Equal(500, Pref.getGold());
        Assert.False(Init.notificationCheckAvailable);
        host.Advance(0.2f);
        Assert.Equal(700, Pref.getGold());
        Assert.Equal("Tebrikler!\n\n200 Altın\nKazandınız!", BoardSession.MessageText);
        long next = Seconds(Assert.Single(Service.scheduled).fireTime) - Seconds(host.Clock.now);
        Assert.InRange(next, 80_000, 90_000);
        // The saved time must match the scheduled one to the second, or a later start would keep
        // the wrong reminder.
        Assert.Equal(Seconds(host.Clock.now) + next, PrefManager.getPrefInt("lastnottime", 0));

        // openedFrom was set only once, so a resume must not pay for the same opening again.
        host.Scene.Enqueue(new InputEvent(InputKind.Resumed, default));
        host.Step();
        Assert.Equal(700, Pref.getGold());
    });

    [Fact]
    public void A_reminder_opened_while_in_the_background_pays_on_the_resume() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot().Advance(GameDurations.MenuOpening);
        Assert.True(Init.notificationCheckAvailable);
        Assert.Equal(500, Pref.getGold());
        // Set only after the opening check has passed, which leaves the resume as the one path
        // that can pay.
        Service.openedFrom = 3;
        host.Scene.Enqueue(new InputEvent(InputKind.Resumed, default));
        host.Step();
        Assert.Equal(700, Pref.getGold());
    });
}
