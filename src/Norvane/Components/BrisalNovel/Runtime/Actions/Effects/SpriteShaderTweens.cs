using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>The float tweens of the sprite-shader actions and their wait.</summary>
internal static class SpriteShaderTweens
{
    /// <summary>A tween from the recorded value to the target, each step handed to the writer.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Ease ease, Action<float> write) =>
        Tween.To(() => from, write, to, duration).SetEase(ease);

    /// <summary>Waits for every tween; cancelling the program's source completes them all and the wait ends normally.</summary>
    public static async Task AwaitAll(CancellationTokenSource? cts, params Tween[] tweens)
    {
        var token = cts?.Token ?? default;
        var tasks = new Task[tweens.Length];
        for (var i = 0; i < tweens.Length; i++)
        {
            tasks[i] = tweens[i].ToTask(token);
        }
        try
        {
            await FrameTask.WhenAll(tasks);
        }
        catch (OperationCanceledException)
        {
            // A click completed the tweens: their end values are in place.
        }
    }
}
