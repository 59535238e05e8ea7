/*
 * Composes sample screens from finished sprites and saves each as a picture, so Write needs the
 * sprite files to exist in the textures folder before it runs. Positions are thousandths of the
 * screen, across for x and down for y, and a sprite keeps its shape only if its width is height
 * times A times its own proportions. Later calls paint over earlier ones, which is why the
 * builders start with the full-screen backdrop, directly or through Menu or LobbyBar.
 */
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>The splash, the main menu, the board with a puzzle half solved, and the lobby's nickname entry, as mock-ups.</summary>
public static class Mockups
{
    /// <summary>
    /// Height over width, 1920 / 1080 or about 1.78. Multiplying a height by it gives the width of
    /// a square: 60 down is 115.2 pixels, and 60 * A across is 115.2 pixels too.
    /// </summary>
    private const float A = MockScreen.A;
    private static readonly SKColor White = SKColors.White;
    private static readonly SKColor Yellow = new(0xFF, 0xEB, 0x04);

    public static void Write(string textures, string art)
    {
        using (var s = new MockScreen(textures))
        {
            // The square backdrop fills the height, so it is about 1778 wide and starts at -389;
            // the sides fall off the screen evenly.
            s.Image("back", 1000 * A, 1000, 500 - 500 * A, 0);
            s.Image("splashname", 400 * A, 400, 500 - 200 * A, 100);
            s.Save(Path.Combine(art, "mock-splash.png"));
        }
        using (var s = new MockScreen(textures))
        {
            Menu(s);
            s.Save(Path.Combine(art, "mock-menu.png"));
        }
        using (var s = new MockScreen(textures))
        {
            Board(s);
            s.Save(Path.Combine(art, "mock-board.png"));
        }
        using (var s = new MockScreen(textures))
        {
            Lobby(s);
            s.Save(Path.Combine(art, "mock-lobby.png"));
        }
        // These builders need nothing beyond the screen, so one loop makes, saves and disposes a
        // screen for each.
        foreach (var (name, build) in new (string, Action<MockScreen>)[] { ("mock-ready", Ready), ("mock-result", Result), ("mock-message", Message) })
        {
            using var s = new MockScreen(textures);
            build(s);
            s.Save(Path.Combine(art, name + ".png"));
        }
    }

    private static void Menu(MockScreen s)
    {
        float w = 100 * A;
        s.Image("back", 1000 * A, 1000, 500 - 500 * A, 0);
        float nameWidth = 200 * A * s.Ratio("name");
        s.Image("name", nameWidth, 200, 500 - nameWidth / 2, 40);
        // Subtracting the width from 980 fixes the right edge, so the switch stays put at other
        // screen shapes.
        s.Image("soundon", 60 * A, 60, 980 - 60 * A, 90);
        s.Image("musicoff", 60 * A, 60, 980 - 60 * A, 170);
        s.Image("options", 70 * A, 70, 1000 - 70 * A, 0);
        // The two buttons mirror each other: 56 to 233 and 767 to 944. Max keeps the left one on
        // the screen when A is above 2.
        float left = Math.Max(0, 500 - 2.5f * w), right = 500 + 1.5f * w;
        s.Image("sharebutton", w, 100, left, 670);
        s.Label("PAYLAŞ", w, 40, left, 770, 25, 1, White);
        s.Image("likebutton", w, 100, right, 670);
        s.Label("BEĞEN", w, 40, right, 770, 25, 1, White);
        // One width for both pills, which holds as long as the two sprites have the same
        // proportions.
        float pw = 120 * A * s.Ratio("online");
        s.Image("offline", pw, 120, 500 - pw / 2, 270);
        s.Image("online", pw, 120, 500 - pw / 2, 426);
        s.Image("face", 1.1f * w, 110, 500 - 0.55f * w, 585);
        // Alignment 5 is right and middle. The number ends at 500 + 0.25 w and the coin starts at
        // 500 + 0.3 w, so longer numbers grow away from the coin.
        s.Label("1000", 0.8f * w, 30, 500 - 0.55f * w, 695, 30, 5, new SKColor(0xC9, 0xB0, 0x2E));
        s.Image("gold", 30 * A, 30, 500 + 0.3f * w, 695);
    }

