using System.Numerics;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Effect;

/// <summary>The loading transition: a black background fades in, a looping frame animation plays over it, fades away, and the background fades out onto the scene now beneath it.</summary>
/// <remarks>
/// One component of the persistent scene, registered by the root scope so every caller gets the same instance. Callers
/// start <see cref="Play"/>, wait <see cref="StartWaitSeconds"/> until the screen is black, swap the scene, and let the
/// background fade out. Frame thread only.
/// </remarks>
public sealed class TransitionAnim : Behaviour
{
    private const float AnimFadeSeconds = 0.5f;
    private const float AutoFadeOutSeconds = 1f;

    [Inject]
    private AssetBundleManager? abMgr = null;

    [Inject]
    private SpriteManager? spriteManager = null;

    private TransitionAnimConfig? config;
    private DataAssetInfo? configInfo;
    private Tween? bgFadeInTweener;
    private Tween? bgFadeOutTweener;
    private Tween? animFadeInTweener;
    private Tween? animFadeOutTweener;

    /// <summary>The full-screen black image whose alpha fades; disabled whenever no transition shows.</summary>
    public Image? Background { get; set; }

    /// <summary>The image that shows the animation's frames; disabled whenever no transition shows.</summary>
    public Image? AnimImage { get; set; }

    /// <summary>Seconds callers wait after starting <see cref="Play"/> before they tear down the scene beneath; the component never reads it.</summary>
    public float StartWaitSeconds { get; set; }

    /// <summary>Set when a transition begins; cleared only when <see cref="BackgroundFadeOut"/> finishes.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The loaded configuration; none until its load has finished, and for good when it failed.</summary>
    public TransitionAnimConfig? Config
    {
        get => config;
        internal set => config = value;
    }

    /// <summary>The configuration's load, started when the component wakes.</summary>
    internal Task ConfigLoading { get; private set; } = Task.CompletedTask;

    /// <summary>Picks the entry of a random transition from the number of entries; the shared generator unless a test sets its own.</summary>
    internal Func<int, int> RandomIndex { get; set; } = Random.Shared.Next;

    /// <summary>Plays a transition and ends when its animation has faded away, or also after the chained background fade-out when asked to wait for it.</summary>
    /// <param name="id">The entry of the configuration; one outside its keys (callers pass -1) picks an entry at random.</param>
    /// <param name="bgFade">Whether the black background fades in first.</param>
    /// <param name="bgFadeDuration">Seconds of that fade.</param>
    /// <param name="transitionDuration">Seconds the animation runs when above 0; otherwise the configured duration.</param>
    /// <param name="autoFadeOut">Whether the background fades out over 1 s at the end (only together with <paramref name="bgFade"/>).</param>
    /// <param name="awaitFadeOut">Whether the task also waits for that fade-out.</param>
    /// <param name="cancellationToken">Completes the fades at once; the animation still runs its whole time.</param>
    public async Task Play(int id, bool bgFade, float bgFadeDuration, float transitionDuration, bool autoFadeOut, bool awaitFadeOut,
        CancellationToken cancellationToken = default)
    {
        var current = config;
        if (current is null || current.AnimDatas.Count == 0)
        {
            return;
        }
        IsPlaying = true;
        var count = current.AnimDatas.Count;
        var key = id < 0 || id >= count ? RandomIndex(count) : id;
        if (!current.AnimDatas.TryGetValue(key, out var entry) || entry is null || entry.Sprites.Count == 0)
        {
            // Nothing will show and no fade-out follows, so nothing else would ever clear the flag.
            IsPlaying = false;
            return;
        }
        var frames = entry.Sprites.Select(name => name.ToSpriteInfo()).ToArray();
        var loading = LoadFrames(frames);
        if (bgFade && Background is { } background)
        {
            background.GameObject.SetActive(true);
            background.Color = Color.Black.WithAlpha(0f);
            bgFadeInTweener = Tween.ToAlpha(() => background.Color, c => background.Color = c, 1f, bgFadeDuration);
            await bgFadeInTweener.ToTask(cancellationToken).SuppressCancellationThrow();
        }
        var sprites = await loading;
        try
        {
            await Animate(current, entry, sprites, transitionDuration, cancellationToken);
        }
        finally
        {
            await UnloadFrames(frames);
        }
        if (autoFadeOut && bgFade)
        {
            if (awaitFadeOut)
            {
                await BackgroundFadeOut(AutoFadeOutSeconds, cancellationToken);
            }
            else
            {
                FadeOutDetached(cancellationToken).Forget();
            }
        }
    }

