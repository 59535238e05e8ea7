using System.Numerics;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>The screens that exist, in the order a player meets them, each reached through taps and keys as a player would.</summary>
public static class Screens
{
    public static Screen[] All() =>
    [
        new("menu", _ => { }),
        new("settings panel", OpenSettings),
        new("house ad", ShowHouseAd),
        new("message box", EnterBoardWithHelp),
        new("board", CloseHelp),
        new("letter taps", _ => { }, TapAndErase),
        new("paid shuffles", KeepGold, Shuffle),
    ];

    /// <summary>
    /// The game on its menu, settled: 3 s in, stepped as fast as a window steps, so the account's first answer has come
    /// (on the thread pool, in wall time) as it would have there, and then until the first video is ready and the gift
    /// button pulses. With <paramref name="server"/> online against it, else with no server to reach.
    /// </summary>
    public static HeadlessHost Boot(int width = 1080, int height = 1920, Uri? server = null)
    {
        HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, width, height, beforeStart: h =>
        {
            // The window's log, whose lines cost what they cost there; the headless host's keeps every line in a list.
            Engine.log = new FileLog(Path.Combine(h.DataDirectory, "halka.log"), echoToStandardError: false);
            if (server != null)
            {
                BuildSettings.serverOverride = server;
            }
        });
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(HeadlessHost.DefaultDelta));
        }
        for (int frame = 0; !Init.adPresent && frame < 120 * 60; frame++)
        {
            host.Step();
        }
        return host;
    }

    public static void Key(HeadlessHost host, string name) =>
        host.Scene.Enqueue(new InputEvent(InputKind.Key, host.Scene.pointerPosition, key: name));

    public static void Tap(HeadlessHost host, SceneObject widget)
    {
        Vector3 p = widget.position;
        var at = new Vector2(p.X, p.Y);
        host.Scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
        host.Scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
    }

    private static void OpenSettings(HeadlessHost host)
    {
        if (!MainMenu.settingsMenu.activeSelf)
        {
            host.TapOn(MainMenu.settingsButton);
            host.Advance(GameDurations.SettingsFade);
        }
    }

    private static void ShowHouseAd(HeadlessHost host)
    {
        var ad = (HouseAd)Engine.rewardedVideo!;
        if (ad.showing != null && ad.showing.gameObject.activeInHierarchy)
        {
            return;
        }
        host.Advance(3);
        // A showing after the first, played to its end: the presentation is built, and its texts laid out, once.
        for (int showing = 0; showing < 2; showing++)
        {
            for (int tries = 0; !ad.HasVideo() && tries < 50; tries++)
            {
                ad.Request();
                host.Advance(HouseAd.LOAD_TIME + 0.1f);
            }
            ad.Show();
            if (showing == 0)
            {
                // Drawn frame by frame, as a window draws it: texts are laid out when first drawn.
                for (float t = 0; t < HouseAdShow.DURATION + 1; t += HeadlessHost.DefaultDelta)
                {
                    host.Step();
                    DrawWalk.Run(host.Scene);
                }
            }
        }
        host.Advance(0.5f);
    }

    private static void EnterBoardWithHelp(HeadlessHost host)
    {
        if (Game.gameGroup == null || !Game.gameGroup.activeInHierarchy)
        {
            host.Advance(8);
            host.TapOn(host.FindBySprite("offline"));
            host.Advance(1.6f);
        }
    }

    private static void CloseHelp(HeadlessHost host)
    {
        if (UIMessage.messageGroup != null && UIMessage.messageGroup.activeInHierarchy)
        {
            Key(host, "Enter");
            host.Advance(1);
        }
    }

    /// <summary>The last shuffle done (it blocks the board for 1.3 s) and gold for the next, outside the measured frames.</summary>
    private static void KeepGold(HeadlessHost host)
    {
        for (int frame = 0; Game.disableImage.activeSelf && frame < 600; frame++)
        {
            host.Step();
        }
        if (Pref.getGold() < 1000)
        {
            Pref.addGold(10_000);
        }
    }

    /// <summary>The shuffle button at a round's first frame, a payment saved at once; its new order comes 0.7 s later.</summary>
    private static bool Shuffle(HeadlessHost host, int frame)
    {
        if (frame == 0)
        {
            Tap(host, Game.shuffleButton);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A ring letter tapped every twelfth frame and taken back with the eraser six frames later, so its animations always
    /// run. Only the places the puzzle shows: the ring's hidden places stand over the board's other buttons.
    /// </summary>
    private static bool TapAndErase(HeadlessHost host, int frame)
    {
        if (frame % 12 == 0)
        {
            Tap(host, Game.eclipseLetterSelects[frame / 12 % Game.howmanyLettersInEclips]);
            return true;
        }
        if (frame % 12 == 6)
        {
            Key(host, "Backspace");
            return true;
        }
        return false;
    }
}
