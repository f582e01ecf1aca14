using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Animation;

/// <summary>Plays legacy clips on its object: one clip at a time, forward or backward, advanced on scaled time after late update.</summary>
[TemplateComponent]
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> states = new();
    private AnimationClip? clip;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it adds it under its name.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && this[value.Name] is null)
            {
                AddClip(value, value.Name);
            }
        }
    }

    /// <summary>Plays the default clip from its start each time the object becomes active.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var state in states)
            {
                if (state.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public int ClipCount => states.Count;

    /// <summary>The state of the clip added under the name, or none.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var state in states)
            {
                if (state.Name == name)
                {
                    return state;
                }
            }
            return null;
        }
    }

    /// <summary>Adds a clip under a name, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip added, string name)
    {
        states.RemoveAll(s => s.Name == name);
        states.Add(new AnimationState(name, added));
    }

    public void RemoveClip(string name) => states.RemoveAll(s => s.Name == name);

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => clip is not null && Play(clip.Name);

    /// <summary>Plays the named clip from its state's time and speed, stopping the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target is null)
        {
            return false;
        }
        foreach (var state in states)
        {
            if (state != target)
            {
                state.Enabled = false;
            }
        }
        target.Enabled = true;
        return true;
    }

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip forward from its start; false without one.</summary>
    public bool Restart()
    {
        if (clip is null || this[clip.Name] is not { } state)
        {
            return false;
        }
        state.Time = 0f;
        state.Speed = 1f;
        return Play(clip.Name);
    }

    /// <summary>Poses the object at the end each playing clip runs to, and stops it rewound; clips that are not playing are left alone.</summary>
    public void Complete()
    {
        foreach (var state in states)
        {
            if (!state.Enabled)
            {
                continue;
            }
            state.Clip.SampleAnimation(GameObject, state.Speed >= 0f ? state.Length : 0f);
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var state in states)
        {
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } state)
        {
            state.Enabled = false;
            state.Time = 0f;
        }
    }

    /// <summary>Poses the object as the playing clips have it now.</summary>
    public void Sample()
    {
        foreach (var state in states)
        {
            if (state.Enabled)
            {
                state.Clip.SampleAnimation(GameObject, state.Wrapped(state.Time));
            }
        }
    }

    /// <summary>Moves the playing clips on and poses the object; a clip that plays once stops at the end it ran to, rewound.</summary>
    internal void Advance(float deltaTime)
    {
        foreach (var state in states)
        {
            if (!state.Enabled)
            {
                continue;
            }
            state.Time += state.Speed * deltaTime;
            if (state.WrapMode == WrapMode.Once && (state.Time >= state.Length && state.Speed > 0f || state.Time <= 0f && state.Speed < 0f))
            {
                state.Clip.SampleAnimation(GameObject, state.Speed > 0f ? state.Length : 0f);
                state.Enabled = false;
                state.Time = 0f;
                continue;
            }
            state.Clip.SampleAnimation(GameObject, state.Wrapped(state.Time));
        }
    }

    /// <remarks>Each time the animation becomes active and enabled: it advances again, and starts its default clip when set to.</remarks>
    protected override void OnEnable()
    {
        AnimationRuntime.Current.Register(this);
        if (PlayAutomatically && clip is not null && this[clip.Name] is { } state)
        {
            state.Time = 0f;
            Play(clip.Name);
        }
    }

    /// <remarks>Each time the animation stops being active and enabled: its clips pause where they are.</remarks>
    protected override void OnDisable() => AnimationRuntime.Current.Unregister(this);
}