    private static void Board(MockScreen s)
    {
        // The ring's box: e is its top, h its height, l its left side and b its bottom, 910. The
        // controls around it are placed from e and b and follow when it moves.
        float e = 450, h = 460, w = h * A, l = 500 - w / 2, b = e + h;
        s.Image("back", 1000 * A, 1000, 500 - 500 * A, 0);
        float wl = 290 * A * s.Ratio("questionleft"), wr = 290 * A * s.Ratio("questionright");
        s.Image("questionleft", wl, 290, 0, 70);
        s.Image("questionright", wr, 290, 1000 - wr, 70);
        // The end pieces keep their proportions, and the plain middle piece is stretched over what
        // remains between them.
        s.Image("questionbar", 1000 - wl - wr, 290, wl, 70);
        s.Label("Türkiye Cumhuriyeti'nin başkenti hangi şehirdir?", 800, 190, 100, 100, 35, 4, SKColors.Black);
        s.Image("elips", w, h, l, e);

        string letters = "KANRAŞAMEB";
        var used = new HashSet<int> { 1, 2 };
        int hint = 0;
        int n = letters.Length;
        // Measured in vertical thousandths: a tile is 82.8 high and the radius is 207 - 41.4 =
        // 165.6, so the outer tile edge at the top is 207 from the centre, within the box's half
        // height of 230.
        float lh = 0.2f * h * 0.9f, lw = lh * A * 455 / 512f, radius = 0.45f * h - 0.5f * lh;
        for (int i = 0; i < n; i++)
        {
            double angle = (i * 360.0 / n - 90) * Math.PI / 180;
            // The radius is multiplied by A across but not down, or the ring would come out as an
            // upright oval. Letter 0 lands at the top, at 680 - 165.6 = 514.4.
            float cx = l + w / 2 + radius * A * (float)Math.Cos(angle), cy = e + h / 2 + radius * (float)Math.Sin(angle);
            // The hint is tested first, so it wins if a letter is also in the used set.
            string tile = i == hint ? "hintgen" : used.Contains(i) ? "selgen" : "gen";
            s.Image(tile, lw, lh, cx - lw / 2, cy - lh / 2);
            // A font height of 150 is larger than the tile on purpose: Label shrinks it to the
            // box, so the box decides the size.
            s.Label(letters[i].ToString(), lw, lh, cx - lw / 2, cy - lh / 2, 150, 4, SKColors.Black);
        }
        string answer = "ANKARA";
        float gw = 80 * A * 455 / 512f, gh = 80;
        string shown = "AN";
        for (int i = 0; i < answer.Length; i++)
        {
            // Centres the row for any answer length. Six tiles of about 126 take 758, so the row
            // starts near 121.
            float left = 500 - gw * answer.Length / 2 + gw * i, top = e - gh - 20;
            s.Image("gen", gw, gh, left, top);
            // The shown letters are a prefix of the answer; the remaining tiles stay blank.
            if (i < shown.Length)
            {
                s.Label(shown[i].ToString(), 0.8f * gw, 0.8f * gh, left + 0.1f * gw, top + 0.1f * gh, 150, 4, i == 0 ? new SKColor(0, 0x80, 0) : SKColors.Black);
            }
        }
        s.Image("video", 80 * A, 80, 0, b - 100);
        s.Label("HEDİYE HARF", 100 * A, 30, 8, b - 20, 30, 0, White);
        s.Image("hint", 80 * A, 80, 1000 - 80 * A, b - 100);
        // The text box ends at 985 - 20 * A and the coin starts at 990 - 20 * A, a gap of 5.
        s.Label("100", 100 * A, 20, 985 - 120 * A, b - 20, 20, 5, White);
        s.Image("gold", 20 * A, 20, 990 - 20 * A, b - 20);
        s.Image("eraser", 80 * A, 80, 1000 - 80 * A, e + 20);
        s.Image("shuffle", 80 * A, 80, 0, e + 20);
        s.Label("20", 100 * A, 20, 20, e, 20, 3, White);
        s.Image("gold", 20 * A, 20, 48, e);
        s.Image("buttonback", 300, 50, 350, 5);
        s.Label("12 / 1093", 300, 40, 350, 10, 30, 4, White);
        s.Image("buttonback", 250, 50, 0, 5);
        float k = 30 * A * s.Ratio("backbutton");
        s.Image("backbutton", k, 30, 125 - k / 2, 12);
        s.Image("buttonback", 250, 50, 750, 5);
        s.Image("gold", 30 * A, 30, 990 - 30 * A, 15);
        // The box ends at 990 - 30 * A, exactly where the coin begins.
        s.Label("505", 250, 30, 740 - 30 * A, 15, 30, 5, White);
    }

