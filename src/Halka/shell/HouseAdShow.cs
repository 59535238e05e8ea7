using Halka.Platform;

namespace Halka;

/// <summary>
/// The house ad's presentation: three of the game's features with a countdown, full-window above everything. Built
/// once, at its first showing, and shown again for every later one, so a showing makes no widgets and its texts keep
/// their layouts. Played to the end it reports the reward and closes; the cross closes it early without one. Steps by
/// frame time on its own overlay, which swallows every touch meant for the game beneath, and hides it on closing.
/// </summary>
public sealed class HouseAdShow : Component
{
    public const float DURATION = 6;
    private const float SLIDE = DURATION / 3;

    /// <summary>The countdown's texts by the seconds left, made once: a countdown changes its text without making one.</summary>
    private static readonly string[] COUNTDOWN = Enumerable.Range(0, (int)DURATION + 1).Select(s => $"Ödül: {s} sn").ToArray();
    private const float CLOSE_AFTER_REWARD = 0.8f;

    private static readonly string[] Captions =
    {
        "1093 Bulmaca\nSeni Bekliyor",
        "Harfleri Seç,\nCevabı Bul",
        "Düelloda Rakibini Yen,\nAltınları Topla",
    };

    private readonly SceneObject[] slides = new SceneObject[3];
    // Set by Build, the one way a presentation is made, and by Begin for each showing.
    private Action rewarded = null!;
    private Action closed = null!;
    private SceneObject countdown = null!;
    private float elapsed;
    private int shownSlide = -1;
    private int shownSecond = -1;
    private bool paid;

    /// <summary>The overlay the presentation stands on.</summary>
    public SceneObject overlay => gameObject;

    /// <summary>Makes the presentation under <paramref name="root"/>, hidden until <see cref="Begin"/>.</summary>
    public static HouseAdShow Build(SceneObject root)
    {
        float a = Positioner.getScaledYX();
        SceneObject overlay = Positioner.Image(root, UIResources.getSprite("empty"), 1000, 1000, 0, 0);
        Positioner.Image(overlay, UIResources.getSprite("back"), 1000 * a, 1000, 500 - 500 * a, 0);
        var show = new HouseAdShow();
        show.slides[0] = TitleSlide(overlay, a);
        show.slides[1] = RingSlide(overlay, a);
        show.slides[2] = DuelSlide(overlay, a);
        for (int i = 0; i < show.slides.Length; i++)
        {
            Positioner.Label(show.slides[i], "abaku", Captions[i], 800, 160, 100, 650, 55, Anchor.MiddleCenter, Color.white, true);
            show.slides[i].SetActive(false);
        }
        Positioner.Image(overlay, UIResources.getSprite("buttonback"), 340, 60, 645, 20);
        show.countdown = Positioner.Label(overlay, "abaku", "", 290, 40, 670, 30, 28, Anchor.MiddleCenter, Color.white, true);
        Positioner.Label(overlay, "abaku", "REKLAM", 300, 40, 20, 30, 28, Anchor.MiddleLeft, Color.white, true);
        Positioner.Image(overlay, UIResources.getSprite("infobuttoncross"), 60 * a * UIResources.getSpriteRatio("infobuttoncross"), 60, 20, 80,
            show.Skip);
        overlay.AddComponent(show);
        overlay.SetActive(false);
        // Listening from the first showing on, after every screen's own keys as before; hidden, it lets Escape pass. A
        // handler added and taken off for each showing would make the event's list of handlers anew both times.
        overlay.scene.KeyboardInput += show.OnKey;
        return show;
    }

    /// <summary>Shows the presentation from its start, above whatever the game has built since.</summary>
    public void Begin(Action rewarded, Action closed)
    {
        this.rewarded = rewarded;
        this.closed = closed;
        elapsed = 0;
        paid = false;
        shownSlide = -1;
        shownSecond = -1;
        overlay.parent!.AddChild(overlay);
        overlay.SetActive(true);
        Show(0);
    }

    /// <summary>Whether it is on screen.</summary>
    public bool isShown => overlay.activeSelf;

    /// <summary>The countdown's text, for the player and for tests.</summary>
    public string? countdownText => Positioner.getText(countdown);

