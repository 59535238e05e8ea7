using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// A duel with a friend ("Arkadaşınla Oyna"): one player makes a code ("Kod Oluştur"), shown big with the minutes it
/// has left and a "Kopyala" button, and waits; the friend types it ("Koda Katıl") on the on-screen keyboard or the
/// physical one, and the server deals both a race with the queue's stake through the lobby's own "start". Built once,
/// hidden, by <see cref="init"/>; the ✗ or the lobby's back arrow takes an open code back and closes it.
/// </summary>
public static class FriendPanel
{
    public const string TITLE = "Arkadaşınla Oyna";
    public const string NOT_FOUND = "Kod Bulunamadı";
    public const string WAITING = "Arkadaşın bekleniyor…";
    public const string EXPIRED = "Kodun Süresi Doldu";
    public const string TOO_SHORT = "Kod 6 Karakterden Oluşur";
    public const string COPIED = "Kod Panoya Kopyalandı";
    public const string NOT_COPIED = "Kod Kopyalanamadı";
    public const string CONNECTION_LOST = "Bağlantı Koptu, Lütfen Tekrar Deneyin";

    // Made by init before the panel can open.
    public static SceneObject group = null!;
    public static SceneObject chooseGroup = null!;
    public static SceneObject hostGroup = null!;
    public static SceneObject joinGroup = null!;
    public static SceneObject createButton = null!;
    public static SceneObject joinButton = null!;
    public static SceneObject codeText = null!;
    public static SceneObject timeText = null!;
    public static SceneObject copyButton = null!;
    public static SceneObject hostStatus = null!;
    public static SceneObject cancelButton = null!;
    public static SceneObject typedText = null!;
    public static SceneObject sendButton = null!;
    public static UIKeyboard keyboard = null!;

    public static FriendMode mode = FriendMode.Closed;
    private static UITimer? countdown;
    public static string code = "";
    public static int secondsLeft;

    public static void init(SceneObject canvas)
    {
        float a = Positioner.getScaledYX();
        group = LobbyPanel.make(canvas, TITLE, close);

        chooseGroup = Positioner.Image(group, "empty", 1000, 1000, 0, 0);
        Positioner.setImageVisible(chooseGroup, false);
        LobbyPanel.Label(chooseGroup, "Bir kod oluştur ve arkadaşına gönder\nya da arkadaşının kodunu gir", LobbyPanel.w(851), 130, LobbyPanel.x(74), 210, 36, Anchor.MiddleCenter);
        createButton = LobbyPanel.Button(chooseGroup, "Kod Oluştur", LobbyPanel.w(596), 90, LobbyPanel.x(202), 380, create);
        joinButton = LobbyPanel.Button(chooseGroup, "Koda Katıl", LobbyPanel.w(596), 90, LobbyPanel.x(202), 500, enter);
        var stake = new UILabelImage(chooseGroup, LobbyPanel.w(600), 50, LobbyPanel.x(200), 650, 50 * a, 50, 5, "gold", LobbyPanel.FONT,
            "Her Karşılaşma " + WaitingUser.BET_GOLD.ToString(CultureInfo.InvariantCulture), Anchor.MiddleCenter, LobbyPanel.Yellow, false);
        Positioner.setTouchable(stake.gameObject, false);

        hostGroup = Positioner.Image(group, "empty", 1000, 1000, 0, 0);
        Positioner.setImageVisible(hostGroup, false);
        LobbyPanel.Label(hostGroup, "Arkadaşına Bu Kodu Gönder", LobbyPanel.w(851), 50, LobbyPanel.x(74), 200, 36, Anchor.MiddleCenter);
        // Inside the card's frame like the texts above and below it; a wide code shrinks to fit rather than touch it.
        codeText = LobbyPanel.Label(hostGroup, "", LobbyPanel.w(851), 150, LobbyPanel.x(74), 265, 140, Anchor.MiddleCenter);
        Positioner.setColor(codeText, LobbyPanel.Yellow);
        timeText = LobbyPanel.Label(hostGroup, "", LobbyPanel.w(638), 46, LobbyPanel.x(181), 430, 36, Anchor.MiddleCenter);
        copyButton = LobbyPanel.Button(hostGroup, "Kopyala", LobbyPanel.w(426), 80, LobbyPanel.x(287), 500, copy);
        hostStatus = LobbyPanel.Label(hostGroup, WAITING, LobbyPanel.w(851), 60, LobbyPanel.x(74), 620, 42, Anchor.MiddleCenter);
        cancelButton = LobbyPanel.Button(hostGroup, "Vazgeç", LobbyPanel.w(426), 80, LobbyPanel.x(287), 730, cancel);

        joinGroup = Positioner.Image(group, "empty", 1000, 1000, 0, 0);
        Positioner.setImageVisible(joinGroup, false);
        LobbyPanel.Label(joinGroup, "Arkadaşının Kodunu Gir", LobbyPanel.w(851), 50, LobbyPanel.x(74), 195, 36, Anchor.MiddleCenter);
        float boxWidth = Math.Min(LobbyPanel.w(700), 110 * a * UIResources.getSpriteRatio("buttonback"));
        Positioner.Image(joinGroup, "buttonback", boxWidth, 110, 500 - boxWidth / 2, 265);
        typedText = LobbyPanel.Label(joinGroup, "", boxWidth * 0.8f, 80, 500 - boxWidth * 0.4f, 280, 80, Anchor.MiddleCenter);
        sendButton = LobbyPanel.Button(joinGroup, "Katıl", LobbyPanel.w(426), 80, LobbyPanel.x(287), 405, send);
        float keyboardRatio = a * UIResources.getSpriteRatio("keyboard");
        float keyboardWidth = Math.Min(LobbyPanel.cardWidth, 440 * keyboardRatio);
        float keyboardHeight = keyboardWidth / keyboardRatio;
        keyboard = new UIKeyboard(joinGroup, keyboardWidth, keyboardHeight, 500 - keyboardWidth / 2, 965 - keyboardHeight, onKey, send);
        keyboard.setMaxLength(FriendMessages.CodeLength);

        group.SetActive(false);
    }

