// Cost of a bounded ray cast: a follower's look-ahead against a city of static boxes, with the
// caster's own shape ignored, side by side with the same cast in an empty world. Prints the
// time per cast, their ratio, and the managed bytes per cast (none are expected).
using System.Diagnostics;
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;

namespace Velmo.Bench;

public static class RaycastBench
{
    private const int Casts = 200_000;

    public static int Run()
    {
        Velmo.Platform.Debug.EchoToStandardError = false;
        // Both worlds once unmeasured, so that neither carries the JIT's warm-up; then rounds
        // that alternate, so that a slow spell of the machine falls on both alike.
        Measure(boxes: 0, rounds: 1);
        Measure(boxes: 2000, rounds: 1);
        (double Ns, double Bytes) empty = (double.MaxValue, double.MaxValue), city = empty;
        for (int round = 0; round < Rounds; round++)
        {
            empty = Min(empty, Measure(boxes: 0, rounds: 1));
            city = Min(city, Measure(boxes: 2000, rounds: 1));
        }
        Console.WriteLine($"raycast: {Casts} casts of 10 m a run, best of {Rounds} interleaved rounds after a warm-up of both");
        Console.WriteLine($"  empty world       {empty.Ns,8:F1} ns a cast, {empty.Bytes:F2} bytes a cast");
        Console.WriteLine($"  2,000 static boxes {city.Ns,7:F1} ns a cast, {city.Bytes:F2} bytes a cast");
        Console.WriteLine($"  city / empty: {city.Ns / empty.Ns:F2}");
        return 0;
    }

    private const int Rounds = 3;

    private static (double Ns, double Bytes) Min((double Ns, double Bytes) a, (double Ns, double Bytes) b) =>
        (Math.Min(a.Ns, b.Ns), Math.Min(a.Bytes, b.Bytes));

    private static (double Ns, double Bytes) Measure(int boxes, int rounds)
    {
        using var host = new HeadlessHost();
        var rng = new System.Random(7);
        for (int i = 0; i < boxes; i++)
        {
            var b = new GameObject("box" + i) { isStatic = true };
            b.transform.position = new Vector3(rng.Next(-400, 400), 1, rng.Next(-400, 400));
            b.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
        }
        var self = new GameObject("self");
        self.transform.position = new Vector3(0.5f, 1, 0.5f);
        self.AddComponent<BoxCollider>();
        var ahead = new GameObject("ahead");
        ahead.transform.position = new Vector3(0.5f, 1, -5f);
        ahead.AddComponent<BoxCollider>();
        host.Step();

        var eye = new Vector3(0.5f, 1, 0.5f);
        double bestNs = double.MaxValue, bestBytes = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int hits = 0;
            for (int i = 0; i < Casts; i++)
                if (Physics.Raycast(eye, -Vector3.UnitZ, out _, 10f, self)) hits++;
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (hits != Casts) throw new InvalidOperationException($"only {hits} of {Casts} casts hit the box ahead");
            bestNs = Math.Min(bestNs, sw.Elapsed.TotalMilliseconds * 1e6 / Casts);
            bestBytes = Math.Min(bestBytes, bytes / (double)Casts);
        }
        return (bestNs, bestBytes);
    }
}
