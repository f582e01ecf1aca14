/*
 * Feeds the older DialogueView with lines, choices and EventManager events, and reads the results
 * from its public controls and from the Stage. The constructor selects English, performs the stage
 * and waits until the view is shown, so each test starts from a usable view. PlayDialogueAction
 * and OnChoices return tasks that the tests hold while they step frames, cancel or click, which
 * lets them check the state both during and after an operation. Input, hiding and skipping are
 * driven by events fired on the bus, with the stage's flags set directly where the view consults
 * them.
 */
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.NodeEditor.Runtime;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.Menus;

namespace Norvane.Tests.UI;

/// <summary>The older dialogue view from the game's content, shown over a performing stage and fed lines, choices and bus events.</summary>
public sealed class OlderDialogueViewTests : FirstSceneFixture
{
    private readonly Stage stage;
    private readonly EventManager events;
    private readonly DialogueView view;
    /// <summary>
    /// Raised by each call of Line, which also builds the Guid from it, so separately built lines
    /// are never the same line to the view.
    /// </summary>
    private int nextTextId = 992000;

    public OlderDialogueViewTests()
    {
        // Set before the view is shown, and needed because Line writes its text to the English
        // table alone.
        Scope.GameSettings!.LanguageEnum = LanguageEnum.En;
        stage = OlderDialogueStage.Perform(Scope);
        events = Scope.Container.Resolve<EventManager>();
        var views = Scope.Container.Resolve<UIManager>();
        view = Engine.Run(views.ShowUIAsync<DialogueView>(UIViewInfoReference.DialogueView.ToUIViewInfo()))!;
        Engine.Until(() => view.UIState == EnumViewState.Shown);
    }

    [Fact]
    public void ALineIsTypedOverItsTimeAppendedPartsContinueAndTheSameLineAgainChangesNothingUnlessForced()
    {
        var line = Line("0123456789");
        line.TypingMode = DialogueAction.TypingModes.OverTime;
        line.DurationPerChar = 1f;
        var reveal = view.PlayDialogueAction(line, "0123456789", null, false);
        // The whole text is assigned at once and the reveal just raises the visible count, here
        // from 0 to 10 for ten characters. Layout can therefore use the full string from the
        // start.
        Assert.Equal(0, view.Content!.MaxVisibleCharacters);
        Assert.Equal("0123456789", view.Content.Value);
        Engine.Run(reveal);
        Assert.Equal(10, view.Content.MaxVisibleCharacters);
        Assert.True(view.AvgNode!.Interactable);

        // The node tree's text event reaches the shown view and completes a running reveal.
        var slow = Line("slow");
        slow.TypingMode = DialogueAction.TypingModes.OverTime;
        slow.DurationPerChar = 1f;
        var typing = view.PlayDialogueAction(slow, "slow", null, false);
        // One frame lets the reveal begin without finishing, so it is really a running reveal that
        // gets stopped below.
        Engine.Step();
        Assert.Same(view, Scope.Container.Resolve<ITextEventViewSource>().GetShowingTextEventView());
        Scope.Container.Resolve<ITextEventViewSource>().GetShowingTextEventView()!.StopTextEvent();
        // No frame is stepped after the stop: the task must be complete as soon as StopTextEvent
        // returns, with the 4 characters of the word visible.
        Assert.True(typing.IsCompletedSuccessfully);
        Assert.Equal(4, view.Content.MaxVisibleCharacters);
        // Puts the ten-character line back, so that the append below starts from 10 visible
        // characters and ends at 10 + 3 = 13.
        reveal = view.PlayDialogueAction(line, "0123456789", null, false);
        Engine.Run(reveal);

        // An appended part goes on from what is visible; a cancelled source shows it whole at once.
        var cts = new CancellationTokenSource();
        reveal = view.PlayDialogueAction(line, "abc", cts, true);
        cts.Cancel();
        Assert.True(reveal.IsCompletedSuccessfully);
        Assert.Equal(("0123456789abc", 13), (view.Content.Value, view.Content.MaxVisibleCharacters));

        // The last argument forces the text in. Without it the call is dropped because the action
        // is the one already played, even though the text differs: sameness goes by the action,
        // not by the string.
        view.FastForwardDialogueAction(line, "other", false, false);
        Assert.Equal("0123456789abc", view.Content.Value);
        view.FastForwardDialogueAction(line, "other", false, true);
        Assert.Equal(("other", 5), (view.Content.Value, view.Content.MaxVisibleCharacters));

        // An instant NVL line shows at once on the page, and the box goes out of use.
        var page = Line("page");
        page.DisplayMode = DialogueAction.DisplayModes.Nvl;
        Engine.Run(view.PlayDialogueAction(page, "page", null, false));
        Assert.Equal(("page", 4), (view.NvlContent!.Value, view.NvlContent.MaxVisibleCharacters));
        Assert.False(view.AvgNode.Interactable);
        Assert.True(view.NvlNode!.Interactable);
        view.HideNvlNode();
        Assert.False(view.NvlNode.Interactable);

        var bad = Line("x");
        bad.DisplayMode = (DialogueAction.DisplayModes)7;
        // The braces and the discard make this a plain action, so the exception has to come out of
        // the call itself and not be stored in the returned task.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = view.PlayDialogueAction(bad, "x", null, false); });

        // Unloading also drops the cached action, without which the next stage's first line could
        // be compared with a line of this one.
        events.Fire(EventEnum.Unload_Stage);
        Assert.Null(view.ActionCache);
        Assert.Equal(("", ""), (view.Content.Value, view.NvlContent.Value));
    }

