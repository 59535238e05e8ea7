using Halka.Desktop;
using Halka.Platform;

NativeHeap.KeepSmall();
DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    WindowsConsole.AttachToParent();
    Console.Error.WriteLine($"halka: {e.Message}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
// Only the runs that print are tied to the console they were started from: a game attached to one would end when
// that console's window is closed.
if (options.Help || options.NotifyDue || options.Verbose || options.ExitAfter != null)
{
    WindowsConsole.AttachToParent();
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
return options.NotifyDue ? NotifyDueCommand.Run(options) : DesktopGame.Run(options);
