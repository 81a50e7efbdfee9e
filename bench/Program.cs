// Benchmarks: each prints ratios measured side by side in one run.

namespace Velmo.Bench;

/// <summary>
/// Picks a benchmark by the first argument and returns its result as the process's exit code;
/// followers, frame and coldload also receive the remaining arguments, while handling and raycast
/// take none.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // With no arguments this is null, which matches no name and falls through to the usage
        // text.
        switch (args.FirstOrDefault())
        {
            case "followers":
                return FollowersBench.Run(args.Skip(1).ToArray());
            case "handling":
                return HandlingBench.Run();
            case "raycast":
                return RaycastBench.Run();
            case "frame":
                return FrameBench.Run(args.Skip(1).ToArray());
            case "coldload":
                return ColdLoadBench.Run(args.Skip(1).ToArray());
            default:
                Console.WriteLine("usage: dotnet run --project bench -c Release -- <benchmark>");
                Console.WriteLine("  followers [LEVEL]   traffic cost: the level's own followers against ten times as many (LEVEL 1..10, default 10)");
                Console.WriteLine("  handling            the car on the keys: coasting, braking, steering ramp, turning circle, full lock, each beside its target");
                Console.WriteLine("  raycast             a bounded 10 m ray cast among 2,000 static boxes against an empty world, and its allocation");
                Console.WriteLine(FrameBench.Usage);
                Console.WriteLine(ColdLoadBench.Usage);
                // Asking for nothing counts as a request for help and exits with 0; an unknown
                // name exits with 2.
                return args.Length == 0 ? 0 : 2;
        }
    }
}
