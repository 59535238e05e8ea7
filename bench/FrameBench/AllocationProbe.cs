/*
 * Boots the game, prepares its screens in order up to the named one, then reads this thread's
 * allocation counter around the step and the drawing walk of every frame.
 */
namespace Halka.Bench.Frames;

/// <summary>Lists the frames of one screen that allocate, step and drawing walk apart: where to look when a figure is not 0.</summary>
public static class AllocationProbe
{
    public static void Run(string screenName, int frames, bool online)
    {
        using AccountStub? stub = online ? new AccountStub() : null;
        var host = Screens.Boot(server: stub?.Address);
        foreach (Screen screen in Screens.All())
        {
            // Screens before the wanted one are prepared too, since each starts from the state the
            // last one left: "board" closes the help that "message box" opened.
            screen.Prepare(host);
            if (screen.Name != screenName)
            {
                continue;
            }
            for (int f = 0; f < frames; f++)
            {
                bool input = screen.PerFrame?.Invoke(host, f) ?? false;
                // Read after the input is queued, so what queueing allocates is left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Scene.Step(1 / 60f);
                long stepped = GC.GetAllocatedBytesForCurrentThread();
                DrawWalk.Run(host.Scene);
                long drawn = GC.GetAllocatedBytesForCurrentThread();
                if (drawn > before)
                {
                    Console.WriteLine($"{screen.Name} frame {f}{(input ? " (input)" : "")}: step {stepped - before} B, drawing walk {drawn - stepped} B");
                }
            }
            return;
        }
        Console.Error.WriteLine($"no screen named {screenName}");
    }
}