    [Fact]
    public void AChoiceListsOptionsInDisplayOrderLinksASingleOptionToItselfAndAnswersThePickedBranch()
    {
        // Sorted by display order, with ties kept in the order given: orders 2, 1, 1 for branches
        // 0, 1, 2 list as 1, 2, 0.
        var choice = view.OnChoices([Option(0, 2), Option(1, 1), Option(2, 1)], null);
        Assert.True(view.ChoicePool!.SceneObject!.ActiveSelf);
        Assert.False(view.AvgNode!.GameObject.ActiveSelf);
        Assert.False(view.HistoryButton!.GameObject.ActiveSelf);
        Assert.Equal([1, 2, 0], view.Choices.Select(c => c.BranchInfo!.BranchIndex));
        Assert.True(view.ChoiceLayout!.Enabled);

        // The last entry is branch 0, listed last because of its order 2; the waiting task is
        // answered with that branch.
        view.Choices.Last().OnClick!(0);
        Assert.Equal(0, Engine.Run(choice));
        Assert.False(view.ChoicePool.SceneObject.ActiveSelf);
        Assert.True(view.AvgNode.GameObject.ActiveSelf);

        // One option with its own place turns the list's layout off; a lone option leads to itself; cancelling closes the list.
        var placed = Option(5, 0);
        placed.CustomPosition = true;
        var cts = new CancellationTokenSource();
        var cancelled = view.OnChoices([placed], cts);
        Assert.False(view.ChoiceLayout.Enabled);
        var button = view.Choices.Single().Button!;
        var nav = button.Navigation;
        // With all four directions leading back to the button, moving the focus cannot leave the
        // only option.
        Assert.All(new[] { nav.SelectOnUp, nav.SelectOnDown, nav.SelectOnLeft, nav.SelectOnRight }, s => Assert.Same(button, s));
        cts.Cancel();
        Assert.True(cancelled.IsCanceled);
        Assert.False(view.ChoicePool.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DisablingInputLocksEveryControlButTheSkipToggleAndOnlyTheEndOfSkipOrALockedEnableBringsThemBack()
    {
        // One button is switched off beforehand, so the restore has to bring back each button's
        // former state; enabling them all would fail. ToList takes the snapshot now, as a lazy
        // query would read the buttons again at comparison time.
        view.Buttons[1].Interactable = false;
        var before = view.Buttons.Select(b => b.Interactable).ToList();
        view.SkipToggle!.Interactable = true;

        // The lock flag arrives here as a string and in the later enable as a bool. That the plain
        // enable below has no effect shows that the string counted as a lock.
        events.Fire(EventEnum.Input_Disabled, "true");
        Assert.All(view.Buttons, b => Assert.False(b.Interactable));
        Assert.False(view.AutoToggle!.Interactable);
        Assert.True(view.SkipToggle.Interactable);
        Assert.False(view.ClickPanel!.RaycastTarget);

        // A plain enable leaves the lock; an enable while skipping is ignored; the end of skip restores even in a lock.
        events.Fire(EventEnum.Input_Enabled);
        Assert.False(view.InputEnable);
        // The flag is set on the stage without any event, so the view must look at it when the
        // enable arrives.
        stage.SkipState = true;
        events.Fire(EventEnum.Input_Enabled, true);
        Assert.False(view.InputEnable);
        stage.SkipState = false;
        events.Fire(EventEnum.Player_Skip_Begin);
        Assert.True(view.SkipStopClickPanel!.RaycastTarget);
        events.Fire(EventEnum.Player_Skip_Stop);
        Assert.Equal(before, view.Buttons.Select(b => b.Interactable));
        Assert.True(view.ClickPanel.RaycastTarget);
        Assert.False(view.SkipStopClickPanel.RaycastTarget);
        // The end of skip gives the controls back but does not release the lock itself.
        Assert.True(view.InputEnableActionLock);

        // A locked hide keeps the root hidden through plain restores.
        events.Fire(EventEnum.Hide_All_UI, true);
        events.Fire(EventEnum.Restore_All_UI);
        Engine.Until(() => view.RootGroup!.Alpha == 0f);
        Assert.False(view.RootGroup!.Interactable);
        events.Fire(EventEnum.Restore_All_UI, true);
        Engine.Until(() => view.RootGroup.Alpha == 1f);
        Assert.True(view.RootGroup.Interactable);
    }

    [Fact]
    public void ThePauseButtonOpensTheOlderPauseMenuOnItsSettingsEntry()
    {
        view.PauseButton!.OnClick.Invoke();
        var views = Scope.Container.Resolve<UIManager>();
        Engine.Until(() => views.GetShowingView<PauseView>() is { UIState: EnumViewState.Shown });
        var pause = views.GetShowingView<PauseView>()!;
        Assert.True(pause.SettingsPanel!.SceneObject!.ActiveSelf);
        Assert.True(pause.Entries[0].IsOn);
    }

    [Fact]
    public void TheHudOpensTheBacklogOverAHiddenChoiceShowsGalleryControlsAndTheAutoToggleDrivesTheStage()
    {
        // The choice stays unanswered while the backlog is open: its list is merely hidden, and
        // the same task is completed by the click after the list returns.
        var choice = view.OnChoices([Option(0, 0)], null);
        view.HistoryButton!.OnClick.Invoke();
        Assert.False(view.ChoicePool!.SceneObject!.ActiveSelf);
        Assert.False(view.AutoToggle!.Interactable);
        Engine.Until(() => Scope.Container.Resolve<UIManager>().GetShowingView<HistoryView>() is { UIState: EnumViewState.Shown });
        Assert.True(stage.HistoryState);
        Assert.False(view.SkipToggle!.Interactable);

        // Fired by hand while the backlog window is still open, so the dialogue view is shown to
        // restore itself on the event and not on the window's state.
        events.Fire(EventEnum.History_View_Close);
        Assert.True(view.ChoicePool.SceneObject.ActiveSelf);
        Assert.True(view.AutoToggle.Interactable);
        view.Choices.Single().OnClick!(0);
        Assert.Equal(0, Engine.Run(choice));

        // The link runs both ways: setting the toggle changes the stage, and the end event from
        // the bus clears the toggle and the stage's flag together.
        view.AutoToggle.IsOn = true;
        Assert.True(stage.AutoState);
        events.Fire(EventEnum.Player_Auto_End);
        Assert.False(view.AutoToggle.IsOn);
        Assert.False(stage.AutoState);

        view.SetPlayMode(Stage.PlayModes.Gallery);
        Assert.All(view.Buttons.Concat<Component>(view.Toggles), c => Assert.False(c.GameObject.ActiveSelf));
        view.SetPlayMode(Stage.PlayModes.Normal);
        Assert.All(view.Buttons.Concat<Component>(view.Toggles), c => Assert.True(c.GameObject.ActiveSelf));
        Assert.DoesNotContain(Log, l => l.Level is Norvane.Engine.Logging.LogLevel.Error or Norvane.Engine.Logging.LogLevel.Exception);
    }

    private DialogueAction Line(string text)
    {
        var id = nextTextId++;
        Scope.Language!.En[id] = text;
        return new DialogueAction { Guid = $"older-{id}", LanguageId = id, ReferenceCharacter = false };
    }

    /// <summary>
    /// The options share one text id, so they can be told apart by branch index alone.
    /// </summary>
    private BranchInfo Option(int branch, int order) => new() { BranchIndex = branch, DisplayOrder = order, LanguageId = 6210 };
}
