/*
 * Brings the menu's widgets in one after another. afterTimer shows the title and starts the chain;
 * onBackTimer then keeps itself going, each step but the last starting the timer that calls it
 * with the next step's number. The last step shows the share offer and starts the notification
 * check.
 */
using Halka.Platform;

namespace Halka;

public static partial class MainMenu
{
    private const int STEP_OPTIONS = 1;
    private const int STEP_SHARE = 2;
    private const int STEP_LIKE = 3;
    private const int STEP_FACE = 4;

    /// <summary>0.6 s after the menu first shows: the title pops in, and the rest follow on the options button's timers.</summary>
    private static void afterTimer()
    {
        PopIn(nameImage);
        UITimer.startTimer(settingsButton, 0.6f, 0, onBackTimer, STEP_OPTIONS);
    }

    /// <summary>
    /// Counted from afterTimer, the steps fall at 0.6, 0.8, 1.2 and 1.4 s.
    /// </summary>
    private static void onBackTimer(SceneObject obj, int step)
    {
        switch (step)
        {
            case STEP_OPTIONS:
                PopIn(settingsButton);
                UITimer.startTimer(settingsButton, 0.2f, 0, onBackTimer, STEP_SHARE);
                break;
            case STEP_SHARE:
                PopIn(shareButton);
                PopIn(shareText);
                UITimer.startTimer(settingsButton, 0.4f, 0, onBackTimer, STEP_LIKE);
                break;
            case STEP_LIKE:
                PopIn(likeButton);
                PopIn(likeText);
                UITimer.startTimer(settingsButton, 0.2f, 0, onBackTimer, STEP_FACE);
                break;
            case STEP_FACE:
                // The group is null when the share has already paid, and inactive while not yet
                // offered; a hidden one already pulses from init.
                if (faceGroup != null && faceGroup.activeSelf)
                {
                    Motion.popIn(faceGroup, 0.3f, (_, _) => UISwingScaler.swing(faceGroup, 0.95f, 1.05f, 1));
                }
                Init.notificationCheckAvailable = true;
                Init.checkNotificationClick();
                break;
        }
    }

    private static void PopIn(SceneObject widget) => Motion.popIn(widget, 0.3f);
}