    /// <summary>The lobby's Arkadaşınla Oyna button.</summary>
    public static void open()
    {
        LobbyPanel.show(group, close);
        showMode(FriendMode.Choosing);
    }

    /// <summary>The ✗ or the back arrow: an open code is taken back and the panel closes.</summary>
    public static void close()
    {
        takeBack();
        LobbyPanel.hide(group);
        mode = FriendMode.Closed;
    }

    /// <summary>"Vazgeç": the open code is taken back, and the choice shown again.</summary>
    private static void cancel()
    {
        takeBack();
        showMode(FriendMode.Choosing);
    }

    private static void takeBack()
    {
        if (mode == FriendMode.Hosting)
        {
            WaitingUser.websocket.send(GameMessages.Leave);
        }
    }

    private static void create()
    {
        if (!enoughGold())
        {
            return;
        }
        code = "";
        showMode(FriendMode.Hosting);
        Positioner.setText(codeText, "…");
        Positioner.setText(timeText, "");
        copyButton.SetActive(false);
        WaitingUser.websocket.send(FriendMessages.Open);
    }

    private static void enter()
    {
        if (!enoughGold())
        {
            return;
        }
        keyboard.text = "";
        keyboard.setEnabled(true);
        showMode(FriendMode.Entering);
        onKey();
    }

    /// <summary>The same refusal as the queue's: a friend duel costs the same stake.</summary>
    private static bool enoughGold()
    {
        if (Pref.getGold() >= WaitingUser.BET_GOLD)
        {
            return true;
        }
        UIMessage.showMessage("Yeterli Altınınız Yok");
        return false;
    }

    /// <summary>"friendcode;CODE;seconds": the code to show while it waits for the friend.</summary>
    public static void onCode(string text)
    {
        if (FriendMessages.ParseOffer(text) is not { } offer || mode != FriendMode.Hosting)
        {
            Engine.log.Write("a friend code ignored: " + (mode != FriendMode.Hosting ? "no code was asked for" : "malformed"));
            return;
        }
        code = offer.Code;
        secondsLeft = Math.Clamp(offer.SecondsLeft, 0, (int)FriendMessages.Lifetime.TotalSeconds);
        Positioner.setText(codeText, code);
        copyButton.SetActive(true);
        showTime();
        // The seconds count from the server's word, not from some earlier tick.
        countdown?.stopTimer();
        countdown = UITimer.startTimer(hostGroup, 1, 1, onSecond);
    }

    /// <summary>"nocode": the typed code is wrong, used or expired.</summary>
    public static void onNoCode()
    {
        if (mode != FriendMode.Joining)
        {
            return;
        }
        showMode(FriendMode.Entering);
        keyboard.setEnabled(true);
        UIMessage.showMessage(NOT_FOUND);
    }

    /// <summary>The connection went while a code was open or asked for: the server has forgotten it.</summary>
    public static void connectionLost()
    {
        if (mode is FriendMode.Hosting or FriendMode.Joining)
        {
            showMode(FriendMode.Choosing);
            UIToast.show(group, CONNECTION_LOST);
        }
    }

    private static void onSecond()
    {
        if (mode != FriendMode.Hosting || code.Length == 0)
        {
            return;
        }
        secondsLeft = Math.Max(0, secondsLeft - 1);
        showTime();
        if (secondsLeft == 0)
        {
            WaitingUser.websocket.send(GameMessages.Leave);
            showMode(FriendMode.Choosing);
            UIToast.show(group, EXPIRED);
        }
    }

    private static readonly SecondsTexts timeTexts = new((int)FriendMessages.Lifetime.TotalSeconds, seconds =>
        "Kalan Süre " + (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture));

    private static void showTime() => Positioner.setText(timeText, timeTexts.get(secondsLeft));

    private static void copy()
    {
        bool copied = code.Length > 0 && Engine.shell.ShareText(code);
        UIToast.show(group, copied ? COPIED : NOT_COPIED);
    }

    /// <summary>After every key: only the code's letters stay, in capitals; the box shows what is still to type.</summary>
    private static void onKey()
    {
        keyboard.text = new string(keyboard.text.ToUpperInvariant().Where(c => FriendMessages.Alphabet.Contains(c)).Take(FriendMessages.CodeLength).ToArray());
        Positioner.setText(typedText, string.Join(" ", keyboard.text.PadRight(FriendMessages.CodeLength, '_').ToCharArray()));
    }

    private static void send()
    {
        if (mode != FriendMode.Entering)
        {
            return;
        }
        string? typed = FriendMessages.Normalise(keyboard.text);
        if (typed == null)
        {
            UIMessage.showMessage(TOO_SHORT);
            return;
        }
        keyboard.setEnabled(false);
        showMode(FriendMode.Joining);
        WaitingUser.websocket.send(FriendMessages.Join(typed));
    }

    private static void showMode(FriendMode next)
    {
        mode = next;
        chooseGroup.SetActive(next == FriendMode.Choosing);
        hostGroup.SetActive(next == FriendMode.Hosting);
        joinGroup.SetActive(next is FriendMode.Entering or FriendMode.Joining);
        UIFader.setAlpha(sendButton, next == FriendMode.Joining ? 0.5f : 1);
    }
}
