using Halka.Platform;

namespace Halka;

/// <summary>
/// The duel lobby: connects to the duel server, lets a new player choose a nickname, joins the queue for a stake of
/// 30 gold and hands the board a duel when the server starts one; the board comes back here with the result. Built
/// once, hidden, by <see cref="init"/>; its state lives in which of its widgets are shown and in the fields below.
/// </summary>
public static partial class WaitingUser
{
    public const int BET_GOLD = DuelRules.Stake;

    /// <summary>The status while no attempt to reach the duel server has worked yet; the attempts go on.</summary>
    public const string UNREACHABLE = "Sunucuya Ulaşılamıyor\nTekrar Deneniyor";
    private const string FONT = "abaku";
    private static readonly Color Yellow = new(1, 0.85f, 0.2f, 1);

    // The lobby's widgets and connection, made by init; only the root's frame step asks for the connection before.
    public static SceneObject backGround = null!;
    public static SceneObject playButton = null!;
    public static SceneObject waitingOpponentText = null!;
    public static SceneObject cancelButton = null!;
    public static SceneObject backButton = null!;
    public static float playButtonHeight;
    public static float playButtonWidth;
    public static WebSocket websocket = null!;
    public static int raceID;
    public static int player1ID;
    public static int player2ID;
    public static SceneObject winloseImage = null!;
    public static SceneObject disableImage = null!;
    public static SceneObject goldCounter = null!;
    public static SceneObject playerNameText = null!;
    public static UILabelImage winningGold = null!;
    public static SceneObject nameGroup = null!;
    public static SceneObject nameText = null!;
    public static UIKeyboard keyboard = null!;
    public static bool waitingNow;

    // The buttons inside the play button, for the keyboard and the tests, and the result's score, made by init too.
    public static SceneObject videoButton = null!;
    public static SceneObject scoreText = null!;

    // The panels' buttons under the play button, shown and hidden with it, so a panel opens only where play could.
    public static SceneObject standingsButton = null!;
    public static SceneObject friendButton = null!;
    public static SceneObject historyButton = null!;

    /// <summary>Under the result picture: how to go on from it.</summary>
    public const string TAP_TO_GO_ON = "Devam Etmek İçin Dokunun";

