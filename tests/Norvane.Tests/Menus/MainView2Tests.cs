/*
 * Drives the title menu of a started game by submitting its buttons and stepping frames, then
 * checks the stage state, the navigation links, the log and the files on disk. The tests share the
 * view found by the constructor and resolve managers from the scope's container. A test that needs
 * a saved exit calls WriteLastExit and then ShowAgain, in that order, because the continue entry
 * is worked out when the page is shown. Loads spread over frames, so a test waits for
 * LoadingArchive to fall before it looks at the stage.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

/// <summary>The title menu of the shipped content in the running game: its entries, the continue check, the guards and the intro.</summary>
public sealed class MainView2Tests : FirstSceneFixture
{
    private readonly MainView2 title;

    public MainView2Tests()
    {
        // xUnit builds the class anew for each test, so the view is looked up every time. The
        // title must already be showing here; the null-forgiving mark checks nothing, and a
        // missing view would only surface at the first use of the field.
        title = UI.GetShowingView<MainView2>()!;
    }

    private UIManager UI => Scope.Container.Resolve<UIManager>();

    private StageManager Stages => Scope.Container.Resolve<StageManager>();

    private PlayerSettingsManager Archives => Scope.Container.Resolve<PlayerSettingsManager>();

    [Fact]
    public void NewGameStartsTheDefaultStageAndASecondPressOrAContinueMeanwhileDoNothing()
    {
        // A usable last exit makes the continue press below a real one; without it that press
        // would be ignored for lack of an archive, and the guard would go untested.
        WriteLastExit("demo");
        ShowAgain();
        var loads = 0;
        Scope.Container.Resolve<Norvane.Scripts.Module.Event.EventManager>().Bind(Norvane.Scripts.Module.Event.EventEnum.Stage_Loading, _ => loads++);

        title.StartButton!.OnSubmit(null);
        // The flag is up as soon as the press returns, before a frame is stepped, so the next two
        // presses meet a load already under way.
        Assert.True(title.LoadingArchive);
        title.StartButton.OnSubmit(null);
        title.ContinueButton!.OnSubmit(null);
        Engine.Until(() => !title.LoadingArchive);

        // Three presses, one loading event: the second start and the continue were dropped, not
        // queued.
        Assert.Equal(1, loads);
        Assert.True(Stages.IsPerforming);
        Assert.Equal("demo", Stages.CurrentStageInfo!.Id);
        Assert.Equal("demo", Stages.CurrentStage!.StageContext.StageId);
    }

    [Fact]
    public void AFailedLoadLeavesStartAndContinueWorking()
    {
        // A stage whose bundle does not exist: the load fails with an error.
        var templates = Scope.AssetInfoList!.TemplateInfos;
        // The key only has to be free in the table, since Add throws on a duplicate; the stage is
        // chosen by its Id, "broken".
        const int id = 100000;
        templates.Add(id, new TemplateInfo { BundleName = "no_such_bundle", AssetName = "stage", Id = "broken" });
        try
        {
            Scope.DefaultStageId = "broken";
            Engine.Run(Assert.ThrowsAnyAsync<Exception>(title.StartNewGame));
            Assert.False(title.LoadingArchive);

            // The second start uses the same view, so it works only if the failed load has let go
            // of the guard.
            Scope.DefaultStageId = "demo";
            Engine.Run(title.StartNewGame());
            Assert.Equal("demo", Stages.CurrentStageInfo!.Id);
        }
        finally
        {
            // Runs even when an assertion fails, so the broken template does not stay in the
            // table.
            templates.Remove(id);
        }
    }

    [Fact]
    public void ContinueLoadsTheLastExitArchiveOfTheCurrentVersion()
    {
        WriteLastExit("demo");
        ShowAgain();
        Assert.True(title.ContinueButton!.Interactable);
        Assert.Equal(Norvane.Engine.Rendering.Color.White, title.ContinueImage!.Color);

        title.ContinueButton.OnSubmit(null);
        Assert.True(title.LoadingArchive);
        Engine.Until(() => !title.LoadingArchive);

        Assert.True(Stages.IsPerforming);
        Assert.Equal("demo", Stages.CurrentStage!.StageContext.StageId);
    }

    /// <summary>
    /// The cases are no archive at all, one from a newer version and one from an older version. The
    /// offset is unused when the stage is null.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("demo", 1)]
    [InlineData("demo", -1)]
    public void WithoutAContinuableArchiveTheEntryIsGreyAndSkippedAndContinueDoesNothing(string? stageId, int versionOffset)
    {
        if (stageId is not null)
        {
            WriteLastExit(stageId);
            // Shifts the version on the entry the manager holds, after the save. It must come
            // before ShowAgain, which makes the entry judge the archive again.
            Archives.PlayerArchives[ArchiveType.LastExit][0].Version += versionOffset;
        }
        ShowAgain();

        Assert.False(title.ContinueButton!.Interactable);
        Assert.Equal(MainView2.ContinueDisabledColor, title.ContinueImage!.Color);
        // Only the alpha of the label is compared, so its other colour channels may differ from
        // the image.
        Assert.Equal(MainView2.ContinueDisabledColor.A, title.ContinueButton.GameObject.GetComponentInChildren<Norvane.Engine.UI.Text>(true)!.Color.A);
        var buttons = title.SelectableButtons;
        // The entry at index 1 is passed over in both directions: down from 0 lands on 2, and up
        // from 2 lands on 0.
        Assert.Same(buttons[2], buttons[0].Navigation.SelectOnDown);
        Assert.Same(buttons[0], buttons[2].Navigation.SelectOnUp);
        // Calls the load directly, past the disabled button, to show that the method makes its own
        // check.
        Engine.Run(title.LoadLastExitArchive());
        Assert.False(Stages.IsPerforming);
    }

    [Fact]
    public void AnArchiveOfAStageWithoutTemplateContinuesNothing()
    {
        WriteLastExit("no-such-stage");
        ShowAgain();
        // The entry looks at the archive's version, not at whether its stage exists, so it stays
        // usable here and the missing template only matters once the load runs.
        Assert.True(title.ContinueButton!.Interactable);

        Engine.Run(title.LoadLastExitArchive());

        Assert.False(title.LoadingArchive);
        Assert.False(Stages.IsPerforming);
    }

    [Fact]
    public void NavigationGoesRoundTheUsableEntriesAndRightToQuit()
    {
        var buttons = title.SelectableButtons;
        title.RefreshNavigation();
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.Same(title.ExitButton, buttons[i].Navigation.SelectOnRight);
            Assert.Null(buttons[i].Navigation.SelectOnLeft);
        }
        Assert.Same(buttons[0], buttons[^1].Navigation.SelectOnDown);
        Assert.Same(buttons[^1], buttons[0].Navigation.SelectOnUp);

        var events = EventSystem.Current!;
        // Up picks the last entry. The down call after it changes nothing because an entry is now
        // selected; once the selection is cleared, a sideways move picks the first entry.
        title.OnUINavigate(new Vector2(0f, 1f));
        Assert.Same(buttons[^1].GameObject, events.CurrentSelectedGameObject);
        title.OnUINavigate(new Vector2(0f, -1f));
        Assert.Same(buttons[^1].GameObject, events.CurrentSelectedGameObject);
        events.SetSelectedGameObject(null);
        title.OnUINavigate(new Vector2(1f, 0f));
        Assert.Same(buttons[0].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void QuitAsksAndOnlyAYesQuitsThroughTheQuitSteps()
    {
        title.ExitButton!.OnSubmit(null);
        Engine.Until(() => UI.GetShowingView<TipsView>() is not null);
        var tips = UI.GetShowingView<TipsView>()!;
        Engine.Step(2);
        Assert.Equal(36.ToLanguage(), tips.Message);
        tips.OnUICancel();
        Engine.Step();
        Assert.False(EngineHost.Application.QuitRequested);

        title.ExitButton.OnSubmit(null);
        // Waits on the view found at the first press, so this relies on the same instance being
        // shown for the second question.
        Engine.Until(() => tips.UIState == EnumViewState.Shown);
        tips.VisualRoot!.Find("Panel")!.Find("YesButton")!.GameObject.GetComponent<Norvane.Scripts.UI.Common.ButtonEx>()!.OnSubmit(null);
        // Yes only raises the request; the quit steps have yet to run and do so inside the loop
        // below.
        Assert.True(EngineHost.Application.QuitRequested);

        // Changed after the yes, so the value 42 can reach the settings file only if the quit
        // steps write it.
        Scope.GameSettings!.MusicVolume = 42;
        EngineHost.Loop.Run();
        Assert.Contains(("Quit steps finished", LogLevel.Log), Log);
        Assert.Contains("\"MusicVolume\": 42", File.ReadAllText(Path.Combine(Engine.DataPath, PlayerSettingsManager.SettingsFileName)));
    }

    [Fact]
    public void ClosingTheWindowDuringAStoryRunsTheQuitStepsBeforeTheLoopEnds()
    {
        Engine.Run(title.StartNewGame());
        Scope.GameSettings!.SfxVolume = 17;

        // Stands in for the player closing the window. Run then returns once the loop has ended,
        // so the files can be read straight after it.
        Engine.Backend.CloseRequested = true;
        EngineHost.Loop.Run();

        Assert.Contains(("Quit steps finished", LogLevel.Log), Log);
        // Fails on none as well as on two: closing during a story must leave exactly one last exit
        // file.
        Assert.Single(Directory.GetFiles(Engine.DataPath, "#LastExit*"));
        Assert.Contains("\"SfxVolume\": 17", File.ReadAllText(Path.Combine(Engine.DataPath, PlayerSettingsManager.SettingsFileName)));
    }

    [Fact]
    public void LeavingTheStoryShowsTheTitleAgainAndFadesItsMusicInFromSilence()
    {
        // The title music is loaded off the frame thread, so its fade may start after the scene is up.
        Engine.Until(() => title.MusicFade is not null, "The title music did not start.");
        // Lets the first fade and the background animation run out, so that finding them playing
        // later proves a restart.
        Engine.StepLoaded(200);
        Assert.False(title.MusicFade!.IsPlaying);
        Assert.False(title.BackgroundAnimation!.IsPlaying);

        title.StartButton!.OnSubmit(null);
        Engine.Until(() => !title.LoadingArchive);
        Engine.Run(Stages.FinishPerforming(false));

        Assert.Same(title, UI.GetShowingView<MainView2>());
        Assert.True(title.BackgroundAnimation.IsPlaying);
        Engine.Until(() => title.MusicFade is { IsPlaying: true });
        var fade = (Norvane.Engine.Tweening.Tweener<float>)title.MusicFade!;
        // The fade has to begin at 0, not at the full volume that the first fade reached.
        Assert.Equal(0f, fade.StartValue);
        Assert.Equal(1f, fade.EndValue);
        // The test saves nothing itself, so this one archive comes from the story that was played
        // and left.
        Assert.Single(Archives.PlayerArchives[ArchiveType.LastExit]);
    }

    /// <summary>
    /// Asserts that the save was accepted, so a refused save fails here and not later as a puzzling
    /// menu state.
    /// </summary>
    private void WriteLastExit(string stageId) =>
        Assert.True(Archives.LastExitSaveArchive(new PlayerArchivePosition(stageId, 0, 0, 0, [], new Dictionary<string, int>())));

    // The continue entry refreshes each time the page is shown.
    private void ShowAgain()
    {
        title.SceneObject!.SetActive(false);
        title.SceneObject.SetActive(true);
        // Called by hand because callers read the links at once, with no frame stepped in between.
        title.RefreshNavigation();
    }
}
