/*
 * Tests when the engine's loop begins its frames, on a headless backend whose clock is moved by
 * hand. ScriptedWait.WaitForInput sets RealTime to the moment something arrives or to the end of
 * the wait, whichever is first, and the Update callback notes that time as each frame starts. The
 * gaps between the notes are the frame times under test. The callback also plans the next arrival
 * and calls Quit, so that Run returns.
 */
using Norvane.Engine;
using Norvane.Engine.Backends;
using Norvane.Engine.Backends.Headless;

namespace Norvane.Tests.Engine;

// The running loop on a scripted event wait: the wait moves the backend's clock, so no real time passes.
public sealed class FramePacingTests
{
    private const double Moving = 1.0 / 60, Still = 1.0 / 20, StillPolled = 1.0 / 30, Soon = 0.005;

    // Frames the picture stayed the same, whether every input ends the wait, what arrives Soon after each frame began
    // (a worker's post when posts), and when the next frame begins after the last.
    public static TheoryData<int, bool, InputArrival, bool, double> Waits => new()
    {
        { 0, true, InputArrival.None, false, Moving },
        { 30, true, InputArrival.None, false, Still },
        { 30, false, InputArrival.None, false, StillPolled },
        { 0, true, InputArrival.Press, false, Soon },
        { 30, true, InputArrival.Press, false, Soon },
        { 30, false, InputArrival.Press, false, Soon },
        { 30, true, InputArrival.Motion, false, Moving },
        { 30, true, InputArrival.None, true, Soon },
    };

    /// <summary>
    /// A press or a worker's post starts the next frame 5 ms in. Motion doesn't: it cuts a still
    /// picture's wait from 1/20 second to 1/60, no shorter. The arrival is used up by then, so a
    /// further wait runs its time out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void TheNextFrameBeginsWhenTheFramesTimeIsOutOrSomethingArrivesThatCannotWait(int unchanged, bool wakesOnAllInput, InputArrival arrival, bool workerPosts, double next)
    {
        using var engine = new TestEngine();
        var backend = engine.Backend;
        var wait = new ScriptedWait(backend) { WakesOnAllInput = wakesOnAllInput, Arrival = arrival, WorkerPosts = workerPosts };
        backend.InputWait = wait;
        backend.UnchangedFrames = unchanged;
        var starts = new List<double>();
        EngineHost.Loop.Add(FramePhase.Update, () =>
        {
            starts.Add(backend.RealTime);
            wait.ArrivesAt = arrival != InputArrival.None || workerPosts ? backend.RealTime + Soon : double.PositiveInfinity;
            // Three starts give two gaps to measure.
            if (starts.Count == 3)
            {
                EngineHost.Application.Quit();
            }
        });

        EngineHost.Loop.Run();

        Assert.All(starts.Zip(starts.Skip(1), (a, b) => b - a), d => Assert.InRange(d, next - 1e-9, next + 1e-9));
        // One post for each of the three frames, as the wait after the last update still takes
        // place, and one wake for each post.
        Assert.Equal(workerPosts ? 3 : 0, wait.Wakes);
        Assert.Null(EngineHost.FrameContext.PostedFromElsewhere);
    }

    [Fact]
    public void AFirstFrameMadeAheadIsShownByTheFirstTurnWithoutBeingUpdatedAgain()
    {
        using var engine = new TestEngine();
        var backend = engine.Backend;
        var journal = new List<string>();
        EngineHost.Loop.Add(FramePhase.Update, () =>
        {
            journal.Add($"update {backend.FramesDrawn}");
            if (backend.FramesDrawn == 2)
            {
                EngineHost.Application.Quit();
            }
        });
        EngineHost.Loop.Add(FramePhase.EndOfFrame, () => journal.Add($"end {backend.FramesDrawn}"));

        EngineHost.Loop.MakeFirstFrame();
        Assert.Equal(["update 0"], journal);
        Assert.Equal(0, backend.FramesDrawn);
        EngineHost.Loop.Run();

        // MakeFirstFrame ran update 0 and drew nothing. Run draws that frame first, giving end 1,
        // before any other update; the frame in which Quit is called is still finished, giving end
        // 3.
        Assert.Equal(["update 0", "end 1", "update 1", "end 2", "update 2", "end 3"], journal);
    }

    private sealed class ScriptedWait(HeadlessBackend backend) : IInputWait
    {
        private int wakes;

        public bool WakesOnAllInput { get; init; }

        public InputArrival Arrival { get; init; }

        public bool WorkerPosts { get; init; }

        public double ArrivesAt { get; set; } = double.PositiveInfinity;

        public int Wakes => wakes;

        public InputArrival WaitForInput(double seconds)
        {
            var end = backend.RealTime + seconds;
            // An arrival at exactly the end of the wait still counts as one.
            if (ArrivesAt > end)
            {
                backend.RealTime = end;
                return InputArrival.None;
            }
            // An arrival already past must not turn the clock back. It is delivered once, until
            // the next update sets another.
            backend.RealTime = Math.Max(backend.RealTime, ArrivesAt);
            ArrivesAt = double.PositiveInfinity;
            if (WorkerPosts)
            {
                // The post has to come from another thread to count as one from a worker. Join
                // completes it before the wait returns, so the number of wakes doesn't depend on
                // timing.
                var worker = new Thread(() => EngineHost.FrameContext.Post(_ => { }, null));
                worker.Start();
                worker.Join();
            }
            return Arrival;
        }

        /// <summary>
        /// The worker's post can bring the call onto its own thread, hence the atomic step.
        /// </summary>
        public void Wake() => Interlocked.Increment(ref wakes);
    }
}
