using System.Numerics;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.Scope;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Effect;

/// <summary>
/// The aiming mini-game: a demo target fades in and moves about, then a live target jumps to a new place whenever it is
/// clicked or has stayed put long enough. Its targets are interface buttons, so it moves itself under the dialogue view.
/// </summary>
/// <remarks>
/// Driven by the custom-script action with the steps "ShowDemoTarget", "ChangeDemoTargetPosition" and
/// "ReleaseDemoTargetAndStartMatching"; fast-forward plays the same. The live target's timer runs on the physics step.
/// </remarks>
[TemplateComponent]
public sealed class Effect_AimLab : Behaviour, ICustomScriptAction
{
    private const float DemoFadeSeconds = 0.5f;

    private readonly List<GameObject> activeTargets = new();
    private readonly Stack<GameObject> pool = new();
    private GameObject? demoTarget;
    private Tweener<float>? demoTargetImageTweener;
    private GameObject? matchTarget;
    private bool matching;
    private float curTargetExistDuration;

    /// <summary>The template of one target: an interface button with an image, kept inactive.</summary>
    public GameObject? Target { get; set; }

    /// <summary>The lower corner of where the live target may go (anchored position).</summary>
    public Vector2 MinPosition { get; set; } = new(-400f, -80f);

    /// <summary>The upper corner of where any target may go.</summary>
    public Vector2 MaxPosition { get; set; } = new(400f, 300f);

    /// <summary>The lower corner of where the demo target may go.</summary>
    public Vector2 DemoMinPosition { get; set; } = new(-180f, -80f);

    /// <summary>Where the demo target first shows.</summary>
    public Vector2 DemoPosition { get; set; } = new(0f, 130f);

    /// <summary>The range each stay of the live target is drawn from after a jump, in seconds.</summary>
    public Vector2 TargetExistDurationRange { get; set; } = new(1f, 1.75f);

    /// <summary>Seconds the live target stays put before it jumps.</summary>
    public float TargetExistDuration { get; set; } = 1.75f;

    /// <summary>The demo target shown now, or none.</summary>
    public GameObject? DemoTarget => Alive(demoTarget) ? demoTarget : null;

    /// <summary>The live target, or none.</summary>
    public GameObject? MatchTarget => Alive(matchTarget) ? matchTarget : null;

    /// <summary>Whether the live target is in play.</summary>
    public bool Matching => matching;

    /// <summary>Seconds the live target has stayed where it is.</summary>
    public float CurTargetExistDuration => curTargetExistDuration;

    /// <summary>The pooled targets in use.</summary>
    public IReadOnlyList<GameObject> ActiveTargets => activeTargets;

    /// <summary>The idle pooled targets.</summary>
    public int PooledCount => pool.Count;

    /// <inheritdoc />
    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        switch (argument)
        {
            case "ShowDemoTarget":
                ShowDemoTarget();
                break;
            case "ChangeDemoTargetPosition":
                if (DemoTarget is { } demo)
                {
                    Place(demo, DemoMinPosition);
                }
                break;
            case "ReleaseDemoTargetAndStartMatching":
                ReleaseDemoTargetAndStartMatching();
                break;
        }
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public void CustomFastForward(string argument) => CustomPlay(null, argument);

    /// <inheritdoc />
    public void CustomRewind(string argument)
    {
        if (argument != "ReleaseDemoTargetAndStartMatching")
        {
            return;
        }
        matching = false;
        Destroy(matchTarget);
        matchTarget = null;
        ShowDemoTarget();
    }

    /// <summary>Takes a pooled target (or makes one), shows it and places it at random.</summary>
    public GameObject? GenerateRandomTarget()
    {
        var target = GetTarget();
        if (target is not null)
        {
            Place(target, MinPosition);
        }
        return target;
    }

    /// <summary>A pooled target, shown and counted as in use; a new one when the pool is empty.</summary>
    public GameObject? GetTarget()
    {
        if (!pool.TryPop(out var target))
        {
            target = MakeTarget();
            if (target is null)
            {
                return null;
            }
            var made = target;
            made.GetComponent<Button>()?.OnClick.AddListener(() => Jump(made));
        }
        target.SetActiveEx(true);
        activeTargets.Add(target);
        return target;
    }

    /// <summary>Hides a pooled target and keeps it for the next one.</summary>
    public void ReleaseTarget(GameObject target)
    {
        target.SetActiveEx(false);
        activeTargets.Remove(target);
        pool.Push(target);
    }

    /// <remarks>When the scene object is created: moves under the showing dialogue view (the older one, else the live one), keeping its local placement.</remarks>
    protected override void Awake()
    {
        if (DialogueViewRoot() is { } root)
        {
            Transform.SetParent(root.Transform, false);
        }
    }

    /// <remarks>On every physics step while matching: an unclicked live target jumps once it has stayed long enough.</remarks>
    protected override void FixedUpdate()
    {
        if (!matching)
        {
            return;
        }
        curTargetExistDuration += EngineHost.Clock.FixedDeltaTime;
        if (curTargetExistDuration > TargetExistDuration && MatchTarget is { } target)
        {
            Place(target, MinPosition);
            curTargetExistDuration = 0f;
            TargetExistDuration = RandomRange.Float(TargetExistDurationRange.X, TargetExistDurationRange.Y);
        }
    }

    /// <remarks>When the scene object is destroyed: the demo fade stops with it.</remarks>
    protected override void OnDestroy() => KillDemoFade();

    private static GameObject? DialogueViewRoot()
    {
        if (GameLifetimeScope.Instance is not { } scope || !Alive(scope) || !scope.Container.TryResolve<UIManager>(out var views))
        {
            return null;
        }
        UIViewPresenter? view = views.GetShowingView<DialogueView>();
        view ??= views.GetShowingView<DialogueView2>();
        return view?.SceneObject;
    }

    // A demo target played again takes the place of the one shown, so a step replayed after a rewind leaves one target.
    private void ShowDemoTarget()
    {
        KillDemoFade();
        Destroy(demoTarget);
        demoTarget = MakeTarget();
        if (demoTarget is null)
        {
            return;
        }
        demoTarget.SetActiveEx(true);
        if (demoTarget.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = DemoPosition;
        }
        if (demoTarget.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = false;
            image.Color = Color.White.WithAlpha(0f);
            demoTargetImageTweener = Tween.ToAlpha(() => image.Color, c => image.Color = c, 1f, DemoFadeSeconds);
        }
    }

    private void ReleaseDemoTargetAndStartMatching()
    {
        KillDemoFade();
        Destroy(demoTarget);
        demoTarget = null;
        // A live target left by an earlier run of the step goes, so one target is in play.
        Destroy(matchTarget);
        matchTarget = MakeTarget();
        if (matchTarget is not null)
        {
            var target = matchTarget;
            target.SetActiveEx(true);
            Place(target, MinPosition);
            target.GetComponent<Button>()?.OnClick.AddListener(() => Jump(target));
        }
        matching = true;
    }

    private void Jump(GameObject target)
    {
        Place(target, MinPosition);
        curTargetExistDuration = 0f;
    }

    private void Place(GameObject target, Vector2 min)
    {
        if (target.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(RandomRange.Float(min.X, MaxPosition.X), RandomRange.Float(min.Y, MaxPosition.Y));
        }
    }

    private GameObject? MakeTarget() => Alive(Target) ? Instantiator.Instantiate(Target!, Transform) : null;

    private void KillDemoFade()
    {
        if (demoTargetImageTweener is { IsActive: true, IsPlaying: true })
        {
            demoTargetImageTweener.Kill();
        }
    }
}