    public static void init(SceneObject canvas)
    {
        float a = Positioner.getScaledYX();
        backGround = Positioner.Image(canvas, "empty", 1000, 1000, 0, 0);
        backGround.SetActive(false);
        Positioner.Image(backGround, "back", 1000 * a, 1000, 500 - 500 * a, 0);
        Positioner.Image(backGround, "buttonback", 250, 50, 750, 5);
        Positioner.Image(backGround, "gold", 30 * a, 30, 990 - 30 * a, 15);
        goldCounter = Label(backGround, "", 250, 30, 740 - 30 * a, 15, 30, Anchor.MiddleRight);
        Positioner.Image(backGround, "buttonback", 400, 50, 300, 5);
        playerNameText = Label(backGround, Pref.getUserName(), 350, 40, 325, 10, 40, Anchor.MiddleCenter);
        float B = 150 * a * UIResources.getSpriteRatio("emptybutton");
        playButtonWidth = 0.6f * B;
        playButtonHeight = 150;
        playButton = Positioner.Image(backGround, UIResources.getSprite("emptybutton"), playButtonWidth, playButtonHeight, 500 - 0.3f * B, 300,
            waitOpponent);
        var stake = new UILabelImage(playButton, B, 50, 500 - 0.5f * B, 350, 50 * a, 50, 5, "gold", FONT, BET_GOLD.ToString(),
            Anchor.MiddleCenter, Yellow, false);
        Positioner.setTouchable(stake.gameObject, false);
        Positioner.setTouchable(Label(playButton, "Oyna", B, 40, 500 - 0.5f * B, 310, 40, Anchor.MiddleCenter), false);
        videoButton = Positioner.Image(playButton, UIResources.getSprite("videogold"), 0.5f * B, 75, 500 - 0.25f * B, 500, onVideo);
        float w = Math.Min(520, 70 * a * UIResources.getSpriteRatio("reasonbutton"));
        standingsButton = LobbyPanel.Button(playButton, StandingsPanel.TITLE, w, 70, 500 - w / 2, 610, StandingsPanel.open);
        friendButton = LobbyPanel.Button(playButton, FriendPanel.TITLE, w, 70, 500 - w / 2, 695, FriendPanel.open);
        historyButton = LobbyPanel.Button(playButton, HistoryPanel.TITLE, w, 70, 500 - w / 2, 780, HistoryPanel.open);
        cancelButton = Positioner.Image(backGround, UIResources.getSprite("questionno"), 150 * a, 150, 500 - 75 * a, 600, leave);
        cancelButton.SetActive(false);
        winloseImage = Positioner.Image(backGround, UIResources.getSprite("empty"), 500 * a, 500, 500 - 250 * a, 250, onResultTap);
        winningGold = new UILabelImage(winloseImage, 200 * a, 75, 500 - 100 * a, 625, 75 * a, 75, 0, "gold", FONT, "40",
            Anchor.MiddleCenter, Yellow, false);
        Positioner.setTouchable(winningGold.gameObject, false);
        scoreText = Label(winloseImage, "", 500 * a, 70, 500 - 250 * a, 755, 70, Anchor.MiddleCenter);
        Positioner.setTouchable(scoreText, false);
        Positioner.setTouchable(Label(winloseImage, TAP_TO_GO_ON, 800, 40, 100, 840, 40, Anchor.MiddleCenter), false);
        winloseImage.SetActive(false);
        backButton = Positioner.Image(backGround, UIResources.getSprite("buttonback"), 250, 50, 0, 5, onBack);
        float k = 30 * a * UIResources.getSpriteRatio("backbutton");
        SceneObject arrow = Positioner.Image(backButton, "backbutton", k, 30, 125 - 0.5f * k, 12);
        Positioner.setTouchable(arrow, false);
        waitingOpponentText = Label(backGround, "RAKİP BEKLENİYOR", 600, 80, 200, 400, 80, Anchor.MiddleCenter);
        waitingOpponentText.SetActive(false);
        websocket = new WebSocket();
        UITimer.startTimer(backGround, 1, 1, onSecond);
        initNameGroup(a);
        StandingsPanel.init(backGround);
        FriendPanel.init(backGround);
        HistoryPanel.init(backGround);
        disableImage = Positioner.Image(backGround, "empty", 1000, 1000, 0, 0);
        disableImage.SetActive(false);
        updateGold();
    }

    /// <summary>
    /// Once a second while the lobby is shown: "still" while queued, and a word when the server cannot be reached. A
    /// queue lost with its connection is said to be lost: the server forgets it, so cancelling means nothing, and
    /// the way back is open again until the server greets the game anew.
    /// </summary>
    private static void onSecond()
    {
        if (waitingNow)
        {
            websocket.send(GameMessages.Still);
        }
        if (websocket.firstOpen && websocket.reconnecting && waitingOpponentText.activeSelf)
        {
            Positioner.setText(waitingOpponentText, UNREACHABLE);
        }
        else if (!websocket.firstOpen && websocket.reconnecting && waitingOpponentText.activeSelf && !winloseImage.activeSelf)
        {
            Positioner.setText(waitingOpponentText, "Sunucuya Bağlanılıyor");
            cancelButton.SetActive(false);
            backButton.SetActive(true);
        }
    }

