using Halka.Desktop;
using Halka.Tools.MotionPreview;

// Takes the same options as the game, so a series of --screenshot runs shows the motion frame by frame.
try
{
    return DesktopGame.Run(DesktopOptions.Parse(args), () => new MotionStage());
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"motion-preview: {e.Message}");
    return 2;
}
