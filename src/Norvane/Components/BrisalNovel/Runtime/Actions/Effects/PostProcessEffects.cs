using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>What the post-process actions share: finding a camera's effect, and the automatic switch-off after a while.</summary>
internal static class PostProcessEffects
{
    private const float SwitchOffSeconds = 0.5f;

    /// <summary>The camera's effect of type T, added disabled when it has none; none without a camera.</summary>
    public static T? Find<T>(Camera? camera) where T : ImageEffect, new()
    {
        if (!EngineObject.Alive(camera))
        {
            return null;
        }
        if (camera!.GameObject.GetComponent<T>() is { } effect)
        {
            return effect;
        }
        effect = camera.GameObject.AddComponent<T>();
        effect.Enabled = false;
        return effect;
    }

    /// <summary>Waits the seconds on the token, fades the value to 0 over half a second whatever comes, and always ends with the effect disabled.</summary>
    /// <remarks>A cancelled wait skips the fade: the effect goes off at once.</remarks>
    public static async Task SwitchOffAfter(ImageEffect effect, float seconds, Func<float> get, Action<float> set, CancellationToken token)
    {
        try
        {
            await FrameTask.Delay(seconds, cancellation: token);
            await Tween.To(get, set, 0f, SwitchOffSeconds).ToTask(CancellationToken.None);
        }
        catch (OperationCanceledException)
        {
            // A click while the effect stays ends it now.
        }
        finally
        {
            effect.Enabled = false;
        }
    }

    /// <summary>Tweens a value from the start to the end and waits for it; a cancelled token makes it jump to the end.</summary>
    public static async Task Rise(float from, float to, float seconds, Ease ease, Action<float> set, CancellationToken token)
    {
        set(from);
        await Tween.To(() => from, set, to, seconds).SetEase(ease).ToTask(token).SuppressCancellationThrow();
    }
}
