using System.Numerics;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.CG;

/// <summary>
/// The moon scene: a moon that cycles through its phases, spins through them ever faster to rest on the first, then the
/// scene's camera sinks while the moon fades, the ground and the moon drift and the figures come; a last close-up enlarges the ground.
/// </summary>
/// <remarks>
/// Driven by the custom-script action with the steps "MoonPhase", "MoonFreeze", "Scene" and "MoonCloseUp". Every step runs
/// detached with all its timings, fast-forward included; later steps and rewinds stop earlier continuations through the state.
/// </remarks>
[TemplateComponent]
public sealed class CG_100020 : Behaviour, ICustomScriptAction
{
    private const float LastSpinPause = 1.5f;
    private const float SceneDriftDelay = 1.5f;
    private const float FiguresDelay = 7f;
    private const float CloseUpDelay = 6f;
    private const float SceneGroundScale = 1.05f;

    private State state = State.MoonPhase;
    private int moonIndex;
    private int moonFreezeCount;
    private int curMoonFreezeCount;
    private Tween? moonPhaseTweener;
    private Tween? cameraTweener;
    private Tween? bottomScaleTweener;
    private Tween? bottomPosTweener;
    private Tween? moonFadeOutTopTweener;
    private Tween? moonFadeOutBottomTweener;
    private Tween? moonTweener;
    private EventManager? eventManager;

    /// <summary>The steps of the scene, in the order a screenplay plays them.</summary>
    public enum State
    {
        MoonPhase = 0,
        MoonFreeze = 1,
        Scene = 2,
        MoonCloseUp = 3,
    }

    /// <summary>The moon's phase pictures, in order.</summary>
    public Sprite[] MoonSprites { get; set; } = [];

    /// <summary>The renderer under the moon's next phase.</summary>
    public SpriteRenderer? MoonRendererBottom { get; set; }

    /// <summary>The renderer that fades the next phase in over the bottom one.</summary>
    public SpriteRenderer? MoonRendererTop { get; set; }

    /// <summary>Renderers that fade in when the phases start.</summary>
    public SpriteRenderer[] FadeInRenderers { get; set; } = [];

    /// <summary>The scene's camera rig, sunk by the "Scene" step.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The ground, scaled and moved by the "Scene" and "MoonCloseUp" steps.</summary>
    public Transform? BottomTransform { get; set; }

    /// <summary>The moon, moved by the same steps.</summary>
    public Transform? MoonTransform { get; set; }

    /// <summary>The figures' animations; the scene only switches their objects on and off.</summary>
    public TweenAnimation[] CharacterAnimations { get; set; } = [];

    /// <summary>The props' animations; the scene only switches their objects on and off.</summary>
    public TweenAnimation[] StuffAnimations { get; set; } = [];

    /// <summary>Seconds one phase takes to fade in.</summary>
    public float MoonPhaseAnimDuration { get; set; } = 1f;

    /// <summary>Seconds one phase is held.</summary>
    public float MoonPhaseHoldDuration { get; set; } = 0.5f;

    /// <summary>The local y the camera rig sinks to.</summary>
    public float MoonHideYPos { get; set; }

    /// <summary>Seconds the sink takes.</summary>
    public float MoonHideDuration { get; set; }

    /// <summary>The local y the moon drifts to.</summary>
    public float MoonPosY { get; set; }

    /// <summary>The ground's local scale when the scene started.</summary>
    public Vector3 BottomInitScale { get; private set; } = Vector3.One;

    /// <summary>The moon's local position when the scene started.</summary>
    public Vector3 MoonInitPos { get; private set; }

    /// <summary>The step the scene is in.</summary>
    public State CurrentState => state;

    /// <summary>The phase the top renderer shows next.</summary>
    public int MoonIndex => moonIndex;

    /// <summary>Phases the last spin runs through in all.</summary>
    public int MoonFreezeCount => moonFreezeCount;

