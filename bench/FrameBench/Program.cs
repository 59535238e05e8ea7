/*
 * Runs the benchmark named by the first argument, "frames" when there is none, and exits with 0,
 * with the soak's own result, or with 2 after the usage text.
 */
using Halka.Bench.Frames;

// dotnet run -c Release --project bench/FrameBench -- frames [online] | scene | soak [SEED [WxH]] | sizes | probe SCREEN
string mode = args.Length > 0 ? args[0] : "frames";
switch (mode)
{
    case "frames":
        ScreenFrames.Run(rounds: 9, frames: 60, online: args.Length > 1 && args[1] == "online");
        return 0;
    case "scene":
        SceneScaling.Run(rounds: 15);
        return 0;
    case "soak":
    {
        int seed = args.Length > 1 ? int.Parse(args[1]) : 14;
        // Width comes first: "1080x1920" gives 1080 and 1920.
        string[] size = (args.Length > 2 ? args[2] : "1080x1920").Split('x');
        return Soak.Run(frames: 100_000, seed, int.Parse(size[0]), int.Parse(size[1]), limit: TimeSpan.FromMinutes(10));
    }
    case "sizes":
        DrawnSizes.Run();
        return 0;
    // Without a screen name the guard fails and the usage text is printed.
    case "probe" when args.Length > 1:
        AllocationProbe.Run(args[1], 600, online: args.Length > 2 && args[2] == "online");
        return 0;
    default:
        Console.Error.WriteLine("usage: FrameBench frames [online] | scene | soak [SEED [WxH]] | sizes | probe SCREEN [online]");
        return 2;
}
