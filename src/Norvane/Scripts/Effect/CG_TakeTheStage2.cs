/*
 * Runs a scripted picture scene whose steps arrive as arguments to play, fast-forward or rewind.
 * Play and fast-forward both pass steps 1 to 9 through Begin, which tests and sets the step's flag
 * and puts the scene objects in place, and both finish in End. Between the two, Play runs the
 * tweens and waits, while fast-forward sets what is left of the end state at once. Step 10 goes
 * round the flags and only darkens the stage. The steps build on one another: most hide just the
 * picture that the step before showed.
 */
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

/// <summary>The second CG scene of taking the stage in ten steps: the school pictures one by one, the pull back to the two grown up, the stage and its lights.</summary>
/// <remarks>
/// Steps 1 to 9 run once on an instance (played or fast-forwarded); a rewind of step 10 marks them all as run. Steps 7 to 9 lock input
/// and hide the interface while they run. Every play returns a completed task; the timed part runs on by itself.
/// </remarks>
[TemplateComponent]
public sealed class CG_TakeTheStage2 : Behaviour, ICustomScriptAction
{
    /// <summary>
    /// Step 10 lies outside this count, so it has no flag and can be played or fast-forwarded
    /// repeatedly. The flag array is one longer, so that a step number is its own index.
    /// </summary>
    private const int FlaggedSteps = 9;

    /// <summary>
    /// The room colour step 9 ends on, and the one a rewind of step 10 returns to.
    /// </summary>
    private static readonly Color DimRoom = new(1f, 1f, 1f, Of255(40));

    // Index n: step n has run.
    private readonly bool[] flags = new bool[FlaggedSteps + 1];
    private EventManager? eventManager;

    /// <summary>The whole scene.</summary>
    public Transform? Root { get; set; }

    public SpriteRenderer? BgHighSchool { get; set; }

    public SpriteRenderer? BgStage { get; set; }

    public SpriteRenderer? XoeWriting { get; set; }

    public SpriteRenderer? PwqHead { get; set; }

    public SpriteRenderer? XoeLeg { get; set; }

    public SpriteRenderer? PwqLeg { get; set; }

    public SpriteRenderer? Adult { get; set; }

    public SpriteRenderer? StageDevice { get; set; }

    public PointLight2D? LightLeft { get; set; }