    public override void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (!paid && elapsed >= DURATION)
        {
            paid = true;
            Positioner.setText(countdown, "Ödül Kazandınız");
            rewarded();
        }
        if (paid)
        {
            if (elapsed >= DURATION + CLOSE_AFTER_REWARD)
            {
                Close();
            }
            return;
        }
        Show(elapsed);
    }

    private void Show(float time)
    {
        int slide = Math.Min(slides.Length - 1, (int)(time / SLIDE));
        if (slide != shownSlide)
        {
            shownSlide = slide;
            for (int i = 0; i < slides.Length; i++)
            {
                slides[i].SetActive(i == slide);
            }
            UIFader.fadeInReusing(slides[slide], 0.3f, null, 0);
        }
        int second = (int)MathF.Ceiling(DURATION - time);
        if (second != shownSecond)
        {
            shownSecond = second;
            Positioner.setText(countdown, COUNTDOWN[Math.Clamp(second, 0, COUNTDOWN.Length - 1)]);
        }
    }

    /// <summary>What the game says when the cross or Escape ends the presentation before its reward.</summary>
    public const string REWARD_LOST = "Video Yarıda Kapatıldı\n\nÖdül Verilmedi";

    /// <summary>The cross: the presentation ends before its time, nothing is paid, and the player is told so.</summary>
    private void Skip()
    {
        if (paid || !isShown)
        {
            return;
        }
        Close();
        UIMessage.showMessage(REWARD_LOST);
    }

    /// <summary>Escape is the cross while shown, as on every box of the game; other keys reach the game only as taps, which the overlay swallows.</summary>
    private void OnKey(InputEvent e)
    {
        if (e.kind == InputKind.Key && e.key == "Escape")
        {
            Skip();
        }
    }

    private void Close()
    {
        if (!isShown)
        {
            return;
        }
        overlay.SetActive(false);
        closed();
    }

    private static SceneObject TitleSlide(SceneObject overlay, float a)
    {
        SceneObject slide = Positioner.Image(overlay, UIResources.getSprite("empty"), 1000, 1000, 0, 0);
        float w = 280 * a * UIResources.getSpriteRatio("name");
        Positioner.Image(slide, UIResources.getSprite("name"), Math.Min(w, 900), Math.Min(w, 900) / (a * UIResources.getSpriteRatio("name")),
            500 - Math.Min(w, 900) / 2, 280);
        return slide;
    }

    private static SceneObject RingSlide(SceneObject overlay, float a)
    {
        SceneObject slide = Positioner.Image(overlay, UIResources.getSprite("empty"), 1000, 1000, 0, 0);
        float h = 380;
        float w = Math.Min(h * a, 900);
        h = w / a;
        float left = 500 - w / 2;
        float top = 220;
        Positioner.Image(slide, UIResources.getSprite("elips"), w, h, left, top);
        const string word = "HALKA";
        float th = h * 0.22f;
        float tw = th * a * 455 / 512f;
        for (int i = 0; i < word.Length; i++)
        {
            float angle = (-90 + i * 72) * MathF.PI / 180;
            float x = left + w / 2 + a * (h * 0.33f) * MathF.Cos(angle);
            float y = top + h / 2 + h * 0.33f * MathF.Sin(angle);
            Positioner.Image(slide, UIResources.getSprite(i < 2 ? "selgen" : "gen"), tw, th, x - tw / 2, y - th / 2);
            SceneObject letter = Positioner.Label(slide, "abaku", word[i].ToString(), tw * 0.8f, th * 0.8f, x - tw * 0.4f, y - th * 0.4f,
                th * 0.6f, Anchor.MiddleCenter, Color.black, true);
            letter.RequireComponent<LabelComponent>().alignByGlyphs = true;
        }
        return slide;
    }

    private static SceneObject DuelSlide(SceneObject overlay, float a)
    {
        SceneObject slide = Positioner.Image(overlay, UIResources.getSprite("empty"), 1000, 1000, 0, 0);
        float w = Math.Min(150 * a * UIResources.getSpriteRatio("online"), 900);
        float h = w / (a * UIResources.getSpriteRatio("online"));
        Positioner.Image(slide, UIResources.getSprite("online"), w, h, 500 - w / 2, 330);
        float gw = 90 * a;
        Positioner.Image(slide, UIResources.getSprite("gold"), gw, 90, 500 - gw / 2, 330 + h + 40);
        return slide;
    }
}
