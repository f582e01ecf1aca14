using System.Numerics;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Time;

namespace Norvane.Engine.Video;

/// <summary>Plays a video clip into a texture that its object's sprite renderer draws, with the clip's audio on its own source.</summary>
/// <remarks>
/// Frame thread only. The picture runs on scaled frame time and stops on the last frame when the clip ends; the audio
/// source plays past every mixer track, at the player's direct audio volume.
/// </remarks>
public sealed class VideoPlayer : Behaviour
{
    // Guards the frame index against a time that lands a hair below a frame boundary.
    private const double FrameEpsilon = 1e-6;

    private VideoClip? clip;
    private Texture2D? texture;
    private Sprite? sprite;
    private SpriteRenderer? spriteRenderer;
    private AudioSource? audioSource;
    private double time;
    private int shownFrame = -1;
    private float audioVolume = 1f;

    /// <summary>The clip to play; a different clip stops the one playing.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            Stop();
            clip = value;
        }
    }

    /// <summary>The height in world units the picture is drawn at (the main camera's view at its default size).</summary>
    public float WorldHeight { get; set; } = 10f;

    /// <summary>The texture the frames are drawn into; none before the first play and after <see cref="Release"/>.</summary>
    public Texture2D? TargetTexture => texture;

    /// <summary>True from <see cref="Play"/> until the clip ends or is stopped.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of the clip played, on scaled frame time.</summary>
    public float Time => (float)time;

    /// <summary>The index of the frame shown; -1 when none is.</summary>
    public int Frame => shownFrame;

    /// <summary>Seconds the clip lasts; 0 without a clip.</summary>
    public float Length => clip?.Length ?? 0f;

    /// <summary>Whether the picture is drawn.</summary>
    public bool IsShown => Renderer.Enabled;

    private SpriteRenderer Renderer => spriteRenderer ??= GameObject.GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();

    private AudioSource Audio => audioSource ??= GameObject.AddComponent<AudioSource>();

    /// <summary>Starts the clip from its beginning, or goes on when it is already playing; nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null || IsPlaying)
        {
            return;
        }
        Prepare(clip);
        time = 0d;
        shownFrame = -1;
        ShowFrame(0);
        IsPlaying = true;
        if (clip.Audio is { } track && IsActiveAndEnabled)
        {
            var source = Audio;
            source.OutputTrack = null;
            source.Loop = false;
            source.Clip = track;
            source.Volume = audioVolume;
            source.Stop();
            source.Play();
        }
    }

    /// <summary>Stops the picture and the audio; the next play starts from the beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        time = 0d;
        if (audioSource is { IsAlive: true })
        {
            audioSource.Stop();
        }
    }

    /// <summary>Frees the target texture; the next play makes a new one.</summary>
    public void Release()
    {
        if (spriteRenderer is { IsAlive: true })
        {
            spriteRenderer.Sprite = null;
        }
        if (sprite is not null)
        {
            Destroy(sprite);
            sprite = null;
        }
        if (texture is not null)
        {
            Destroy(texture);
            texture = null;
        }
        shownFrame = -1;
    }

    /// <summary>Draws the picture.</summary>
    public void Show() => Renderer.Enabled = true;

    /// <summary>Stops drawing the picture; playback goes on.</summary>
    public void Hide() => Renderer.Enabled = false;

    /// <summary>Sets the volume of an audio track; the player has the one track 0.</summary>
    public void SetDirectAudioVolume(int trackIndex, float volume)
    {
        if (trackIndex != 0)
        {
            return;
        }
        audioVolume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (audioSource is { IsAlive: true })
        {
            audioSource.Volume = audioVolume;
        }
    }

    /// <summary>The volume of an audio track; 0 for a track the player does not have.</summary>
    public float GetDirectAudioVolume(int trackIndex) => trackIndex == 0 ? audioVolume : 0f;

    /// <remarks>Every frame: the clock moves on by scaled time and the frame it reaches is drawn.</remarks>
    protected override void Update()
    {
        if (!IsPlaying || clip is null)
        {
            return;
        }
        time += GameTime.DeltaTime;
        if (time >= clip.Length - FrameEpsilon / clip.FrameRate)
        {
            time = clip.Length;
            IsPlaying = false;
            ShowFrame(clip.FrameCount - 1);
            return;
        }
        ShowFrame((int)Math.Floor(time * clip.FrameRate + FrameEpsilon));
    }

    /// <remarks>When the player is destroyed: its texture goes with it.</remarks>
    protected override void OnDestroy() => Release();

    private void Prepare(VideoClip playing)
    {
        if (texture is null || texture.Width != playing.Width || texture.Height != playing.Height)
        {
            Release();
            texture = new Texture2D(playing.Width, playing.Height) { Name = playing.Name };
        }
        var pixelsPerUnit = playing.Height / (WorldHeight > 0f ? WorldHeight : 10f);
        if (sprite is null || !ReferenceEquals(sprite.Texture, texture) || sprite.PixelsPerUnit != pixelsPerUnit)
        {
            if (sprite is not null)
            {
                Destroy(sprite);
            }
            sprite = Sprite.Create(texture, new RectF(0f, 0f, playing.Width, playing.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        }
        Renderer.Sprite = sprite;
    }

    private void ShowFrame(int index)
    {
        if (clip is null || texture is null || index == shownFrame)
        {
            return;
        }
        clip.CopyFrame(Math.Clamp(index, 0, clip.FrameCount - 1), texture.GetRawData());
        texture.Apply();
        shownFrame = index;
    }
}
