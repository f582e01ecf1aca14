using System.Numerics;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.CG;

/// <summary>The gun scene in three steps: "Init" fades the background and its border in while the background settles from a zoom, "Gun" shows the gun, "Exit" fades everything out.</summary>
/// <remarks>Driven by the custom-script action; play returns at once, the fades run on by themselves on the frame loop.</remarks>
[TemplateComponent]
public sealed class CG_31O160 : Behaviour, ICustomScriptAction
{
    private const float InitFadeSeconds = 1.5f;
    private const float InitZoomSeconds = 15f;
    private const float BorderFadeSeconds = 0.5f;
    private const float ExitFadeSeconds = 1.5f;
    private const float InitZoom = 1.1f;

    private readonly List<Tween> running = new();
    private bool restTaken;
    private float backgroundAlpha = 1f;
    private Vector3 backgroundScale = Vector3.One;
    private float[] borderAlphas = [];

    public SpriteRenderer? Background { get; set; }

    public SpriteRenderer? Gun { get; set; }

    public SpriteRenderer[] Border { get; set; } = [];

    /// <inheritdoc />
    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        switch (argument)
        {
            case "Init":
                PlayInit();
                break;
            case "Gun":
                Gun?.GameObject.SetActiveEx(true);
                break;
            case "Exit":
                PlayExit();
                break;
        }
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public void CustomFastForward(string argument)
    {
        if (argument == "Gun")
        {
            Gun?.GameObject.SetActiveEx(true);
        }
    }

    /// <inheritdoc />
    public void CustomRewind(string argument)
    {
        switch (argument)
        {
            case "Gun":
                Gun?.GameObject.SetActiveEx(false);
                break;
            case "Exit":
                Gun?.GameObject.SetActiveEx(true);
                break;
        }
    }

    /// <remarks>When the scene object is destroyed: its fades stop with it.</remarks>
    protected override void OnDestroy() => StopRunning(settle: false);

    // The background zooms and fades back to what the template gives it; a replayed step starts over from those
    // values rather than from wherever the earlier run had got to, and the earlier run stops.
    private void PlayInit()
    {
        TakeRest();
        StopRunning(settle: false);
        if (Alive(Background))
        {
            var background = Background!;
            background.Color = background.Color.WithAlpha(0f);
            Track(background.TweenFade(backgroundAlpha, InitFadeSeconds).SetEase(Ease.InQuad));
            background.Transform.LocalScale = backgroundScale * InitZoom;
            Track(background.Transform.TweenScale(backgroundScale, InitZoomSeconds).SetEase(Ease.InOutQuad));
        }
        for (var i = 0; i < Border.Length; i++)
        {
            if (Alive(Border[i]))
            {
                Border[i].Color = Border[i].Color.WithAlpha(0f);
                Track(Border[i].TweenFade(borderAlphas[i], BorderFadeSeconds).SetEase(Ease.InQuad));
            }
        }
    }

    // The fades of "Init" still running end where they were going, so that the fade-out is the only one writing.
    private void PlayExit()
    {
        StopRunning(settle: true);
        foreach (var renderer in Border.Prepend(Gun).Prepend(Background))
        {
            if (Alive(renderer))
            {
                Track(renderer!.TweenFade(0f, ExitFadeSeconds).SetEase(Ease.OutQuad));
            }
        }
    }

    private void TakeRest()
    {
        if (restTaken)
        {
            return;
        }
        restTaken = true;
        if (Alive(Background))
        {
            backgroundAlpha = Background!.Color.A;
            backgroundScale = Background.Transform.LocalScale;
        }
        borderAlphas = Border.Select(b => Alive(b) ? b.Color.A : 1f).ToArray();
    }

    private void Track(Tween tween) => running.Add(tween);

    private void StopRunning(bool settle)
    {
        foreach (var tween in running)
        {
            if (tween.IsActive)
            {
                tween.Kill(complete: settle);
            }
        }
        running.Clear();
    }
}
