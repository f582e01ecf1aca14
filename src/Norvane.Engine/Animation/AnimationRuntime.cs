/*
 * Holds the animations enabled on one frame loop and advances the playing ones in its
 * PostLateUpdate phase. Each Animation joins in OnEnable and leaves in OnDisable, through Current.
 */
namespace Norvane.Engine.Animation;

/// <summary>Advances every enabled animation once a frame, after late update, on scaled time.</summary>
internal sealed class AnimationRuntime
{
    private static AnimationRuntime? current;

    private readonly FrameLoop loop;
    private readonly List<Animation> animations = new();
    private readonly List<Animation> walk = new();

    private AnimationRuntime(FrameLoop loop)
    {
        this.loop = loop;
        loop.Add(FramePhase.PostLateUpdate, Advance);
    }

    public static AnimationRuntime Current
    {
        get
        {
            var loop = EngineHost.Loop;
            // A changed loop gets a new runtime with an empty list; earlier registrations are not
            // carried over.
            if (current is null || current.loop != loop)
            {
                current = new AnimationRuntime(loop);
            }
            return current;
        }
    }

    public void Register(Animation animation)
    {
        if (!animations.Contains(animation))
        {
            animations.Add(animation);
        }
    }

    public void Unregister(Animation animation) => animations.Remove(animation);

    private void Advance()
    {
        var delta = EngineHost.Clock.DeltaTime;
        // Walks a reused copy, since a Register or Unregister during a foreach over the list
        // itself would make it throw.
        walk.Clear();
        walk.AddRange(animations);
        foreach (var animation in walk)
        {
            // Checked at its turn, as the copy may hold an animation disabled since it was taken.
            if (animation.IsAlive && animation.IsActiveAndEnabled && animation.IsPlaying)
            {
                animation.Advance(delta);
            }
        }
    }
}
