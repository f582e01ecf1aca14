using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BrisalNovel;
using BrisalNovel.Actions;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Audio;
using Norvane.Scripts.CG;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module.Stage;

/// <summary>Owns the running stage: loads and unloads it, turns gameplay input into story commands, guards the player's move-next and saves the live position.</summary>
/// <remarks>Main thread only. The constructor does nothing; the container fills the service fields.</remarks>
public sealed class StageManager : IInitializable
{
    /// <summary>Width of an archive's screenshot.</summary>
    public const int ScreenshotWidth = 384;

    /// <summary>Height of an archive's screenshot.</summary>
    public const int ScreenshotHeight = 216;

    // The question asked before leaving a gallery replay.
    private const int GalleryExitQuestionId = 60;

    // "This story cannot start": told on the title when a load fell back to it.
    private const int StageCannotStartId = 6700;

    [Inject]
    private IObjectResolver? container = null;

    [Inject]
    private AssetBundleManager? abMgr = null;

    [Inject]
    private GameplayControlsManager? gameplayControlsManager = null;

    [Inject]
    private EventManager? eventManager = null;

    [Inject]
    private PlayerSettingsManager? playerSettingsManager = null;

    [Inject]
    private TransitionAnim? transitionAnim = null;

    [Inject]
    private AudioManager? audioManager = null;

    [Inject]
    private IDialogueViewSource? dialogueViewSource = null;

    [Inject]
    private IStoryNavigator? navigator = null;

    [Inject]
    private IArchiveCapture? archiveCapture = null;

    [Inject]
    private INoticeSink? noticeSink = null;

    [Inject]
    private StageSceneReset? sceneReset = null;

    [Inject]
    private TemplatePoolManager? templatePool = null;

    private bool isPerforming;
    private bool isUnderConsideration;
    private bool isRegisterMoveNext;

    /// <summary>Raised when the player has left the story.</summary>
    public event Action? OnPerformEnd;

    /// <summary>The choice prompt: the options to offer and the choice's cancellation source give the chosen option's branch index.</summary>
    /// <remarks>Dialogue views add their handler while enabled; the choice awaits the answer of the last handler added.</remarks>
    public event Func<List<BranchInfo>, CancellationTokenSource?, Task<int>>? OnChoices;

    /// <summary>The stage being played, or none.</summary>
    public Stage? CurrentStage { get; private set; }

    /// <summary>The catalogue record of the current stage's template, or none.</summary>
    public TemplateInfo? CurrentStageInfo { get; private set; }

    /// <summary>The gallery record being replayed in gallery play; none otherwise.</summary>
    public GalleryArchive? TargetGalleryArchive { get; internal set; }

    /// <summary>A guarded move-next is under way or its follow-up is queued.</summary>
    internal bool IsMoving => isUnderConsideration || isRegisterMoveNext;

    /// <summary>A stage exists and performs: screenplay actions play only then.</summary>
    public bool IsPerforming => EngineObject.Alive(CurrentStage) && isPerforming;

    private AssetBundleManager Bundles => abMgr ?? throw NotInjected();

    private GameplayControlsManager Controls => gameplayControlsManager ?? throw NotInjected();

    private EventManager Events => eventManager ?? throw NotInjected();

    private PlayerSettingsManager Archives => playerSettingsManager ?? throw NotInjected();

    /// <summary>The live story position while a stage performs, otherwise none.</summary>
    public StageContext? GetCurrentStageContext() => IsPerforming ? CurrentStage!.StageContext : null;

    /// <summary>Binds the gameplay input handlers and the language-change notification; nothing is unbound.</summary>
    /// <remarks>Once, when the root scope is built, before the start-up routine.</remarks>
    public void Initialize()
    {
        var controls = Controls.GameplayControls;
        var gameplay = controls.Gameplay;
        gameplay.NextDialogue.Performed += OnNextDialogue;
        gameplay.PreviousDialogue.Performed += OnPreviousDialogue;
        gameplay.ScrollWheel.Performed += ScrollWheel;
        gameplay.QuickSave.Performed += OnQuickSave;
        gameplay.Skip.Performed += HoldSkip;
        gameplay.Menu.Performed += OnMenu;
        var skip = controls.PlayerSkip;
        skip.KeyboardAnyKey.Performed += PlayerSkipStop;
        skip.MousePress.Performed += PlayerSkipStop;
        skip.LeftCtrlUp.Performed += PlayerSkipStop;
        skip.Controller.Performed += PlayerSkipStop;
        controls.GalleryGameplay.NextDialogue.Performed += OnNextDialogue;
        gameplay.HideUI.Performed += HideUi;
        gameplay.History.Performed += OnHistory;
        gameplay.AutoPlay.Performed += OnAutoPlay;
        controls.GalleryGameplay.HideUI.Performed += HideUi;
        controls.Gameplay_UiHiding.RecoverUI.Performed += RecoverUi;
        controls.GalleryGameplay.Exit.Performed += GalleryExit;
        GameLifetimeScope.OnLanguageChanged += OnLanguageChanged;
    }

