using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The account at the game's web service: registers a guest on the first start, checks in on every later one and
/// offers an update when the service knows a newer version. One request at a time, started from the main menu.
/// </summary>
public static class UserManager
{
    public static string webSite => BuildSettings.webSite;
    public static string webSocketSite => BuildSettings.webSocketSite;

    public static void checkUser(SceneObject obj)
    {
        checkStarted = true;
        int userId = Pref.getUserID();
        if (userId != 0)
        {
            checkIn(obj, userId);
            return;
        }
        registration ??= new RegistrationTry();
        registration.start(obj);
    }

    /// <summary>
    /// Apart from <see cref="checkUser"/>, so that the closure over the widget is made only for a check-in: a retried
    /// registration passes through there every time.
    /// </summary>
    private static void checkIn(SceneObject obj, int userId)
    {
        string address = string.Create(CultureInfo.InvariantCulture,
            $"{webSite}p1={Misc.EncodeID(2000)}&p2={Misc.EncodeID(userId)}&p3={Uri.EscapeDataString(Pref.getUserConfirmation())}");
        WebSocket.callWWW(obj, address, text => onCheckIn(obj, text));
    }

    /// <summary>Whether this run's account check has started, by the menu's timer or by a tap on the duel.</summary>
    private static bool checkStarted;

    /// <summary>The menu's own check, a moment into it: nothing when a tap on the duel has started it already.</summary>
    public static void checkUserOnce(SceneObject obj)
    {
        if (!checkStarted)
        {
            checkUser(obj);
        }
    }

    /// <summary>Whether a registration try has failed in this run: a tap on the duel then says so at once.</summary>
    public static bool registrationFailed => failedRegistrations > 0;

    /// <summary>The registration's one try object, kept for its retries.</summary>
    private static RegistrationTry? registration;

    private static readonly Action<SceneObject, int> checkAgain = (obj, _) => checkUser(obj);

    public const string UPDATE_NOTE = "Lütfen Oyunu Güncelleyin";

    /// <summary>The note on the menu a forced update has closed, made when it is needed, above the menu's blocker.</summary>
    public static SceneObject? updateNote;

    /// <summary>
    /// The blocked menu says what to do instead of standing dead. The window still closes as ever: the blocker
    /// takes touches, not the window's own close.
    /// </summary>
    private static void showUpdateNote()
    {
        if (updateNote != null)
        {
            return;
        }
        updateNote = Positioner.Image(MainMenu.mainMenuGroup, UIResources.getSprite("buttonback"), 800, 90, 100, 860);
        Positioner.Label(updateNote, "abaku", UPDATE_NOTE, 760, 60, 120, 875, 50, Anchor.MiddleCenter, Color.white, true);
    }

    /// <summary>Failed registrations in a row; each waits twice as long as the one before, up to a minute.</summary>
    private static int failedRegistrations;

    /// <summary>
    /// Tries the registration again: a second after the first failure, as a database that was away for a moment
    /// needs, then ever later, so a server that refuses a busy address (HTTP 429) is not asked every second.
    /// </summary>
    public static void recheck(SceneObject obj)
    {
        float delay = Math.Min(60, 1 << Math.Min(failedRegistrations, 6));
        failedRegistrations++;
        // The timer of the last retry, once it has fired and left its widget, waits for this one.
        UITimer.startTimerReusing(ref retryTimer, obj, delay, 0, checkAgain, 0);
    }

    private static UITimer? retryTimer;

    /// <summary>The registration's reply; <paramref name="failureLogged"/> when the try has logged its "web error" already.</summary>
    internal static void onRegister(SceneObject obj, string text, bool failureLogged = false)
    {
        if (text == "error")
        {
            if (!failureLogged)
            {
                Engine.log.Write("web error");
            }
            recheck(obj);
            return;
        }
        string[] fields = text.Split(';');
        if (fields.Length < 3)
        {
            Engine.log.Write("registration reply with fewer than three fields: ignored");
            return;
        }
        if (fields[0] != "OK")
        {
            recheck(obj);
            return;
        }
        if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int userId) || userId <= 0 || fields[2].Length == 0)
        {
            Engine.log.Write("registration reply without a usable user id or confirmation: ignored");
            return;
        }
        failedRegistrations = 0;
        Pref.setUserID(userId);
        Pref.setUserConfirmation(fields[2]);
    }

    internal static void onCheckIn(SceneObject obj, string text)
    {
        // The reply never holds the confirmation, so it can go to the log whole.
        Engine.log.Write("2000 : " + text);
        string[] fields = text.Split(';');
        if (fields.Length < 3 || fields[0] != "OK"
            || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int newest) || newest <= Init.VERSION)
        {
            return;
        }
        bool forced = fields[2] == "MUST";
        UITimer.startTimer(obj, 0.1f, 0, () =>
        {
            if (forced)
            {
                UIMessage.showMessage("Yeni Güncelleme Var", () =>
                {
                    MainMenu.disableImage.SetActive(true);
                    showUpdateNote();
                    Engine.shell.OpenAddress(BuildSettings.storePage);
                });
            }
            else
            {
                UIMessage.showMessage("Yeni Güncelleme Var\n\nYüklemek İster Misiniz?", () => Engine.shell.OpenAddress(BuildSettings.storePage), null);
            }
        });
    }
}
