using System.Runtime.Versioning;
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>The desktop's animation wish as gsettings tells it, and every way gsettings can fail to tell it.</summary>
[SupportedOSPlatform("linux")] // the fake gsettings is a shell script made executable
public sealed class GnomeDesktopLookTests
{
    [Theory]
    [InlineData("echo false", true)]
    [InlineData("echo true", false)]
    [InlineData("echo \"No such schema\" >&2; exit 1", null)]
    [InlineData("echo maybe", null)]
    [InlineData("exec sleep 30", null)]
    public async Task The_answer_of_gsettings_is_the_desktops_wish(string body, bool? reduced)
    {
        string dir = Directory.CreateTempSubdirectory("halka-gsettings-").FullName;
        string program = Path.Combine(dir, "gsettings");
        // The arguments must be the key asked for, else the script says nothing useful.
        File.WriteAllText(program,
            "#!/bin/sh\n[ \"$*\" = \"get org.gnome.desktop.interface enable-animations\" ] || exit 2\n" + body + "\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var look = new GnomeDesktopLook(new MemoryLog(), program);
        await look.Reading;
        Assert.Equal(reduced, look.reducedMotion);
    }

    [Fact]
    public async Task A_desktop_without_gsettings_does_not_say()
    {
        var look = new GnomeDesktopLook(new MemoryLog(), Path.Combine(Path.GetTempPath(), "no-such-gsettings-" + Guid.NewGuid()));
        await look.Reading;
        Assert.Null(look.reducedMotion);
    }
}
