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
    public static string Report(List<double> times)
    {
        var warm = times.Skip(1).Order().ToList();
        return $"first {times[0]:F2} ms, median {warm[warm.Count / 2]:F2} ms over {warm.Count} runs";
    }
}