    /// <summary>The guarded player move-next: dropped unless a stage performs and no move or restore is under way; one registered follow-up runs after it.</summary>
    public void MoveToNext() => MoveToNextGuarded().Forget();

    /// <summary>Queues one follow-up move-next for when the current one ends, however often it is called meanwhile.</summary>
    public void RegisterMoveToNext() => isRegisterMoveNext = true;

    /// <summary>Runs the queued follow-up now, for a choice answered outside the guarded move-next.</summary>
    public void CheckRegisterMoveToNext()
    {
        if (!isRegisterMoveNext)
        {
            return;
        }
        isRegisterMoveNext = false;
        MoveToNext();
    }

    /// <summary>Starts one rewind of the stage while it performs and no restore runs, without awaiting it.</summary>
    public void MoveToPrevious()
    {
        if (IsPerforming && !CurrentStage!.IsRestoring)
        {
            CurrentStage.MoveToPrevious().Forget();
        }
    }

    /// <summary>Rotates an archive of the live position, with its screenshot, into the quick saves; ends once it is written, false with no live position or a failed save.</summary>
    /// <remarks>The position and the picture are taken in the caller's frame; the encoding and the files follow on a worker.</remarks>
    public Task<bool> QuickSave()
    {
        var context = GetCurrentStageContext();
        if (context is null)
        {
            return Task.FromResult(false);
        }
        var start = Stopwatch.GetTimestamp();
        var picture = CapturePicture();
        EngineHost.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Quick save: picture {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms on the frame thread"));
        return Archives.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(context.ToPosition(), ArchiveType.Quick, null), picture);
    }

    /// <summary>Rotates an archive of the live position, with its screenshot, into the auto saves; ends once it is written, false in gallery play, with no live position or a failed save.</summary>
    public Task<bool> AutoSave()
    {
        var context = GetCurrentStageContext();
        return context is not null && CurrentStage!.PlayMode == Stage.PlayModes.Normal
            ? Archives.AutoSaveArchive(PlayerSettingsManager.BuildPlayerArchive(context.ToPosition(), ArchiveType.Auto, null), CapturePicture())
            : Task.FromResult(false);
    }

    /// <summary>Writes the last-exit archive of the live position when a stage performs in normal play, unless the current program ends the story; false otherwise or when the save failed.</summary>
    /// <remarks>On quit and on every pause or resume notification, and when the player leaves the story.</remarks>
    public bool LastExitSave()
    {
        var context = GetCurrentStageContext();
        return context is not null && CurrentStage!.PlayMode == Stage.PlayModes.Normal
            && CurrentStage.CurrentTrack.CurrentProgram is not { HasReturnToMainView: true }
            && Archives.LastExitSaveArchive(context.ToPosition());
    }

    /// <summary>A new game behind the screen transition: loads the stage of the id, makes its first move-next while the screen is still black, fades the background out and fires <c>Stage_Loaded</c>.</summary>
    /// <remarks>An unknown id or a missing template logs an error, returns to the title and fires no <c>Stage_Loaded</c>; the transition still ends.</remarks>
    public Task LoadStage(string stageId) => BehindTransition(0, async () =>
    {
        await UnloadCurrentStage();
        var info = stageId.ToStageTemplateInfo();
        if (info is null)
        {
            DebugExtensions.ToLogStage($"No stage template has the id {stageId}", LogLevel.Error);
            return false;
        }
        await LoadStage(info, Stage.PlayModes.Normal);
        return IsPerforming;
    }, beforeFadeOut: MoveToNext, afterFadeOut: () => Events.Fire(EventEnum.Stage_Loaded));

    /// <summary>Behind the screen transition, loads the archive's stage in normal play and restores its position by fast-forward.</summary>
    public Task LoadArchive(TemplateInfo? info, PlayerArchive archive) =>
        LoadAndRestore(info, Stage.PlayModes.Normal, stage => stage.LoadArchive(archive), updateSpeaker: true);

    /// <summary>Behind the screen transition, loads the stage in gallery play and replays it in fast-forward up to the gallery scene.</summary>
    /// <remarks>The scene is the replay's target from the start until the player leaves the story.</remarks>
    public Task LoadGallery(TemplateInfo? info, GalleryArchive archive)
    {
        TargetGalleryArchive = archive;
        return LoadAndRestore(info, Stage.PlayModes.Gallery, stage => stage.LoadGallery(archive), updateSpeaker: false);
    }

