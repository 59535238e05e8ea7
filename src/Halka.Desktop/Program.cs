using Halka.Desktop;
using Halka.Platform;

WindowsConsole.AttachToParent();
DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"halka: {e.Message}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
return options.NotifyDue ? NotifyDueCommand.Run(options) : DesktopGame.Run(options);
