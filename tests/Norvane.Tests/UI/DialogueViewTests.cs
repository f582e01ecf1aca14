/*
 * Drives the shipped dialogue view with the demo stage and reads the outcome from the view's
 * flags, scene objects and texts. LoadDemo loads the stage and returns the showing view; a test
 * then advances the story with Click, fires events on the shared event manager or sends key
 * strokes to the engine's input backend. Event handlers act within the call, while typing, fades
 * and input need stepped frames, at 60 to the second. The constructor picks English before a stage
 * is loaded, because the expected texts are the English ones.
 */
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

/// <summary>The shipped dialogue view in the game's own scope, driven by the demo story and by bus events.</summary>
public sealed class DialogueViewTests : FirstSceneFixture
{
    private readonly StageManager manager;
    private readonly EventManager events;

    public DialogueViewTests()
    {
        manager = Scope.Container.Resolve<StageManager>();
        events = Scope.Container.Resolve<EventManager>();
        Scope.GameSettings!.LanguageEnum = LanguageEnum.En;
    }

    /// <summary>
    /// Usable only once a stage is loaded. It is read from the manager on each use because the
    /// fixture starts without a stage.
    /// </summary>
    private Stage Stage => manager.CurrentStage!;

    /// <summary>
    /// Evaluated anew on each enumeration, so a check at the end of a test covers the whole log up
    /// to then. Tests join the texts and compare them with an empty string, which puts the messages
    /// themselves into the failure.
    /// </summary>
    private IEnumerable<string> Errors => Log.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Text);

    [Fact]
    public void LoadingAStageShowsTheViewInItsPlayModeAndTheFirstLineIsTypedIntoTheBox()
    {
        var view = LoadDemo();

        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.False(view.Mask!.Visible);
        Assert.All(view.Buttons.Concat<Component>(view.Toggles), c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(5, view.Buttons.Count);
        Assert.Equal("Night settles, and only one lamp still burns on the pier.\n", Box(view, "NormalContentText").Value);
        Assert.Equal("Narrator", Box(view, "NormalNameText").Value);

        // The second part of the multi-line text is appended by the next click.
        Click();
        Assert.Equal("Night settles, and only one lamp still burns on the pier.\nThe sea wind snaps at the soaked flags.\n", Box(view, "NormalContentText").Value);
        Assert.Equal("", string.Join("\n", Errors));
    }

    [Fact]
    public void GalleryPlayShowsOnlyTheGalleryButtonsAndNormalPlayBringsTheOthersBack()
    {
        var view = LoadDemo();

        view.SetPlayMode(Stage.PlayModes.Gallery);
        Assert.All(view.Buttons.Concat<Component>(view.Toggles), c => Assert.False(c.GameObject.ActiveSelf));

        view.SetPlayMode(Stage.PlayModes.Normal);
        Assert.All(view.Buttons.Concat<Component>(view.Toggles), c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void SkippingDisablesEveryControlButTheSkipToggleAndStoppingGivesBackTheFlagsTheyHad()
    {
        var view = LoadDemo();
        // One button is off beforehand, so a restore that merely switched every control on would
        // fail the comparison at the end.
        view.Buttons[1].Interactable = false;
        // ToList copies the flags now; a lazy query would read the buttons again at the assertion
        // and compare them with themselves.
        var before = view.Buttons.Select(b => b.Interactable).ToList();
        var auto = view.AutoToggle_ToggleEx!;
        var skip = view.SkipToggle_ToggleEx!;
        skip.Interactable = true;

        events.Fire(EventEnum.Player_Skip_Begin);
        Assert.All(view.Buttons, b => Assert.False(b.Interactable));
        Assert.False(auto.Interactable);
        Assert.True(skip.Interactable);
        // The two panels swap roles during a skip: the normal one stops taking clicks and the one
        // that stops the skip starts taking them.
        Assert.False(view.ClickPanel!.RaycastTarget);
        Assert.True(view.SkipStopClickPanel!.RaycastTarget);

        // A second disable while disabled takes no new snapshot: the one restore gives back the first flags.
        view.Buttons[0].Interactable = true;
        // A snapshot taken at this point would hold button 0 on and the rest off, so the restore
        // would leave buttons 2 to 4 off and the comparison would fail.
        events.Fire(EventEnum.Input_Disabled);
        events.Fire(EventEnum.Player_Skip_Stop);

        Assert.Equal(before, view.Buttons.Select(b => b.Interactable));
        Assert.True(auto.Interactable);
        Assert.True(view.ClickPanel.RaycastTarget);
        Assert.False(view.SkipStopClickPanel.RaycastTarget);
        Assert.False(skip.IsOn);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData(false, false)]
    [InlineData("yes", false)]
    [InlineData(" true", false)]
    [InlineData(1, false)]
    public void OnlyABooleanTrueOrTheTextTrueLocksInput(object argument, bool locks)
    {
        // The rows show the rule for the argument: a boolean true or the word in any letter case
        // locks, while a leading space, another word or the number 1 does not.
        var view = LoadDemo();

        events.Fire(EventEnum.Input_Disabled, argument);
        Assert.Equal(locks, view.InputEnableActionLock);
        events.Fire(EventEnum.Input_Enabled);

        // An enable without an argument undoes only a disable that took no lock. With "yes" input
        // is back here; with "TRUE" it stays off until the enable below carries the lock argument
        // too.
        Assert.Equal(!locks, view.InputEnable);
        events.Fire(EventEnum.Input_Enabled, "True");
        Assert.True(view.InputEnable);
        Assert.False(view.InputEnableActionLock);
    }

    [Fact]
    public void NoInputEnableRestoresInputWhileSkippingAndASkipEndingInsideALockKeepsIt()
    {
        var view = LoadDemo();
        Stage.SkipState = true;
        events.Fire(EventEnum.Input_Disabled);
        // Even an enable with the lock argument is refused while the stage is skipping. Once
        // SkipState is off, the plain enable is enough, because the disable above took no lock.
        events.Fire(EventEnum.Input_Enabled, true);
        Assert.False(view.InputEnable);
        Stage.SkipState = false;
        events.Fire(EventEnum.Input_Enabled);
        Assert.True(view.InputEnable);

        // The lock is taken before the skip begins, so the skip's own disable and restore run
        // inside it. Ending the skip must leave input, buttons and the gameplay map off until the
        // locked enable arrives.
        events.Fire(EventEnum.Input_Disabled, true);
        events.Fire(EventEnum.Player_Skip_Begin);
        events.Fire(EventEnum.Player_Skip_Stop);

        var maps = Scope.Container.Resolve<GameplayControlsManager>().GameplayControls;
        Assert.False(view.InputEnable);
        Assert.All(view.Buttons, b => Assert.False(b.Interactable));
        Assert.False(maps.Gameplay.Enabled);
        events.Fire(EventEnum.Input_Enabled, true);
        Assert.True(view.InputEnable);
        Assert.All(view.Buttons, b => Assert.True(b.Interactable));
        Assert.True(maps.Gameplay.Enabled);
    }

    [Fact]
    public void ALockedHideTakesTheEndingOverlayAlongAndOnlyALockedRestoreBringsTheRootBack()
    {
        var view = LoadDemo();
        view.DialogueEndingEnable();
        // One second of frames lets the cross-fade finish: the ending overlay comes in while the
        // normal root goes out.
        Engine.Step(60);
        Assert.Equal(1f, view.EndingRoot!.Alpha);
        Assert.Equal(0f, view.RootGroup!.Alpha);

        events.Fire(EventEnum.Hide_All_UI, true);
        Engine.Step(40);
        Assert.Equal(0f, view.EndingRoot.Alpha);

        view.DialogueEndingDisable();
        // The hide was fired with true, so a restore without an argument leaves the root
        // transparent and not interactable. The text "true" further down counts as the matching
        // argument.
        events.Fire(EventEnum.Restore_All_UI);
        Engine.Step(40);
        Assert.Equal(0f, view.RootGroup.Alpha);
        Assert.False(view.RootGroup.Interactable);

        events.Fire(EventEnum.Restore_All_UI, "true");
        Engine.Step(40);
        Assert.Equal(1f, view.RootGroup.Alpha);
        Assert.True(view.RootGroup.Interactable);
        Assert.Equal(1f, view.EndingRoot.Alpha);
    }

    [Fact]
    public void TheEndingTakesClicksAfterNineAndAHalfSecondsAndNeverAfterAReset()
    {
        var view = LoadDemo();
        events.Fire(EventEnum.DialogueEnding_Enable);
        Assert.True(view.EndingImage!.RaycastTarget);

        // 560 frames are about 9.33 seconds, just short of the delay; 15 more make 575 frames,
        // about 9.58 seconds, just past it.
        Engine.Step(560);
        Assert.False(view.EndingButton!.Interactable);
        Engine.Step(15);
        Assert.True(view.EndingButton.Interactable);

        // A second run cancelled by the unload's reset leaves an overlay that swallows nothing.
        events.Fire(EventEnum.DialogueEnding_Enable);
        Engine.Step(30);
        view.Reset();
        // 700 frames are over 11 seconds, longer than the whole delay, so a countdown that
        // survived the reset would have switched the button on by now.
        Engine.Step(700);

        Assert.False(view.EndingButton.Interactable);
        Assert.False(view.EndingImage.RaycastTarget);
        Assert.Equal(0f, view.EndingRoot!.Alpha);
        Assert.Equal(new Norvane.Engine.Rendering.Color(148f / 255f, 173f / 255f, 232f / 255f, 0f), view.EndingImage.Color);
    }

    [Fact]
    public void TheChoiceIsListedInDisplayOrderWithTheHiddenOptionFadedAndAnsweredByAPick()
    {
        var view = LoadDemo();
        ClickUntil(() => view.Choices!.IsRequestOpen);

        var log = LogButton(view);
        // The log button is hidden while a choice is open and comes back once it is answered.
        Assert.False(log.GameObject.ActiveSelf);
        var offered = view.Choices!.Choices.ToList();
        // 4103 stands before 4102, so the list does not simply follow the text ids.
        Assert.Equal(new[] { 4101, 4103, 4102 }, offered.Select(c => c.BranchInfo!.LanguageId));
        // Position and branch index differ here: the third entry, text 4102, has branch index 1,
        // and that index is what the stage context records.
        offered[2].OnClick!(offered[2].BranchInfo!.BranchIndex);
        Engine.Step(2);

        Assert.True(log.GameObject.ActiveSelf);
        Assert.False(view.Choices.SceneObject!.ActiveSelf);
        Assert.Equal(new List<int> { 1 }, Stage.StageContext.BranchOptionIndex);
        Assert.Equal("", string.Join("\n", Errors));
    }

    [Fact]
    public void RewindingOffAnOpenChoicePutsTheLineBeforeItBackOnScreen()
    {
        var view = LoadDemo();
        ClickUntil(() => view.Choices!.IsRequestOpen);

        manager.MoveToPrevious();
        Engine.Step(10);

        Assert.False(view.Choices!.SceneObject!.ActiveSelf);
        Assert.True(Find(view.DialogueBox!.SceneObject!.Transform, "AvgNode")!.GameObject.ActiveSelf);
        // Both parts of the line are back together, without the extra click that brought the
        // second part when the story ran forward.
        Assert.Equal("Far off the lighthouse flashes once, then goes dark.\nThe tide creeps up the steps.\n", Box(view, "NormalContentText").Value);
        Assert.Equal("", string.Join("\n", Errors));
    }

    [Fact]
    public void TheKeyboardSelectsAChoiceThroughTheNavigationTargetAndAnswersItWithTheSubmitKey()
    {
        var view = LoadDemo();
        // What the title menu's entry leaves selected must not keep the choice from taking the selection.
        EventSystem.Current!.SetSelectedGameObject(LogButton(view).GameObject);
        ClickUntil(() => view.Choices!.IsRequestOpen);

        Engine.Backend.Input.Stroke(Key.DownArrow);
        Engine.Step(5);

        // The first press only brings the selection from the log button to the first choice; it
        // neither skips an entry nor answers the request.
        Assert.Same(view.Choices!.Choices.First().Button!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(view.Choices.IsRequestOpen);

        // The selection then moves along the list and the submit key picks the option it rests on.
        Engine.Backend.Input.Stroke(Key.DownArrow);
        Engine.Step(5);
        Engine.Backend.Input.Stroke(Key.DownArrow);
        Engine.Step(5);
        Engine.Backend.Input.Stroke(Key.Enter);
        Engine.Step(5);

        Assert.False(view.Choices.IsRequestOpen);
        // Two more presses moved the selection from entry 0 to entry 2, whose branch index is 1.
        Assert.Equal(new List<int> { 1 }, Stage.StageContext.BranchOptionIndex);
    }

    [Fact]
    public void TheSkipAutoAndHistoryInputsGoThroughTheViewsControls()
    {
        var view = LoadDemo();
        var input = Engine.Backend.Input;

        input.Stroke(GamepadButton.LeftStickPress);
        Engine.Step(2);
        // Toggle and stage state are checked together because the input works through the toggle,
        // and the two must not drift apart.
        Assert.True(view.AutoToggle_ToggleEx!.IsOn);
        Assert.True(Stage.AutoState);
        input.Stroke(GamepadButton.LeftStickPress);
        Engine.Step(2);
        Assert.False(view.AutoToggle_ToggleEx.IsOn);
        Assert.False(Stage.AutoState);

        // Skipping unread text and transitions runs on to the choice, which ends it and switches the toggle off again.
        Scope.GameSettings!.PlayerSkipType = PlayerSkipType.UnseenText | PlayerSkipType.Transitions;
        input.Stroke(Key.LeftCtrl);
        Engine.Step(2);
        Assert.True(view.SkipToggle_ToggleEx!.IsOn);
        Assert.True(Stage.SkipState);
        Engine.Until(() => view.Choices!.IsRequestOpen, "Skipping did not run on to the choice.");
        Assert.False(view.SkipToggle_ToggleEx.IsOn);
        Assert.False(Stage.SkipState);

        view.Choices!.Choices.First().OnClick!(0);
        Engine.StepLoaded(300);
        input.Stroke(GamepadButton.West);
        // The backlog is loaded over an unknown number of frames, so the test waits for the view
        // itself and not for a fixed count.
        Engine.Until(() => Scope.Container.Resolve<UIManager>().GetShowingView<HistoryView2>() is not null, "The backlog did not open.");
        Assert.True(Stage.HistoryState);
        Assert.Equal("", string.Join("\n", Errors));
    }

    [Fact]
    public void OpeningTheBacklogDuringAChoiceHidesTheListUntilItCloses()
    {
        var view = LoadDemo();
        ClickUntil(() => view.Choices!.IsRequestOpen);

        view.OnClickHistory();
        Assert.False(view.Choices!.SceneObject!.ActiveSelf);
        Assert.False(view.SkipToggle_ToggleEx!.Interactable);
        Assert.False(view.AutoToggle_ToggleEx!.Interactable);

        // Only the event is fired here; the list and the toggle react to it within the call, with
        // no frame stepped in between.
        events.Fire(EventEnum.History_View_Close);
        Assert.True(view.Choices.SceneObject.ActiveSelf);
        Assert.True(view.AutoToggle_ToggleEx.Interactable);
        Engine.Step(60);
    }

    [Fact]
    public void TheSkipToggleIsOfferedOnlyForTextReadBeforeOrWithUnseenTextAndNeverWhileTheBacklogIsOpen()
    {
        var view = LoadDemo();
        var skip = view.SkipToggle_ToggleEx!;
        // Moving to the next program makes the view work out the toggle afresh. The demo's text
        // has not been read yet, so skipping is not offered until the skip type includes unseen
        // text.
        events.Fire(EventEnum.Move_To_Next_Program);
        Assert.False(skip.Interactable);

        Scope.GameSettings!.PlayerSkipType = PlayerSkipType.UnseenText;
        events.Fire(EventEnum.Player_Skip_Type_Changed);
        Assert.True(skip.Interactable);

        // The skip type still allows unseen text, so it is the open backlog alone that switches
        // the toggle off.
        Stage.HistoryState = true;
        events.Fire(EventEnum.Move_To_Next_Program);
        Assert.False(skip.Interactable);
    }

    [Fact]
    public void RewindingTheStagesFirstLineClearsTheBox()
    {
        var view = LoadDemo();
        var first = Stage.CurrentTrack.CurrentProgram!.Actions.OfType<DialogueAction>().First();

        // Null means that no line precedes the first one, so the view empties the box and drops
        // its cached action in place of showing earlier text.
        view.RewindToPreviousDialogueAction(first, null);

        Assert.Equal("", Box(view, "NormalContentText").Value);
        Assert.Null(view.DialogueBox!.ActionCache);
    }

    [Fact]
    public void HandlersThatNeedAStageDoNothingWithoutOne()
    {
        // The view is shown straight through the view manager, not by LoadDemo, so there is no
        // current stage when the handlers run.
        var view = Engine.Run(Scope.Container.Resolve<UIManager>().ShowUIAsync<DialogueView2>(UIViewInfoReference.DialogueView2.ToUIViewInfo()))!;
        Engine.Step(2);

        events.Fire(EventEnum.Input_Disabled);
        events.Fire(EventEnum.Input_Enabled, true);
        view.OnClickHistory();
        view.SkipToggle_ToggleEx!.IsOn = true;
        Engine.Step(2);

        // Disabling input works without a stage but enabling it does nothing, so input is still
        // off.
        Assert.False(view.InputEnable);
        Assert.Null(Scope.Container.Resolve<UIManager>().GetShowingView<HistoryView2>());
        Assert.Equal("", string.Join("\n", Errors));
    }

    private static Text Box(DialogueView2 view, string name) => Find(view.DialogueBox!.SceneObject!.Transform, name)!.GameObject.GetComponent<Text>()!;

    private static ButtonEx LogButton(DialogueView2 view) => Find(view.SceneObject!.Transform, "LogButton")!.GameObject.GetComponent<ButtonEx>()!;

    /// <summary>
    /// Searches depth first: each child is tested, then its whole subtree, before the next sibling.
    /// The first match wins, inactive objects are found too, the root itself is not tested, and
    /// null means no match.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// The 300 frames, five seconds, let the view appear and the first line be typed out, so
    /// callers can read a complete text.
    /// </summary>
    private DialogueView2 LoadDemo()
    {
        Engine.Run(manager.LoadStage("demo"));
        Engine.Step(300);
        return Scope.Container.Resolve<UIManager>().GetShowingView<DialogueView2>()!;
    }

    /// <summary>
    /// Advances through the stage manager, not a pointer event, then waits five seconds so that the
    /// new text is fully typed before it is read.
    /// </summary>
    private void Click()
    {
        manager.MoveToNext();
        Engine.Step(300);
    }

    /// <summary>
    /// The condition is tested before the first click, so nothing is clicked when it already holds.
    /// The limit of 40 clicks turns a condition that is never met into a failed assertion and not
    /// an endless loop.
    /// </summary>
    private void ClickUntil(Func<bool> done)
    {
        for (var i = 0; i < 40 && !done(); i++)
        {
            Click();
        }
        Assert.True(done());
    }
}
