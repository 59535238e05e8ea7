namespace Halka.Desktop;

/// <summary>Makes sure the data folder exists and takes files; a folder that cannot is reported, not thrown, so the game still starts.</summary>
internal static class DataFolder
{
    /// <summary>Null when the folder is usable, else why not.</summary>
    public static string? Problem(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, $".probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