    /// <inheritdoc />
    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        switch (argument)
        {
            case "MoonPhase":
                StartPhases();
                break;
            case "MoonFreeze":
                StartSpin();
                break;
            case "Scene":
                PlayScene().Forget();
                break;
            case "MoonCloseUp":
                PlayCloseUp().Forget();
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>Plays the step exactly as <see cref="CustomPlay"/> does, with all its timings.</summary>
    public void CustomFastForward(string argument) => CustomPlay(null, argument);

    /// <inheritdoc />
    public void CustomRewind(string argument)
    {
        switch (argument)
        {
            case "MoonFreeze":
                state = State.MoonPhase;
                break;
            case "Scene":
                RewindScene();
                break;
            case "MoonCloseUp":
                state = State.Scene;
                KillIfPlaying(bottomScaleTweener);
                KillIfPlaying(bottomPosTweener);
                if (Alive(BottomTransform))
                {
                    BottomTransform!.LocalScale = new Vector3(SceneGroundScale);
                    BottomTransform.LocalPosition = Vector3.Zero;
                }
                break;
        }
    }

    /// <remarks>Once, when the scene object is first active: finds the event bus of the root scope.</remarks>
    protected override void Awake()
    {
        if (GameLifetimeScope.Instance is { } scope && scope.Container.TryResolve<EventManager>(out var events))
        {
            eventManager = events;
        }
    }

    /// <remarks>Once, update phase of the first frame: records where the ground and the moon rest.</remarks>
    protected override void Start()
    {
        if (Alive(BottomTransform))
        {
            BottomInitScale = BottomTransform!.LocalScale;
        }
        if (Alive(MoonTransform))
        {
            MoonInitPos = MoonTransform!.LocalPosition;
        }
    }

    /// <remarks>When the scene object is destroyed: its running tweens jump to their ends.</remarks>
    protected override void OnDestroy()
    {
        foreach (var tween in new[] { moonPhaseTweener, cameraTweener, bottomScaleTweener, bottomPosTweener, moonFadeOutTopTweener, moonFadeOutBottomTweener, moonTweener })
        {
            if (tween is { IsPlaying: true })
            {
                tween.Complete();
            }
        }
    }

    private void StartPhases()
    {
        foreach (var renderer in FadeInRenderers)
        {
            if (Alive(renderer))
            {
                renderer.Color = Color.TransparentWhite;
                FadeTo(renderer, 1f, MoonPhaseAnimDuration);
            }
        }
        moonIndex = 0;
        if (moonPhaseTweener is { IsPlaying: true })
        {
            moonPhaseTweener.Complete();
        }
        state = State.MoonPhase;
        PhaseLoop().Forget();
    }

    private async Task PhaseLoop()
    {
        while (state != State.Scene && IsAlive && Alive(MoonRendererTop) && MoonSprites.Length > 0)
        {
            var top = MoonRendererTop!;
            top.Color = Color.TransparentWhite;
            top.Sprite = MoonSprites[moonIndex];
            moonPhaseTweener = FadeTo(top, 1f, MoonPhaseAnimDuration);
            await moonPhaseTweener;
            await FrameTask.Delay(MoonPhaseHoldDuration);
            if (state != State.MoonPhase || !IsAlive || !Alive(MoonRendererBottom))
            {
                return;
            }
            MoonRendererBottom!.Sprite = MoonSprites[moonIndex];
            moonIndex = (moonIndex + 1) % MoonSprites.Length;
        }
    }

    private void StartSpin()
    {
        state = State.MoonFreeze;
        var count = MoonSprites.Length == 0 ? 0 : 4 * MoonSprites.Length - moonIndex % MoonSprites.Length;
        moonFreezeCount = curMoonFreezeCount = count;
        eventManager?.Fire(EventEnum.Hide_All_UI, true);
        eventManager?.Fire(EventEnum.Input_Disabled, true);
        SpinLoop().Forget();
    }

    // The spin locked the interface and the input: however it ends (run out, overtaken by a later step or a rewind, or the
    // scene destroyed), it lets them go, so the player is never left without the interface.
    private async Task SpinLoop()
    {
        while (state == State.MoonFreeze && IsAlive && Alive(MoonRendererTop))
        {
            if (moonPhaseTweener is { IsPlaying: true } running)
            {
                await running;
            }
            var n = curMoonFreezeCount;
            if (n <= 0)
            {
                break;
            }
            var c = curMoonFreezeCount = n - 1;
            if (n == 1)
            {
                await FrameTask.Delay(LastSpinPause);
            }
            if (!IsAlive || !Alive(MoonRendererTop))
            {
                break;
            }
            if (Alive(MoonRendererBottom))
            {
                MoonRendererBottom!.Sprite = MoonSprites[moonIndex];
            }
            moonIndex = (moonIndex + 1) % MoonSprites.Length;
            var top = MoonRendererTop!;
            top.Color = Color.TransparentWhite;
            top.Sprite = MoonSprites[moonIndex];
            var fade = c == 0 ? MoonPhaseAnimDuration : Math.Max(MoonPhaseAnimDuration / moonFreezeCount * c / 3f, 0.1f);
            moonPhaseTweener = FadeTo(top, 1f, fade);
            await moonPhaseTweener;
            await FrameTask.Delay(Math.Max(MoonPhaseHoldDuration / moonFreezeCount * c / 5f, 0.1f));
        }
        eventManager?.Fire(EventEnum.Restore_All_UI, true);
        eventManager?.Fire(EventEnum.Input_Enabled, true);
    }

    private async Task PlayScene()
    {
        state = State.Scene;
        if (Alive(CameraTransform))
        {
            cameraTweener = CameraTransform!.TweenLocalMoveY(MoonHideYPos, MoonHideDuration).SetEase(Ease.InQuad);
        }
        var fadeOut = MoonHideDuration / 3f * 2f;
        if (Alive(MoonRendererTop))
        {
            moonFadeOutTopTweener = FadeTo(MoonRendererTop!, 0f, fadeOut).SetEase(Ease.InQuad);
        }
        if (Alive(MoonRendererBottom))
        {
            moonFadeOutBottomTweener = FadeTo(MoonRendererBottom!, 0f, fadeOut).SetEase(Ease.InQuad);
        }
        await FrameTask.Delay(SceneDriftDelay);
        if (state != State.Scene || !IsAlive)
        {
            return;
        }
        if (Alive(BottomTransform))
        {
            bottomScaleTweener = BottomTransform!.TweenScale(SceneGroundScale, 17f).SetEase(Ease.InOutQuad);
        }
        if (Alive(MoonTransform))
        {
            moonTweener = MoonTransform!.TweenLocalMoveY(MoonPosY, 25f).SetEase(Ease.InOutQuad);
        }
        await FrameTask.Delay(FiguresDelay);
        if (state == State.Scene && IsAlive)
        {
            SetFiguresActive(true);
        }
    }

    private async Task PlayCloseUp()
    {
        state = State.MoonCloseUp;
        KillIfPlaying(bottomScaleTweener);
        await FrameTask.Delay(CloseUpDelay);
        if (state != State.MoonCloseUp || !IsAlive)
        {
            return;
        }
        if (Alive(BottomTransform))
        {
            bottomScaleTweener = BottomTransform!.TweenScale(2.8f, 45f).SetEase(Ease.InOutQuad);
            bottomPosTweener = BottomTransform!.TweenMoveY(-9f, 45f).SetEase(Ease.InOutQuad);
        }
        if (moonTweener is not { IsPlaying: true } && Alive(MoonTransform))
        {
            moonTweener = MoonTransform!.TweenLocalMoveY(MoonPosY, 40f).SetEase(Ease.InOutQuad);
        }
    }

    private void RewindScene()
    {
        state = State.MoonFreeze;
        foreach (var tween in new[] { cameraTweener, bottomScaleTweener, moonFadeOutTopTweener, moonFadeOutBottomTweener, moonTweener })
        {
            tween?.Kill();
        }
        if (Alive(CameraTransform))
        {
            CameraTransform!.LocalPosition = Vector3.Zero;
        }
        if (Alive(MoonRendererTop))
        {
            MoonRendererTop!.Color = Color.White;
            MoonRendererTop.Sprite = null;
        }
        if (Alive(MoonRendererBottom))
        {
            MoonRendererBottom!.Color = Color.White;
            MoonRendererBottom.Sprite = MoonSprites.Length > 0 ? MoonSprites[0] : null;
        }
        if (Alive(BottomTransform))
        {
            BottomTransform!.LocalScale = BottomInitScale;
        }
        if (Alive(MoonTransform))
        {
            MoonTransform!.LocalPosition = MoonInitPos;
        }
        SetFiguresActive(false);
    }

    private void SetFiguresActive(bool active)
    {
        foreach (var animation in CharacterAnimations.Concat(StuffAnimations))
        {
            if (Alive(animation))
            {
                animation.GameObject.SetActiveEx(active);
            }
        }
    }

    private static void KillIfPlaying(Tween? tween)
    {
        if (tween is { IsPlaying: true })
        {
            tween.Kill();
        }
    }

    private static Tweener<float> FadeTo(SpriteRenderer renderer, float alpha, float duration) =>
        Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, alpha, duration);
}