    private static void Lobby(MockScreen s)
    {
        LobbyBar(s);
        float n = 200 * A * s.Ratio("nickname");
        s.Image("nickname", n, 200, 500 - 0.5f * n, 100);
        s.Label("Kaan Yil", 0.76f * n, 30, 500 - 0.38f * n, 208, 30, 4, White);
        // Solves the width rule for the height: at full width 1000, this height leaves the keys
        // undistorted. The next line then fixes the bottom edge at 880.
        float kh = 1000 / (A * s.Ratio("keyboard"));
        s.Image("keyboard", 1000, kh, 0, 880 - kh);
    }

    /// <summary>The lobby ready to play: the stake button with the video offer under it.</summary>
    private static void Ready(MockScreen s)
    {
        LobbyBar(s);
        float bw = 150 * A * s.Ratio("emptybutton");
        // The plate is narrowed to 0.6 of its natural width, while the number and coin are still
        // placed by the full width bw.
        s.Image("emptybutton", 0.6f * bw, 150, 500 - 0.3f * bw, 300);
        s.Label("30", 0.45f * bw, 50, 500 - 0.5f * bw, 350, 50, 5, Yellow);
        s.Image("gold", 50 * A, 50, 500 - 0.05f * bw + 5, 350);
        // Half of bw by 75 is half the natural size of the plate, so this sprite needs the same
        // proportions as "emptybutton".
        s.Image("videogold", 0.5f * bw, 75, 500 - 0.25f * bw, 500);
    }

    /// <summary>The result picture of a won duel over the lobby, with the gold won under it.</summary>
    private static void Result(MockScreen s)
    {
        LobbyBar(s);
        s.Image("youwin", 500 * A, 500, 500 - 250 * A, 250);
        // The prize row at 625 lies on the lower part of the picture, which spans 250 to 750, so
        // it has to be drawn after it.
        s.Label("60", 120 * A, 75, 500 - 100 * A, 625, 75, 5, Yellow);
        s.Image("gold", 75 * A, 75, 500 + 25 * A, 625);
    }

    /// <summary>A question in the message box over the main menu.</summary>
    private static void Message(MockScreen s)
    {
        Menu(s);
        // Darkens what is already there by 80 / 255, about a third; the box and buttons come later
        // and stay bright.
        s.Dim(0x50);
        float r = s.Ratio("infobox"), bh = 800 / (A * r), bwd = 800;
        s.Image("infobox", bwd, bh, 500 - bwd / 2, 500 - bh / 2);
        // Places the buttons' bottom on the box's bottom edge. They begin at 0.8 of the box height
        // and the text ends at 0.7, so the two do not touch.
        float btnH = bh * 0.2f, btnW = s.Ratio("infobuttoncheck") * btnH * A, top = bh * 0.5f + 500 - btnH;
        // Offsets of -1.7 and 0.7 widths leave 0.7 of a button on either side of the middle. Both
        // buttons use the width worked out for the check mark.
        s.Image("infobuttoncheck", btnW, btnH, 500 - 1.7f * btnW, top);
        s.Image("infobuttoncross", btnW, btnH, 500 + 0.7f * btnW, top);
        s.Label("Oyunumuzu Beğendiniz mi?", bwd * 0.9f, bh * 0.6f, 500 - bwd * 0.45f, bh * 0.1f + 500 - bh * 0.5f, 30, 4, White);
    }

    /// <summary>
    /// Must come first in a lobby screen, because its backdrop covers the whole canvas.
    /// </summary>
    private static void LobbyBar(MockScreen s)
    {
        s.Image("back", 1000 * A, 1000, 500 - 500 * A, 0);
        s.Image("buttonback", 250, 50, 750, 5);
        s.Image("gold", 30 * A, 30, 990 - 30 * A, 15);
        s.Label("505", 250, 30, 740 - 30 * A, 15, 30, 5, White);
        s.Image("buttonback", 400, 50, 300, 5);
        s.Label("Kaan", 350, 40, 325, 10, 40, 4, White);
        s.Image("buttonback", 250, 50, 0, 5);
        float k = 30 * A * s.Ratio("backbutton");
        s.Image("backbutton", k, 30, 125 - k / 2, 12);
    }
}
