namespace Halka.Desktop.Tests;

/// <summary>The self-contained win-x64 publish of the game, zipped by packaging/windows/zip as players download it.</summary>
public sealed class WindowsBuild : Publish
{
    public WindowsBuild()
        : base("win-x64")
    {
        Zip = Path.Combine(Root, "halka-win-x64.zip");
    }

    public string Zip { get; }

    public string Executable => Path.Combine(Folder, "Halka.Desktop.exe");

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Failure ??= await RunAsync("sh", TimeSpan.FromMinutes(2),
            Path.Combine(DesktopRun.Repository, "packaging", "windows", "zip"), "--build", Folder, "--out", Zip);
    }
}