    /// <summary>Behind the screen transition, loads the stage in normal play and replays it in fast-forward up to the storyline.</summary>
    public Task LoadStoryline(TemplateInfo? info, StorylineArchive archive) =>
        LoadAndRestore(info, Stage.PlayModes.Normal, stage => stage.LoadStoryline(archive), updateSpeaker: true);

    /// <summary>Leaves the story behind a screen transition that fades itself out: the way out of a gallery replay and the menus' return to title.</summary>
    internal async Task FinishPerformingBehindTransition()
    {
        var transition = transitionAnim?.Play(-1, true, 1f, -1f, true, false) ?? Task.CompletedTask;
        await FrameTask.Delay(transitionAnim?.StartWaitSeconds ?? 0f);
        await FinishPerforming(false);
        await transition;
    }

    /// <summary>Loads and starts a stage from its template: no first move-next and no <c>Stage_Loaded</c>; a stage that performs is unloaded first.</summary>
    public async Task LoadStage(TemplateInfo? info, Stage.PlayModes playMode)
    {
        if (info is null)
        {
            return;
        }
        // Also a stage that no longer performs: a load never leaves two stages.
        await UnloadCurrentStage(evenIfIdle: true);
        Events.Fire(EventEnum.Stage_Loading);
        var template = await Bundles.LoadAssetInBundleAsync<GameObjectTemplate>(info.AssetName, info.BundleName);
        if (template is null)
        {
            DebugExtensions.ToLogStage($"The stage template {info.AssetName} is not in the bundle {info.BundleName}", LogLevel.Error);
            // The load took a reference on the bundle even without the asset.
            await Bundles.UnloadBundleAsync(info.BundleName);
            return;
        }
        var copy = await Instantiator.InstantiateAsync(template, assets: new BundleTemplateAssetResolver(Bundles));
        copy.SetActive(true);
        copy.Transform.Position = Vector3.Zero;
        var stage = copy.GetComponent<Stage>();
        if (stage is null)
        {
            DebugExtensions.ToLogStage($"The stage template {info.AssetName} has no stage", LogLevel.Error);
            EngineObject.Destroy(copy);
            await Bundles.UnloadBundleAsync(info.BundleName);
            return;
        }
        CurrentStageInfo = info;
        try
        {
            Perform(stage, playMode);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A stage that cannot start (no start screenplay, say) is taken down at once rather than left current.
            DebugExtensions.ToLogStage($"The stage template {info.AssetName} cannot start: {e.Message}", LogLevel.Error);
            isPerforming = false;
            CurrentStage = null;
            CurrentStageInfo = null;
            EngineObject.Destroy(copy);
            await Bundles.UnloadBundleAsync(info.BundleName);
            return;
        }
        await (dialogueViewSource ?? throw NotInjected()).ShowDialogueViewAsync(playMode);
        Controls.ClearStack();
        var controls = Controls.GameplayControls;
        Controls.EnableAndDisableOthers(playMode == Stage.PlayModes.Normal ? controls.Gameplay : controls.GalleryGameplay);
    }

    /// <summary>Leaves the story: the gameplay maps off, the last-exit archive deleted at the story's end or else written in normal play, the stage unloaded, the title menu shown with its intro, <see cref="OnPerformEnd"/> raised.</summary>
    public async Task FinishPerforming(bool end)
    {
        if (!IsPerforming)
        {
            return;
        }
        var controls = Controls.GameplayControls;
        controls.Gameplay.Disable();
        controls.GalleryGameplay.Disable();
        Controls.ClearStack();
        if (end)
        {
            Archives.DeletedLastExitArchive();
        }
        else
        {
            LastExitSave();
        }
        await UnloadCurrentStage();
        ReleaseStoryCaches();
        EngineHost.Loop.ReleaseFreedMemoryAfterNextFrame();
        TargetGalleryArchive = null;
        await ShowTitle();
        EngineHost.Log.Write("Title shown after the story");
        OnPerformEnd?.Invoke();
    }

    private Task ShowTitle() => navigator?.ShowTitleAsync() ?? Task.CompletedTask;

    // A load that failed leaves no stage behind, whatever it had already taken down, and gives the player the title.
    private async Task ReturnToTitleAfterFailedLoad()
    {
        await UnloadCurrentStage(evenIfIdle: true);
        ReleaseStoryCaches();
        var controls = Controls.GameplayControls;
        controls.Gameplay.Disable();
        controls.GalleryGameplay.Disable();
        Controls.ClearStack();
        await ShowTitle();
    }

