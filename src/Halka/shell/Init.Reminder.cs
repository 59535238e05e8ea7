using Halka.Platform;

namespace Halka;

public sealed partial class Init
{
    public const string NOTIFICATION_TEXT = "Tıklayın ve 200 Altın Kazanın!";
    public const string CHANNEL_ID = "channel_id";

    public static int lastNotificationID = -1;
    public static bool notificationCheckAvailable;

    /// <summary>Every start cancels the reminder and sends it again for the stored time, about a day ahead.</summary>
    public static void initNotification()
    {
        INotificationService service = Engine.notifications;
        service.CancelAll();
        service.RegisterChannel(CHANNEL_ID, "Default Channel", NotificationImportance.High, "Generic notifications");
        service.Send(CHANNEL_ID, DailyPuzzle.REMINDER_TITLE, DailyPuzzle.reminderText(NOTIFICATION_TEXT), getNotificationTime());
    }

    /// <summary>The stored fire time, set a day ahead on the first start and 80 000 to 90 000 s ahead once it has passed.</summary>
    public static DateTime getNotificationTime()
    {
        long now = (long)(Misc.getCurrentMs() / 1000);
        long t = PrefManager.getPrefInt("lastnottime", 0);
        if (t == 0)
        {
            t = now + 86_400;
            PrefManager.setPrefInt("lastnottime", (int)t);
        }
        else if (t < now)
        {
            t = now + Misc.getRandomBetween(80_000, 90_000);
            PrefManager.setPrefInt("lastnottime", (int)t);
        }
        return Misc.getTime(t * 1000.0);
    }

    /// <summary>True once per reminder id: when the app was opened from a reminder not yet paid in this run.</summary>
    public static bool didAppStartViaNotification()
    {
        int? id = Engine.notifications.LastOpenedId();
        if (id == null || id == lastNotificationID)
        {
            return false;
        }
        lastNotificationID = id.Value;
        return true;
    }

    /// <summary>Pays 200 gold for opening the app from the reminder, once the menu has opened, and schedules the next one.</summary>
    public static void checkNotificationClick()
    {
        if (!notificationCheckAvailable || !didAppStartViaNotification())
        {
            return;
        }
        Pref.addGold(Game.secretValue.get() / 10);
        Game.updateGold();
        playGold();
        UIMessage.showMessage("Tebrikler!\n\n200 Altın\nKazandınız!");
        initNotification();
    }
}