    public PointLight2D? LightRight { get; set; }

    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        var step = Step(argument);
        if (step == 10)
        {
            _ = BlackOut(LightLeft, LightRight);
        }
        else if (Begin(step))
        {
            // Begin has done its placing by now, before the first frame of the animation; only the
            // timed part is left running unawaited.
            _ = Play(step);
        }
        return Task.CompletedTask;
    }

    public void CustomFastForward(string argument)
    {
        var step = Step(argument);
        if (step == 10)
        {
            Hide(LightLeft, LightRight);
            SetRoomColor(Color.White);
            return;
        }
        // A refused step has fired no lock events, so it must leave before End, which would fire
        // the release events without them.
        if (!Begin(step))
        {
            return;
        }
        // Only steps 8 and 9 need more here, because Begin already leaves the others in their end
        // state; step 7, for example, has the root at (24, -4, 0).
        switch (step)
        {
            case 8:
                SetLocal(Root, Vector3.Zero, Vector3.One);
                break;
            case 9:
                Show(LightRight);
                Show(LightLeft);
                break;
        }
        End(step);
    }

    public void CustomRewind(string argument)
    {
        switch (Step(argument))
        {
            case 1:
                SetRoomColor(Color.White);
                break;
            case 10:
                SetRoomColor(DimRoom);
                Show(BgStage, StageDevice, Adult, LightRight, LightLeft);
                // With the flags of steps 1 to 9 set, playing or fast-forwarding any of them
                // afterwards changes nothing. Index 0 is set too but never read.
                Array.Fill(flags, true);
                break;
        }
    }

    /// <remarks>When the script is created: takes the event bus.</remarks>
    protected override void Awake() => eventManager = ResolveEvents();

    // The flag test and what play and fast-forward both do first; false when the step is out of range or has run.
    private bool Begin(int step)
    {
        // The range is tested before the array is read: step 12 stops at the second test and never
        // indexes flags.
        if (step < 1 || step > FlaggedSteps || flags[step])
        {
            return false;
        }
        // Set before the step has finished, so a second call during, say, the 7 seconds of step 8
        // is turned away.
        flags[step] = true;
        switch (step)
        {
            case 1:
                Show(XoeWriting, BgHighSchool);
                SetLocal(BgHighSchool?.Transform, new Vector3(10f, 5f, 0f), new Vector3(2.7f));
                break;
            case 2:
                Show(PwqHead);
                Hide(XoeWriting);
                SetLocal(BgHighSchool?.Transform, new Vector3(2f, 2f, 0f));
                break;
            case 3:
                Show(XoeLeg);
                Hide(PwqHead);
                SetLocal(BgHighSchool?.Transform, new Vector3(-7.2f, 9f, 0f));
                break;
            case 4:
                Show(PwqLeg);
                Hide(XoeLeg);
                SetLocal(BgHighSchool?.Transform, new Vector3(-16f, 9f, 0f));
                break;
            case 5:
                Show(XoeWriting);
                Hide(PwqLeg);
                SetLocal(BgHighSchool?.Transform, new Vector3(10f, 5f, 0f));
                break;
            case 6:
                Hide(XoeWriting);
                // Undoes the 2.7 enlargement from step 1, which steps 2 to 5 leave alone as they
                // pass a position only.
                SetLocal(BgHighSchool?.Transform, Vector3.Zero, Vector3.One);
                Show(Adult);
                SetLocal(Adult?.Transform, new Vector3(-1.25f, -1.53f, 0f));
                SetLocal(Root, new Vector3(24f, 20f, 0f), new Vector3(5.25f));
                break;
            case 7:
                Fire(eventManager, EventEnum.Input_Disabled, EventEnum.Hide_All_UI);
                SetLocal(Root, new Vector3(24f, -4f, 0f));
                break;
            case 8:
                Fire(eventManager, EventEnum.Input_Disabled, EventEnum.Hide_All_UI);
                Show(BgStage, StageDevice);
                break;
            case 9:
                Fire(eventManager, EventEnum.Input_Disabled, EventEnum.Hide_All_UI);
                SetRoomColor(DimRoom);
                break;
        }
        return true;
    }

    // What play and fast-forward both do last: the locks of steps 7 to 9 are released.
    private void End(int step)
    {
        if (step is >= 7 and <= 9)
        {
            Fire(eventManager, EventEnum.Input_Enabled, EventEnum.Restore_All_UI);
        }
    }

    private async Task Play(int step)
    {
        // Without a live root the moves are skipped, but the waits and End still run, so the input
        // lock is released either way.
        var root = Alive(Root) ? Root : null;
        switch (step)
        {
            case 6:
                if (root is not null)
                {
                    // Begin has already placed the root, so its current position is the end of the
                    // move, and From supplies the start at (40, 20, 0).
                    _ = root.TweenMove(root.Position, 7f).From(new Vector3(40f, 20f, 0f)).SetEase(Ease.InOutCubic);
                }
                await FrameTask.Delay(7f);
                break;
            case 7:
                if (root is not null)
                {
                    _ = root.TweenMove(root.Position, 5f).From(new Vector3(24f, 20f, 0f)).SetEase(Ease.InOutCubic);
                }
                await FrameTask.Delay(5f);
                break;
            case 8:
                if (root is not null)
                {
                    _ = root.TweenMove(Vector3.Zero, 7f).SetEase(Ease.InOutCubic);
                    _ = root.TweenScale(Vector3.One, 7f).SetEase(Ease.InOutCubic);
                }
                FadeInFromZero(BgStage, 7f)?.SetEase(Ease.InOutCubic);
                FadeInFromZero(StageDevice, 7f)?.SetEase(Ease.InOutCubic);
                await FrameTask.Delay(7f);
                break;
            case 9:
                if (Room is { } room)
                {
                    // Begin has already set the dim colour, so the fade has to start again from
                    // white.
                    _ = room.TweenRoomColor(DimRoom, 3f).From(Color.White).SetEase(Ease.OutCubic);
                }
                // One second longer than the room fade, so the first light comes on in a room
                // already dim. With the later waits the lock lasts 6.5 seconds.
                await FrameTask.Delay(4f);
                Show(LightRight);
                await FrameTask.Delay(1f);
                Show(LightLeft);
                await FrameTask.Delay(1.5f);
                break;
        }
        End(step);
    }
}
