/*
 * Steps the real first scene through the demo story and compares what is left behind: views, input
 * maps, open bundles, camera effects and backlog rows. StartNewGame expects the title to be
 * showing and returns a text snapshot of the first line; PressOnToChoice and Answer steer through
 * the branches; ReadToTheEnd goes back to the title, from where a new game can start. The press
 * loops are bounded, so a story that stops moving ends the loop and fails a later wait or check.
 * The managers are resolved from the scope at each use.
 */
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using System.Numerics;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.Menus;

namespace Norvane.Tests.Game;

/// <summary>The demo played by keys from the title, as a player does: to its ending and a second game, through its branches, and into its backlog.</summary>
public sealed class DemoPlaythroughTests : FirstSceneFixture
{
    private UIManager UI => Scope.Container.Resolve<UIManager>();

    private StageManager Stages => Scope.Container.Resolve<StageManager>();

    private GameplayControlsManager Controls => Scope.Container.Resolve<GameplayControlsManager>();

    private AssetBundleManager Bundles => Scope.Container.Resolve<AssetBundleManager>();

    // The open bundles, each with its reference count.
    private List<string> OpenBundles() =>
        Bundles.BundleObjects.Values.Where(b => b.BundleState == AssetBundleObject.State.Loaded).Select(b => $"{b.BundleName} {b.RefCount}").Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void ANewGameAfterTheEndingStartsAsTheFirstDid()
    {
        var first = StartNewGame();

        ReadToTheEnd();
        Assert.False(Stages.IsPerforming);
        Assert.Empty(ActiveEffects());

        var second = StartNewGame();
        // Splitting the snapshot into lines makes a failure name the line that differs.
        Assert.Equal(first.Split('\n'), second.Split('\n'));
        // The second game still takes the next key.
        var step = Stages.CurrentStage!.StageContext.Step;
        PressNext();
        Engine.Until(() => Stages.CurrentStage!.StageContext.Step != step);
    }

    [Fact]
    public void AnEndedStoryLeavesNoneOfItsBundlesOpenAndASecondReadingLeavesWhatTheFirstDid()
    {
        StartNewGame();
        var stage = Bundles.BundleObjects[Stages.CurrentStageInfo!.BundleName];
        // The stage's bundle with its dependencies, and those of the hosts the stage took from the pool.
        var story = stage.Dependents.Select(d => d.BundleName)
            .Append(stage.BundleName)
            .Append(TemplateInfoReference.StageCharacterHost.ToTemplateInfo()!.BundleName)
            .Append(TemplateInfoReference.StageSpriteHost.ToTemplateInfo()!.BundleName)
            .ToHashSet();
        // Assert.Subset takes the larger set first, so this demands that each story bundle is open
        // now. Without it the check after the ending could pass on names that were never loaded.
        // The split cuts off the reference count.
        Assert.Subset(OpenBundles().Select(b => b.Split(' ')[0]).ToHashSet(), story);

        ReadToTheEnd();
        Engine.Settle();
        var first = OpenBundles();
        Assert.DoesNotContain(first, b => story.Contains(b.Split(' ')[0]));

        StartNewGame();
        ReadToTheEnd();
        Engine.Settle();
        // The reference counts are compared too, so a reference lost on each reading shows up, for
        // example as "x 2" against "x 1", even where the same bundles are open.
        Assert.Equal(first, OpenBundles());
    }

    [Theory]
    [InlineData("return to title")]
    [InlineData("load")]
    public void LeavingAStoryLeavesNoEffectOnTheCamerasTheLightOrTheNoise(string road)
    {
        StartNewGame();
        var main = Scope.MainCamera!;
        var light = GameObject.FindWithTag("GlobalLightRoom2D")!.GetComponent<GlobalLight2D>()!;
        // The values to return to are read before anything is changed. The noise has no such
        // reading and is simply expected to be off.
        var (room, background) = (light.RoomColor, main.BackgroundColor);
        // What the demo's effect scenes leave on a camera and in the room while they run.
        main.GameObject.AddComponent<BlurEffect>().Radius = 4f;
        main.GameObject.AddComponent<AnalogGlitchEffect>().ScanLineJitter = 0.5f;
        main.GameObject.GetComponent<Vignette>()!.Intensity = 0.6f;
        main.GameObject.GetComponent<MovingFilter>()!.Amount = 0.4f;
        // This effect sits on the UI camera, the others on the main one, so the clean-up has to
        // cover both cameras.
        var heat = UI.UICamera!.GameObject.GetComponent<Postprocess_HeatDistortion>()!;
        (heat.Enabled, heat.Magnitude, heat.Strength) = (true, 0.02f, 0.5f);
        light.RoomColor = new Color(0.2f, 0.3f, 0.8f, 0.5f);
        main.BackgroundColor = Color.White;
        var noise = Scope.VirtualCamera!.GetComponent<CameraNoise>()!;
        noise.Enabled = true;
        // Blur, glitch, vignette, moving filter and heat distortion. It proves the values above
        // count as drawing, so the empty list later means something. The light, the background
        // colour and the noise are not image effects and are compared on their own.
        Assert.Equal(5, ActiveEffects().Count);

        if (road == "load")
        {
            Assert.True(Engine.Run(Stages.QuickSave()));
            // Single relies on the save just made being the only quick archive.
            var archive = Scope.Container.Resolve<PlayerSettingsManager>().PlayerArchives[ArchiveType.Quick].Single();
            Engine.Run(Stages.LoadArchive("demo".ToStageTemplateInfo(), archive));
            // Loading puts a story back on, so the clean cameras below are seen in a running
            // stage, not just on the title.
            Assert.True(Stages.IsPerforming);
        }
        else
        {
            Engine.Run(Stages.FinishPerforming(false));
        }

        Assert.Empty(ActiveEffects());
        Assert.Equal((room, background, false), (light.RoomColor, main.BackgroundColor, noise.Enabled));
    }

