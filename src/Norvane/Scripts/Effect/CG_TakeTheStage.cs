using System.Numerics;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Event;
using static Norvane.Scripts.Effect.StageScene;

namespace Norvane.Scripts.Effect;

/// <summary>The CG scene of taking the stage in seven steps: the school scene fades in, the camera pans and zooms, the two grow up, the stage appears and its lights go on and out.</summary>
/// <remarks>Only the play of step 1 is awaited; the other steps run on by themselves on the frame loop.</remarks>
[TemplateComponent]
public sealed class CG_TakeTheStage : Behaviour, ICustomScriptAction
{
    private static readonly Color StageGrey = new(Of255(40), Of255(40), Of255(40));

    private EventManager? eventManager;
    private Tweener<Vector3>? play2MoveTweener;
    private Tweener<Vector3>? play2ScaleTweener;

    // Counts the steps driven so far: step 6's timed lighting stops once a later step has been driven, so a player
    // who reads on before the lights are up does not get them (and the dim room) back after step 7's blackout.
    private int driven;

    /// <summary>The whole scene, moved and scaled by steps 2 to 4.</summary>
    public Transform? Root { get; set; }

    public SpriteRenderer? BgHighSchool { get; set; }

    public SpriteRenderer? XoeHighSchool { get; set; }

    public SpriteRenderer? PwqHighSchool { get; set; }

    public SpriteRenderer? BgStage { get; set; }

    public SpriteRenderer? XoeAdult { get; set; }

    public SpriteRenderer? PwqAdult { get; set; }

    public SpriteRenderer? StageDevice { get; set; }

    public SpriteRenderer? Foreground { get; set; }

    public SpriteRenderer? Blur { get; set; }

    public PointLight2D? LightLeft { get; set; }

    public PointLight2D? LightRight { get; set; }

