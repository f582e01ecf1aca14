using System.Diagnostics;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>Drives the frame loop as fast as it goes and times work done on it.</summary>
internal static class Frames
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs one frame of the fixed length.</summary>
    public static void Step() => EngineHost.Loop.Step(Frame);

    /// <summary>Steps frames until the task ends, waiting for worker results between frames.</summary>
    public static void Run(Task task)
    {
        while (!task.IsCompleted)
        {
            Step();
            if (!task.IsCompleted)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(1));
            }
        }
        task.GetAwaiter().GetResult();
    }

    /// <summary>Bytes allocated per frame over the given frames after the settle frames: by the frame's own thread, and by all threads.</summary>
    public static (double MainThread, double AllThreads) AllocatedPerFrame(int settle, int frames)
    {
        for (var i = 0; i < settle; i++)
        {
            Step();
        }
        var all = GC.GetTotalAllocatedBytes(precise: true);
        var main = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
        return ((GC.GetAllocatedBytesForCurrentThread() - main) / (double)frames, (GC.GetTotalAllocatedBytes(precise: true) - all) / (double)frames);
    }

    /// <summary>The wall time of each run, in milliseconds.</summary>
    public static List<double> Time(int runs, Action work)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>The first run and the median of the others.</summary>
    public static string Report(List<double> times) => $"first {times[0]:F2} ms, median {Median(times):F2} ms over {times.Count - 1} runs";

    /// <summary>The median of the runs after the first (cold) one.</summary>
    public static double Median(List<double> times)
    {
        var warm = times.Skip(1).Order().ToList();
        return warm[warm.Count / 2];
    }
}
