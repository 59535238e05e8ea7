/*
 * Draws the art in one pass: the font is set first, then the sprites, the icons and the overview
 * pictures are written in turn. One sprite list feeds both the PNG loop and the contact sheet.
 * Main catches nothing, so a failure ends the run and leaves the files already written.
 */
using Halka.Tools;
using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>Draws every sprite into the game's textures folder and the application icons (PNGs and the .exe's .ico) beside the desktop host, then the contact sheet and the font check.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : RepositoryRoot.Find();
        string textures = Path.Combine(root, "src", "Halka", "Content", "textures");
        string art = Path.Combine(root, "content", "art");
        Directory.CreateDirectory(textures);
        Directory.CreateDirectory(art);
        // Shapes.Font reads this static for each text it draws or measures, so it must be set
        // before the first sprite is drawn.
        Shapes.Typeface = SKTypeface.FromFile(Path.Combine(root, "src", "Halka", "Content", "fonts", "abaku.ttf"))
            ?? throw new FileNotFoundException("the font abaku.ttf cannot be read");

        var sprites = SpriteBook.All();
        // Written at half the layout size: "daily", laid out at 1472 × 400, becomes 736 × 200.
        foreach (Sprite sprite in sprites)
        {
            using SKBitmap bitmap = Render.Draw(sprite, Render.WrittenScale);
            Render.Save(bitmap, Path.Combine(textures, sprite.Name + ".png"));
        }
        Console.WriteLine($"{sprites.Count} sprites written to {textures}");

        string icons = Path.Combine(root, "src", "Halka.Desktop", "icons");
        Directory.CreateDirectory(icons);
        var forWindows = new List<(int, byte[])>();
        foreach (int size in AppIcon.Sizes)
        {
            using SKBitmap bitmap = Render.Draw(AppIcon.At(size));
            string file = Path.Combine(icons, AppIcon.FileName(size));
            Render.Save(bitmap, file);
            // WindowsIcon.Write throws above 256, so larger sizes stay PNG only. Reading the saved
            // file back makes each .ico entry identical to its PNG.
            if (size <= WindowsIcon.LargestSide)
            {
                forWindows.Add((size, File.ReadAllBytes(file)));
            }
        }
        WindowsIcon.Write(Path.Combine(icons, AppIcon.WindowsFileName), forWindows);
        Console.WriteLine($"{AppIcon.Sizes.Length} application icons and {AppIcon.WindowsFileName} written to {icons}");

        ContactSheet.Write(sprites, Path.Combine(art, "contact-sheet.png"));
        FontCheck.Write(Path.Combine(art, "font-check.png"));
        Mockups.Write(textures, art);
        Console.WriteLine($"contact sheet, font check and mock-ups written to {art}");
        return 0;
    }
}
