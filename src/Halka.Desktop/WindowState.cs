using System.Text.Json;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The window's size when not fullscreen and whether it is fullscreen, kept between runs as a small JSON file in the
/// data folder. The file is replaced whole through <see cref="AtomicFile"/>, so a kill or a power cut at any moment
/// leaves the old or the new content.
/// </summary>
public sealed record WindowState(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Sizes outside this range are not a window anyone meant to keep.</summary>
    public const int MinimumSide = 64;

    public const int MaximumSide = 16384;

    public static bool IsUsableSize(int width, int height) =>
        width is >= MinimumSide and <= MaximumSide && height is >= MinimumSide and <= MaximumSide;

    /// <summary>The remembered state, or <paramref name="defaults"/> with one log line saying why when there is none to use.</summary>
    public static WindowState Read(string directory, WindowState defaults, ILog log)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            log.Write($"no remembered window in {path}; opening at {defaults.Width}x{defaults.Height}");
            return defaults;
        }
        try
        {
            using JsonDocument json = JsonDocument.Parse(File.ReadAllBytes(path));
            JsonElement root = json.RootElement;
            var read = new WindowState(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("fullscreen").GetBoolean());
            if (IsUsableSize(read.Width, read.Height))
            {
                return read;
            }
            log.Write($"remembered window {path} is damaged ({read.Width}x{read.Height} is no usable size); opening at {defaults.Width}x{defaults.Height}");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException
            or IOException or UnauthorizedAccessException)
        {
            log.Write($"remembered window {path} is damaged ({e.Message}); opening at {defaults.Width}x{defaults.Height}");
        }
        return defaults;
    }

    /// <summary>Replaces the file; a failure is logged and the game goes on.</summary>
    public void Write(string directory, ILog log)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new { width = Width, height = Height, fullscreen = Fullscreen });
            AtomicFile.Replace(path, bytes, ownerOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot remember the window in {path}: {e.Message}");
        }
    }
}