    [Fact]
    public void AChoiceOfferedAgainAfterTheFullScreenBranchShowsOverTheBoxAsTheFirstTime()
    {
        StartNewGame();
        PressOnToChoice();
        var first = ChoiceScreen();
        // Asking returns to the choice; then the lighthouse's full-screen lines, which return to it as well.
        Answer(0);
        PressOnToChoice();
        Answer(2);
        PressOnToChoice();

        // The third offering follows the full-screen lines. A box node left hidden or faded by
        // them would change the active flag or the alpha in this string.
        Assert.Equal(first, ChoiceScreen());
    }

    [Fact]
    public void TheBacklogOpensAtTheNewestLineShowsTextsWithoutPauseMarksAndIrenesAvatarAndTheWheelReachesTheOldest()
    {
        StartNewGame();
        PressOnToChoice();
        Answer(0);
        PressOnToChoice();
        Answer(2);
        PressOnToChoice();
        Answer(1);
        var stage = Stages.CurrentStage!;
        // Reads on until the backlog holds a line with the avatar. The loop itself asserts
        // nothing; if 200 presses are not enough, the check on the live rows fails.
        for (var press = 0; press < 200 && !stage.DialogueHistoryCapped.Any(h => h.Sprite == "HistoryAvatar_IVR"); press++)
        {
            PressNext();
            Engine.Step(90);
        }
        PressNext();
        Engine.Step(90);
        var count = stage.DialogueHistoryCapped.Count;

        View.OnClickHistory();
        Engine.Until(() => UI.GetShowingView<HistoryView2>() is { UIState: EnumViewState.Shown });
        Engine.Step(30);
        var scroll = UI.GetShowingView<HistoryView2>()!.ScrollView!;
        // The first live row plus the number of live rows reaches the count only when the newest
        // line is in view: with 40 lines and 7 rows, the first would be 33.
        Assert.Equal(count, scroll.FirstIndex + scroll.LiveRowCount);
        // Only the live rows are searched, so the avatar's line has to be near the end of the
        // backlog. That is why the reading stops soon after it appears.
        Assert.Contains(LiveRows(scroll), r => r.GameObject.GetComponentsInChildren<Image>().Any(i => i.GameObject.Name == "Avatar" && i.GameObject.ActiveInHierarchy && i.Sprite?.Name == "HistoryAvatar_IVR"));

        // The wheel, a notch at a time, up to the oldest line, well within a player's patience.
        var events = EventSystem.Current!;
        var notches = 0;
        var texts = new List<string>();
        for (; notches < 60 && scroll.FirstIndex > 0; notches++)
        {
            scroll.OnScroll(new PointerEventData(events) { ScrollDelta = new Vector2(0f, 1f) });
            Engine.Step();
            // Rows are recycled while scrolling, so their texts are collected after each notch;
            // reading them once at the top would miss the lines between.
            texts.AddRange(LiveRows(scroll).SelectMany(r => r.GameObject.GetComponentsInChildren<Text>()).Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value));
        }
        Assert.Equal(0, scroll.FirstIndex);
        // At least one notch means the backlog was longer than the view; at most one notch per
        // line bounds the effort.
        Assert.InRange(notches, 1, count);
        // The opening line is accepted in either language, so the check does not depend on the
        // language the game runs in.
        Assert.Contains(texts, t => t.StartsWith("The lighthouse beam", StringComparison.Ordinal) || t.StartsWith("灯塔的光束", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains('|'));
    }

    /// <summary>
    /// Covers FirstIndex up to FirstIndex + LiveRowCount - 1. The rows are fetched lazily, so use
    /// the result before the view scrolls again.
    /// </summary>
    private static IEnumerable<RectTransform> LiveRows(RecyclingScrollView scroll) =>
        Enumerable.Range(scroll.FirstIndex, scroll.LiveRowCount).Select(i => scroll.GetRow(i)!);