    // Out of the story, what was kept for its next host goes too: the title shows none.
    private void ReleaseStoryCaches() => templatePool?.ReleaseIdle();

    // The player asked for a story and got the title back: said once the screen shows the title again, rather
    // than left to the log.
    private void TellStageCannotStart() => noticeSink?.Toast(StageCannotStartId);

    /// <summary>Hides the interface: auto mode off, every view hidden and the input map that only brings it back enabled.</summary>
    public void HideUi(InputAction.CallbackContext context)
    {
        if (EngineObject.Alive(CurrentStage))
        {
            CurrentStage!.AutoState = false;
        }
        navigator?.HideViews();
        Controls.EnableAndDisableOthers(Controls.GameplayControls.Gameplay_UiHiding);
    }

    /// <summary>The menu key: while a stage performs, opens the settings overlay on its settings tab.</summary>
    public void ShowMenu() => ShowMenuAsync().Forget();

    private Task ShowMenuAsync() => IsPerforming && navigator is { } screens ? screens.ShowSettingsAsync() : Task.CompletedTask;

    /// <summary>Takes a stage made from its template over: initialises it, records its play mode, injects it and marks it performing.</summary>
    internal void Perform(Stage stage, Stage.PlayModes playMode)
    {
        CurrentStage = stage;
        stage.ResetActionStates();
        stage.Init();
        stage.PlayMode = playMode;
        (container ?? throw NotInjected()).InjectGameObject(stage.GameObject);
        isPerforming = true;
        playerSettingsManager?.PrepareRotations(ScreenshotWidth, ScreenshotHeight);
    }

    /// <summary>A view listens to the choice prompt.</summary>
    internal bool HasChoicesListener => OnChoices is not null;

    /// <summary>Asks the choice prompt; fails when no view listens.</summary>
    internal Task<int> AskChoices(List<BranchInfo> options, CancellationTokenSource? cts) =>
        (OnChoices ?? throw new InvalidOperationException("No view answers the choice prompt.")).Invoke(options, cts);

    private static InvalidOperationException NotInjected() => new("The stage manager has not been injected.");

    /// <summary>The archive picture of the game scaled to the screenshot, as Base64 PNG; none without a main camera or a view manager.</summary>
    internal string? CaptureScreenshot() => CapturePicture()?.ToBase64();

    // The pixels are copied out, so that they can be encoded off the frame thread once the texture is gone.
    private ArchiveScreenshot? CapturePicture()
    {
        if (archiveCapture?.Capture(ScreenshotWidth, ScreenshotHeight) is not { } capture)
        {
            return null;
        }
        var picture = new ArchiveScreenshot(capture.Width, capture.Height, capture.GetRawData().ToArray());
        EngineObject.Destroy(capture);
        return picture;
    }

    // The swap runs once the screen is black; the two steps run only when it left a performing stage. The background
    // fades out however the swap ends, so a failed load never leaves the screen black.
    private async Task BehindTransition(int transitionId, Func<Task<bool>> swap, Action? beforeFadeOut, Action? afterFadeOut)
    {
        audioManager?.FadeOutBgm().Forget();
        var transition = transitionAnim?.Play(transitionId, true, 1f, -1f, false, false) ?? Task.CompletedTask;
        await FrameTask.Delay(transitionAnim?.StartWaitSeconds ?? 0f);
        bool swapped;
        try
        {
            swapped = await swap();
        }
        catch
        {
            await transition;
            await ReturnToTitleAfterFailedLoad();
            await FadeOutTransition();
            TellStageCannotStart();
            throw;
        }
        await transition;
        if (swapped)
        {
            beforeFadeOut?.Invoke();
        }
        else
        {
            await ReturnToTitleAfterFailedLoad();
        }
        await FadeOutTransition();
        if (swapped)
        {
            afterFadeOut?.Invoke();
        }
        else
        {
            TellStageCannotStart();
        }
    }

    // The restore fires Stage_Loaded itself; no move-next follows, the next click goes on from the restored program.
    private Task LoadAndRestore(TemplateInfo? info, Stage.PlayModes playMode, Func<Stage, Task> restore, bool updateSpeaker)
    {
        Stage? restored = null;
        return BehindTransition(-1, async () =>
        {
            await UnloadCurrentStage();
            await LoadStage(info, playMode);
            if (!IsPerforming)
            {
                return false;
            }
            restored = CurrentStage!;
            await restore(restored);
            return true;
        }, beforeFadeOut: null, afterFadeOut: () =>
        {
            if (updateSpeaker && EngineObject.Alive(restored))
            {
                restored!.UpdateCharacterSpeaker();
            }
        });
    }

