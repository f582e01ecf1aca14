using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.Tests.Menus;

/// <summary>Steps frames until a condition holds, giving off-frame loads only a moment between frames, so seconds of transition run in a fraction of real time.</summary>
internal static class FrameSteps
{
    public static void Until(this TestEngine engine, Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            engine.Step();
            if (FrameTask.OffFrameCount > 0)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(2));
            }
        }
        throw new TimeoutException("The condition did not come true.");
    }

    /// <summary>Steps until the task ends, then gives its failure if it failed.</summary>
    public static void Finish(this TestEngine engine, Task task)
    {
        engine.Until(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }
}