    private string ChoiceScreen()
    {
        var box = View.DialogueBox!;
        // Passing true includes inactive objects, so a hidden node is listed as False instead of
        // dropping out of the string.
        var groups = box.SceneObject!.GetComponentsInChildren<CanvasGroup>(true).Where(g => g.GameObject.Name is "AvgNode" or "NvlNode");
        return string.Join(" ", groups.Select(g => $"{g.GameObject.Name}:{g.GameObject.ActiveInHierarchy}:{g.Alpha}"));
    }

    private void PressOnToChoice()
    {
        // The pattern also fails on a missing view or missing choices, so the pressing goes on
        // through moments without either. The 90 frames let a line play before the next press.
        for (var press = 0; press < 30 && View is not { Choices.SceneObject.ActiveInHierarchy: true }; press++)
        {
            PressNext();
            Engine.Step(90);
        }
        Engine.Until(() => View.Choices!.Choices.Any());
        Engine.Step(60);
    }

    private void Answer(int option)
    {
        // Picks by branch index, not by place in the list, so options that are not offered cannot
        // shift the choice. Single throws if the branch is missing.
        View.Choices!.Choices.Single(c => c.BranchInfo!.BranchIndex == option).Button!.OnSubmit(null);
        Engine.Step(60);
    }

    /// <summary>
    /// Null while no dialogue view is showing, despite the null-forgiving mark; callers either wait
    /// for the view first or test it with a pattern.
    /// </summary>
    private DialogueView2 View => UI.GetShowingView<DialogueView2>()!;

    // Presses new game on the settled title and waits for the first line; what a player and the code can see of the start.
    private string StartNewGame()
    {
        Engine.Until(() => UI.GetShowingView<MainView2>() is { LoadingArchive: false });
        var title = UI.GetShowingView<MainView2>()!;
        Engine.Run(title.StartNewGame());
        Engine.Until(() => Stages.IsPerforming && UI.GetShowingView<DialogueView2>() is not null && View.DialogueBox!.ActionCache is not null);
        // Gives the opening two seconds at sixty frames a second, so the alphas in the snapshot
        // are read at rest and not in the middle of a fade.
        Engine.Step(120);
        var view = View;
        var maps = Controls.GameplayControls.Asset.ActionMaps.Where(m => m.Enabled).Select(m => m.Name);
        return string.Join(
            "\n",
            $"root {view.RootGroup!.Alpha} {view.RootGroup.Interactable} ending {view.EndingRoot!.Alpha} {view.EndingImage!.RaycastTarget}",
            // The skip toggle may be offered the second time: the first lines have been read.
            $"toggles {string.Join(",", view.Toggles.Select(t => t.IsOn))} buttons {string.Join(",", view.Buttons.Select(b => b.Interactable))}",
            $"input {view.InputEnable} {view.InputEnableActionLock} {view.UIDisplayActionLock} panel {view.ClickPanel!.RaycastTarget}",
            $"maps {string.Join(",", maps)} stack {string.Join(",", Controls.InputActionMapsStack.Select(m => m.Name))} {Controls.InputEnabled}",
            $"effects {string.Join(",", ActiveEffects())}",
            $"tracks {string.Join(",", Stages.CurrentStage!.Tracks.Select(t => t.Screenplays.Guid + ":" + t.ProgramIndex))}");
    }

    /// <summary>
    /// Counts an effect only when it is enabled on an active object and is really drawing, so a
    /// component left on a camera with neutral values does not matter. Missing or destroyed cameras
    /// are filtered out first.
    /// </summary>
    private List<string> ActiveEffects()
    {
        var cameras = new[] { Scope.MainCamera, UI.UICamera }.Where(EngineObject.Alive);
        return cameras.SelectMany(c => c!.GameObject.GetComponents<ImageEffect>()).Where(e => e is { IsActiveAndEnabled: true, IsDrawing: true }).Select(e => e.GetType().Name).ToList();
    }

    private void PressNext()
    {
        Engine.Backend.Input.Tap(Key.Space);
        Engine.Step();
    }

    // Presses on a step at a time, waiting the line or the scene out between presses; takes the first offered option.
    private void ReadToTheEnd()
    {
        for (var press = 0; press < 600 && Stages.IsPerforming; press++)
        {
            if (View is { Choices.SceneObject.ActiveInHierarchy: true } view)
            {
                // The choice object can be active before it holds options, and Last would throw on
                // an empty list.
                Engine.Until(() => view.Choices!.Choices.Any());
                Engine.Step(30);
                // Submits the option that stands at the end of Choices, whichever branch that is.
                view.Choices!.Choices.Last().Button!.OnSubmit(null);
            }
            else
            {
                PressNext();
            }
            Engine.Step(90);
        }
        // Waits for both, since the title view and the end of the performance need not come in the
        // same frame.
        Engine.Until(() => UI.GetShowingView<MainView2>() is not null && !Stages.IsPerforming);
    }
}