    private SpriteRenderer?[] StageSprites => [BgStage, StageDevice, Foreground, Blur];

    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        driven++;
        switch (Step(argument))
        {
            case 1:
                return PlayStep1(cts);
            case 2:
                PlayStep2();
                break;
            case 3:
                _ = PlayStep3();
                break;
            case 4:
                _ = PlayStep4();
                break;
            case 5:
                _ = PlayStep5();
                break;
            case 6:
                _ = PlayStep6();
                break;
            case 7:
                _ = BlackOut(LightLeft, LightRight);
                break;
        }
        return Task.CompletedTask;
    }

    public void CustomFastForward(string argument)
    {
        driven++;
        switch (Step(argument))
        {
            case 1:
                Show(BgHighSchool, XoeHighSchool, PwqHighSchool);
                break;
            case 2:
                SetLocal(Root, new Vector3(17.5f, 0f, 0f), new Vector3(3f));
                break;
            case 3:
                // The pan of step 2 would otherwise carry the scene away from where this step puts it.
                StopStep2();
                SetLocal(Root, new Vector3(-1f, 0f, 0f));
                Hide(PwqHighSchool);
                Show(PwqAdult);
                break;
            case 4:
                Show(XoeAdult);
                SetLocal(Root, Vector3.Zero, Vector3.One);
                Hide(XoeHighSchool);
                break;
            case 5:
                Show(StageSprites);
                Hide(BgHighSchool);
                SetColor(StageGrey, StageSprites);
                break;
            case 6:
                SetRoomColor(new Color(1f, 1f, 1f, Of255(50)));
                SetColor(Color.White, StageSprites);
                Show(LightLeft, LightRight);
                break;
            case 7:
                Hide(LightLeft, LightRight);
                SetRoomColor(Color.White);
                break;
        }
    }

    public void CustomRewind(string argument)
    {
        driven++;
        switch (Step(argument))
        {
            case 1:
                SetRoomColor(Color.White);
                break;
            case 7:
                if (Room is { } room)
                {
                    SetRoomColor(room.RoomColor.WithAlpha(Of255(50)));
                }
                Show(BgStage, XoeAdult, PwqAdult, StageDevice, Foreground, Blur, LightLeft, LightRight);
                Hide(BgHighSchool, XoeHighSchool, PwqHighSchool);
                break;
        }
    }

    /// <remarks>When the script is created: takes the event bus.</remarks>
    protected override void Awake() => eventManager = ResolveEvents();

    private async Task PlayStep1(CancellationTokenSource? cts)
    {
        Show(BgHighSchool, XoeHighSchool, PwqHighSchool);
        var token = cts?.Token ?? default;
        var fades = new List<Task>();
        foreach (var sprite in new[] { BgHighSchool, XoeHighSchool, PwqHighSchool })
        {
            if (FadeInFromZero(sprite, 1.5f) is { } fade)
            {
                fades.Add(fade.ToTask(token));
            }
        }
        await FrameTask.WhenAll(fades).SuppressCancellationThrow();
    }

    private void PlayStep2()
    {
        if (Root is not { } root || !Alive(root))
        {
            return;
        }
        play2MoveTweener = root.TweenLocalMove(new Vector3(17.5f, 0f, 0f), 18f).SetEase(Ease.InOutCubic);
        play2ScaleTweener = root.TweenScale(new Vector3(3f), 18f).SetEase(Ease.InOutCubic);
    }

    private void StopStep2()
    {
        play2MoveTweener?.Kill();
        play2ScaleTweener?.Kill();
        play2MoveTweener = null;
        play2ScaleTweener = null;
    }

    private async Task PlayStep3()
    {
        Fire(eventManager, EventEnum.Input_Disabled);
        StopStep2();
        if (Root is { } root && Alive(root))
        {
            _ = root.TweenLocalMove(new Vector3(-1f, 0f, 0f), 1f).SetEase(Ease.OutQuad);
            _ = root.TweenScale(new Vector3(3f), 1f).SetEase(Ease.InOutCubic);
        }
        var fade = FadeOut(PwqHighSchool, 0.3f);
        Show(PwqAdult);
        _ = FadeInFromZero(PwqAdult, 0.3f);
        await FrameTask.Delay(1f);
        fade?.Complete();
        Hide(PwqHighSchool);
        SetColor(Color.White, PwqHighSchool);
        Fire(eventManager, EventEnum.Input_Enabled);
    }

    private async Task PlayStep4()
    {
        Show(XoeAdult);
        if (Root is { } root && Alive(root))
        {
            _ = root.TweenLocalMove(Vector3.Zero, 15f).SetEase(Ease.InOutCubic);
            _ = root.TweenScale(Vector3.One, 15f).SetEase(Ease.InOutCubic);
        }
        var fade = FadeOut(XoeHighSchool, 1f);
        _ = FadeInFromZero(XoeAdult, 1f);
        await FrameTask.Delay(1f);
        // A fade as long as the wait ends later in the same frame; it must not write over the colour set here.
        fade?.Complete();
        Hide(XoeHighSchool);
        SetColor(Color.White, XoeHighSchool);
    }

    private async Task PlayStep5()
    {
        Show(StageSprites);
        _ = FadeOut(BgHighSchool, 3f);
        foreach (var sprite in StageSprites)
        {
            if (Alive(sprite))
            {
                _ = sprite!.TweenColor(StageGrey, 3f);
            }
        }
        await FrameTask.Delay(3f);
        Hide(BgHighSchool);
    }

    private async Task PlayStep6()
    {
        var step = driven;
        TweenRoomColor(new Color(1f, 1f, 1f, Of255(30)), 2.5f);
        await FrameTask.Delay(3f);
        if (step != driven || !IsAlive)
        {
            return;
        }
        Show(LightRight);
        TweenRoomColor(new Color(1f, 1f, 1f, Of255(40)), 0.5f);
        SetColor(Color.White, StageSprites);
        await FrameTask.Delay(1f);
        if (step != driven || !IsAlive)
        {
            return;
        }
        Show(LightLeft);
        TweenRoomColor(new Color(1f, 1f, 1f, Of255(50)), 0.5f);
    }
}