    /// <summary>Fades the background to transparent, disables it and clears <see cref="IsPlaying"/>.</summary>
    /// <param name="duration">Seconds of the fade.</param>
    /// <param name="cancellationToken">Completes the fade at once.</param>
    public async Task BackgroundFadeOut(float duration, CancellationToken cancellationToken = default)
    {
        if (Background is { } background)
        {
            bgFadeOutTweener = Tween.ToAlpha(() => background.Color, c => background.Color = c, 0f, duration);
            await bgFadeOutTweener.ToTask(cancellationToken).SuppressCancellationThrow();
            background.GameObject.SetActive(false);
        }
        IsPlaying = false;
    }

    /// <summary>Finishes every running fade at once and disables both images; <see cref="IsPlaying"/> stays as it is.</summary>
    public void ResetTransition()
    {
        foreach (var tween in new[] { bgFadeInTweener, bgFadeOutTweener, animFadeInTweener, animFadeOutTweener })
        {
            if (tween is { IsActive: true, IsPlaying: true })
            {
                tween.Complete();
                tween.Kill();
            }
        }
        Background?.GameObject.SetActive(false);
        AnimImage?.GameObject.SetActive(false);
    }

    /// <remarks>When the component first wakes: both images start hidden and the configuration starts loading.</remarks>
    protected override void Awake()
    {
        Background?.GameObject.SetActive(false);
        AnimImage?.GameObject.SetActive(false);
        ConfigLoading = LoadConfig();
        ConfigLoading.Forget();
    }

    /// <remarks>When the component is destroyed: the configuration's bundle reference is given back.</remarks>
    protected override void OnDestroy()
    {
        if (config is not null && configInfo is not null && abMgr is not null)
        {
            abMgr.UnloadBundleAsync(configInfo.BundleName).Forget();
        }
    }

    private async Task Animate(TransitionAnimConfig current, AnimData entry, Sprite?[] sprites, float transitionDuration, CancellationToken cancellationToken)
    {
        var image = AnimImage;
        if (image is null)
        {
            return;
        }
        image.RectTransform.AnchoredPosition = entry.Position;
        image.Color = Color.White.WithAlpha(0f);
        animFadeInTweener = Tween.ToAlpha(() => image.Color, c => image.Color = c, 1f, AnimFadeSeconds);
        var total = transitionDuration > 0f ? transitionDuration : current.TransitionDuration;
        var frameTime = current.AnimFrequency;
        // Summed in double, so that thirty frames of 1/60 s make half a second and not a hair less.
        var inFrame = 0d;
        var elapsed = 0d;
        var index = 0;
        image.GameObject.SetActive(true);
        image.Sprite = sprites[0];
        image.SetNativeSize();
        // No token: the animation always runs its whole time, also after a cancellation.
        while (elapsed < total)
        {
            if (inFrame >= frameTime)
            {
                index = (index + 1) % sprites.Length;
                image.Sprite = sprites[index];
                inFrame = 0d;
            }
            inFrame += GameTime.DeltaTime;
            elapsed += GameTime.DeltaTime;
            await FrameTask.NextFrame(CancellationToken.None);
        }
        animFadeOutTweener = Tween.ToAlpha(() => image.Color, c => image.Color = c, 0f, AnimFadeSeconds);
        await animFadeOutTweener.ToTask(cancellationToken).SuppressCancellationThrow();
        image.GameObject.SetActive(false);
        image.Sprite = null;
    }

    private async Task FadeOutDetached(CancellationToken cancellationToken)
    {
        try
        {
            await BackgroundFadeOut(AutoFadeOutSeconds, cancellationToken);
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"The transition's background fade-out failed: {e.Message}");
        }
    }

    // Each frame is one counted reference on its atlas, given back after the animation.
    private async Task<Sprite?[]> LoadFrames(SpriteInfo?[] frames)
    {
        var sprites = new Sprite?[frames.Length];
        if (spriteManager is null)
        {
            return sprites;
        }
        for (var i = 0; i < frames.Length; i++)
        {
            try
            {
                sprites[i] = await spriteManager.LoadSpriteAsync(frames[i]);
            }
            catch (Exception e)
            {
                EngineHost.Log.Error($"The transition frame {frames[i]?.AssetName} did not load: {e.Message}");
                frames[i] = null;
            }
        }
        return sprites;
    }

    private async Task UnloadFrames(SpriteInfo?[] frames)
    {
        if (spriteManager is null)
        {
            return;
        }
        foreach (var frame in frames)
        {
            await spriteManager.UnloadSpriteAsync(frame);
        }
    }

    private async Task LoadConfig()
    {
        while (abMgr is null)
        {
            await FrameTask.NextFrame();
            if (!IsAlive)
            {
                return;
            }
        }
        if (config is not null)
        {
            return;
        }
        var info = DataAssetReference.TransitionAnimConfig.ToDataAssetInfo();
        if (info is null)
        {
            return;
        }
        try
        {
            config = await abMgr.LoadAssetInBundleAsync<TransitionAnimConfig>(info.AssetName, info.BundleName);
            configInfo = info;
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"The transition configuration did not load: {e.Message}");
        }
    }
}
