/*
 * Checks what DesktopOptions.Parse makes of the reminder options when they are absent, well formed
 * or bad.
 */
namespace Halka.Desktop.Tests;

/// <summary>The reminder options of the command line: the id the game was opened from, and the wait for a click.</summary>
public sealed class NotificationOptionsTests
{
    [Fact]
    public void The_opening_reminder_and_the_wait_are_read_and_default_to_none_and_five_minutes()
    {
        DesktopOptions plain = DesktopOptions.Parse([]);
        Assert.Equal((null, false, 300f), (plain.NotificationId, plain.NotifyDue, plain.NotifyWait));

        // --notify-due stands alone, while the other two take the argument after them; the wait is
        // in seconds and may be a fraction.
        DesktopOptions opened = DesktopOptions.Parse(["--notification", "12", "--notify-due", "--notify-wait", "2.5"]);
        Assert.Equal((12, true, 2.5f), (opened.NotificationId, opened.NotifyDue, opened.NotifyWait));
    }

    /// <summary>
    /// 99999999999 is digits only but exceeds int's 2147483647. NaN needs a check of its own kind,
    /// as it compares false with every number and so passes a plain test for being below zero.
    /// </summary>
    [Theory]
    [InlineData("--notification", "0")]
    [InlineData("--notification", "-3")]
    [InlineData("--notification", "yedi")]
    [InlineData("--notification", "99999999999")]
    [InlineData("--notify-wait", "-1")]
    [InlineData("--notify-wait", "NaN")]
    public void A_bad_value_is_refused_naming_its_option(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option, value]));
        Assert.Contains(option, e.Message);
    }
}