    /// <summary>The final score of a duel under its result picture, own points first.</summary>
    public static void showScore(int mine, int theirs) =>
        Positioner.setText(scoreText, mine.ToString(System.Globalization.CultureInfo.InvariantCulture) + " – "
            + theirs.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void initNameGroup(float a)
    {
        nameGroup = Positioner.Image(backGround, "empty", 1000, 1000, 0, 0);
        float N = 200 * a * UIResources.getSpriteRatio("nickname");
        Positioner.Image(nameGroup, "nickname", N, 200, 500 - 0.5f * N, 100);
        nameText = Label(nameGroup, "", 0.76f * N, 30, 500 - 0.38f * N, 208, 30, Anchor.MiddleCenter);
        // Full width on a tall screen; on a wide one as wide as fits between the name box and the bottom.
        float keyboardRatio = a * UIResources.getSpriteRatio("keyboard");
        float keyboardWidth = Math.Min(1000, 560 * keyboardRatio);
        float K = keyboardWidth / keyboardRatio;
        keyboard = new UIKeyboard(nameGroup, keyboardWidth, K, 500 - keyboardWidth / 2, 880 - K, () => Positioner.setText(nameText, keyboard.getText()), onEnter);
        keyboard.setMaxLength(10);
        nameGroup.SetActive(false);
    }

    public static void updateGold() => Positioner.setText(goldCounter, Pref.getGold().ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Opens the connection; the status line says so until the server's greeting.</summary>
    public static void connect()
    {
        playButton.SetActive(false);
        waitingOpponentText.SetActive(true);
        Positioner.setText(waitingOpponentText, "Sunucuya Bağlanılıyor");
        string address = UserManager.webSocketSite + "p1=" + Misc.EncodeID(Pref.getUserID()) + "&p2="
            + Uri.EscapeDataString(Pref.getUserConfirmation());
        websocket.connect(address, onConnect, onMessage, onClose, onBeatState);
        websocket.setBeatConfiguration(0.9f, 6, 2, 2.5f);
    }

    /// <summary>A connection that opens after the player has gone back is closed again.</summary>
    public static void onConnect()
    {
        if (!backGround.activeSelf)
        {
            websocket.close();
        }
    }

    public static void onClose(System.Net.WebSockets.WebSocketState state)
    {
    }

    /// <summary>
    /// The heartbeat's report: the board's warning, and in the lobby a lost server is said and the way back shown, so
    /// a player waiting for the queue is never held there; the greeting on the next connection restores the lobby.
    /// </summary>
    public static void onBeatState(bool state)
    {
        Game.setBeatState(state);
        if (!state)
        {
            FriendPanel.connectionLost();
        }
        if (state || !backGround.activeSelf || (Game.onlineMode && Game.duelRunning) || winloseImage.activeSelf || nameGroup.activeSelf)
        {
            return;
        }
        playButton.SetActive(false);
        cancelButton.SetActive(false);
        waitingOpponentText.SetActive(true);
        Positioner.setText(waitingOpponentText, "Sunucuya Bağlanılıyor");
        backButton.SetActive(true);
    }

    public static void waitOpponent()
    {
        if (Pref.getGold() < BET_GOLD)
        {
            UIMessage.showMessage("Yeterli Altınınız Yok");
            return;
        }
        playButton.SetActive(false);
        waitingOpponentText.SetActive(true);
        websocket.send(GameMessages.Join);
        Positioner.setText(waitingOpponentText, "...");
        backButton.SetActive(false);
    }

    public static void leave()
    {
        cancelButton.SetActive(false);
        websocket.send(GameMessages.Leave);
        Positioner.setText(waitingOpponentText, "...");
    }

    /// <summary>Back to the menu at once, closing the connection; with a panel open, back to the lobby from it.</summary>
    public static void onBack()
    {
        if (LobbyPanel.closeOpen())
        {
            return;
        }
        websocket.close();
        backGround.SetActive(false);
        MainMenu.show();
    }

    /// <summary>The name as the server keeps it: without the space the keyboard leaves after a word.</summary>
    public static string typedName() => keyboard.getText().Trim();

    public static void onEnter()
    {
        string name = typedName();
        if (name.Length < 3)
        {
            UIMessage.showMessage("İsim Çok Kısa");
            return;
        }
        keyboard.setEnabled(false);
        websocket.send(GameMessages.ChangeName(name));
    }

    /// <summary>The video button: 100 gold for a rewarded video.</summary>
    public static void onVideo() => Init.watchForReward(giveReward);

    public static void giveReward()
    {
        Pref.addGold(100);
        Init.playGold();
        Game.updateGold();
    }

    private static void onResultTap()
    {
        winloseImage.SetActive(false);
        playButton.SetActive(true);
        backButton.SetActive(true);
    }

    private static SceneObject Label(SceneObject canvas, string text, float width, float height, float left, float top, float size, Anchor align) =>
        Positioner.Label(canvas, FONT, text, width, height, left, top, size, align, Color.white, true);
}