    private Task FadeOutTransition() => transitionAnim?.BackgroundFadeOut(1f) ?? Task.CompletedTask;

    private async Task MoveToNextGuarded()
    {
        if (!IsPerforming || isUnderConsideration || CurrentStage!.IsRestoring)
        {
            return;
        }
        isUnderConsideration = true;
        // Released however the move ends, so a failed move never blocks the clicks after it; a follow-up
        // registered by a failed move is dropped rather than left for a later click.
        try
        {
            await CurrentStage!.PlayerMoveToNext();
        }
        catch
        {
            isRegisterMoveNext = false;
            throw;
        }
        finally
        {
            isUnderConsideration = false;
        }
        if (isRegisterMoveNext)
        {
            isRegisterMoveNext = false;
            MoveToNext();
        }
    }

    // Unloading begins by clearing the performing flag, so nothing plays or saves from then on.
    private async Task UnloadCurrentStage(bool evenIfIdle = false)
    {
        if (!IsPerforming && !(evenIfIdle && CurrentStage is not null))
        {
            return;
        }
        isPerforming = false;
        var info = CurrentStageInfo;
        var stage = CurrentStage!;
        if (EngineObject.Alive(stage))
        {
            stage.SkipState = false;
            stage.ExitStage();
            sceneReset?.Reset();
            Events.Fire(EventEnum.Unload_Stage);
            ClearOtherContext();
            EngineObject.Destroy(stage.GameObject);
        }
        CurrentStage = null;
        CurrentStageInfo = null;
        if (info is not null)
        {
            await Bundles.UnloadBundleAsync(info.BundleName);
        }
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>Forgets what scene scripts keep across their scene objects for the stage: the crown scene's chosen character.</summary>
    public static void ClearOtherContext() => CG_310050.ClearSelectedCharacter();

    private void OnNextDialogue(InputAction.CallbackContext context) => MoveToNext();

    private void OnPreviousDialogue(InputAction.CallbackContext context) => MoveToPrevious();

    private void OnQuickSave(InputAction.CallbackContext context) => QuickSave().Forget();

    private void OnMenu(InputAction.CallbackContext context) => ShowMenu();

    // Only a step upwards of a whole wheel notch rewinds.
    private void ScrollWheel(InputAction.CallbackContext context)
    {
        if (context.ReadValue<Vector2>().Y >= 120f)
        {
            MoveToPrevious();
        }
    }

    private void RecoverUi(InputAction.CallbackContext context)
    {
        navigator?.RecoverViews();
        var controls = Controls.GameplayControls;
        Controls.EnableAndDisableOthers(CurrentStage is { PlayMode: Stage.PlayModes.Gallery } ? controls.GalleryGameplay : controls.Gameplay);
    }

    private void OnHistory(InputAction.CallbackContext context)
    {
        if (EngineObject.Alive(CurrentStage))
        {
            navigator?.OpenBacklog();
        }
    }

    // The toggle's change handler switches auto mode, so the toggle always shows the mode.
    private void OnAutoPlay(InputAction.CallbackContext context)
    {
        if (EngineObject.Alive(CurrentStage) && !CurrentStage!.HistoryState)
        {
            navigator?.ToggleAuto();
        }
    }

    private void HoldSkip(InputAction.CallbackContext context)
    {
        var stage = CurrentStage;
        if (!EngineObject.Alive(stage) || stage!.HistoryState || !Controls.InputEnabled)
        {
            return;
        }
        if (!Stage.GameSettings.PlayerSkipType.HasFlag(PlayerSkipType.UnseenText) && !stage.NextProgramHasPassedThrough)
        {
            return;
        }
        // Through the view's toggle when it shows, so the toggle shows the mode; its change handler starts the loop.
        if (navigator?.TurnSkipOn() == true)
        {
            return;
        }
        stage.SkipState = true;
        stage.PlayerSkip(-1).Forget();
    }

    private void PlayerSkipStop(InputAction.CallbackContext context)
    {
        if (EngineObject.Alive(CurrentStage))
        {
            CurrentStage!.SkipState = false;
        }
    }

    // Leaving a gallery replay by input asks first; cancelling does nothing.
    private void GalleryExit(InputAction.CallbackContext context) =>
        navigator?.Confirm(GalleryExitQuestionId, () => FinishPerformingBehindTransition().Forget());

    private void OnLanguageChanged()
    {
        if (EngineObject.Alive(CurrentStage))
        {
            CurrentStage!.StageContext.ProgramStep = 0;
        }
    }
}
