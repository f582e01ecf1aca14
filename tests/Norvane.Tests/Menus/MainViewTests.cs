/*
 * Opens the older title menu in each test and checks it through its buttons, its load methods and
 * its navigation handler. Whatever the menu reads while opening, such as a last exit and its
 * version, must be set before Open; a later language change reaches the layouts through ShowAgain.
 * Tests that index ChsButtons rely on that set being the one shown at the start. In it, 0 is
 * start, 1 is continue, 2 to 4 open the hub and the last one asks about quitting.
 */
using System.Numerics;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

/// <summary>The older title menu from its bundle: its language sets, its continue rule, its guarded loads, its navigation and the hub it opens.</summary>
public sealed class MainViewTests : OlderMenuFixture
{
    private PlayerSettingsManager Archives => Scope.Container.Resolve<PlayerSettingsManager>();

    private MainView Open() => Show<MainView>(UIViewInfoReference.MainView);

    private void WriteLastExit(string stageId) =>
        Assert.True(Archives.LastExitSaveArchive(new PlayerArchivePosition(stageId, 0, 0, 0, [], new Dictionary<string, int>())));

    /// <summary>
    /// Switching the scene object off and on makes the same view instance choose its layout again,
    /// without opening a second menu.
    /// </summary>
    private static void ShowAgain(MainView title)
    {
        title.SceneObject!.SetActive(false);
        title.SceneObject.SetActive(true);
    }

    [Fact]
    public void TheSetOfTheCurrentLanguageShowsAndFadesInAfterTheBackground()
    {
        var title = Open();
        Assert.True(title.ChsLayout!.GameObject.ActiveSelf);
        Assert.False(title.EnLayout!.GameObject.ActiveSelf);
        Assert.Same(title.ChsButtons, title.SelectableButtons_Language);
        Assert.All(title.ChsBackgrounds, i => Assert.Equal(0f, i.Color.A));

        // Both halves are needed: the background animation must be over and each image of the set
        // must have reached full alpha from the 0 checked above.
        Engine.Until(() => !title.BackgroundAnimation!.IsPlaying && title.ChsBackgrounds.All(i => i.Color.A == 1f));

        Settings.LanguageEnum = LanguageEnum.En;
        ShowAgain(title);
        Assert.Equal((false, true), (title.ChsLayout.GameObject.ActiveSelf, title.EnLayout.GameObject.ActiveSelf));
        Assert.Same(title.EnButtons, title.SelectableButtons_Language);
        Assert.True(!Problems.Any(), string.Join("\n", Problems));
    }

    /// <summary>
    /// No archive and an older version both hide the buttons; only a matching version shows them.
    /// The offset has no effect when the stage is null.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("demo", -1, false)]
    [InlineData("demo", 0, true)]
    public void TheContinueButtonsShowOnlyForALastExitOfTheCurrentVersion(string? stageId, int versionOffset, bool shown)
    {
        if (stageId is not null)
        {
            WriteLastExit(stageId);
            // Has to happen before Open, which decides whether the continue buttons show.
            Archives.PlayerArchives[ArchiveType.LastExit][0].Version += versionOffset;
        }
        var title = Open();

        Assert.All(title.ContinueButtons, b => Assert.Equal(shown, b.SceneObject!.ActiveSelf));
        // Calls the load whether or not the buttons show, so the version rule is tested in the
        // method too: a stage runs only in the third case.
        Engine.Run(title.LoadLastExitArchive());
        Assert.Equal(shown, Stages.IsPerforming);
    }

    [Fact]
    public void ALoadUnderWayIgnoresStartContinueAndTheNavigationEntry()
    {
        // With a valid last exit in place, the continue call below can be turned away only by the
        // load under way.
        WriteLastExit("demo");
        var title = Open();
        var loads = 0;
        Scope.Container.Resolve<Norvane.Scripts.Module.Event.EventManager>().Bind(Norvane.Scripts.Module.Event.EventEnum.Stage_Loading, _ => loads++);

        // The task is kept, not awaited, so the calls that follow arrive while it is still
        // running.
        var start = title.StartNewGame();
        Assert.True(title.LoadingArchive);
        title.StartNewGame();
        title.LoadLastExitArchive();
        // With nothing selected, an upward move would normally pick the last button, so a
        // selection that stays null shows that navigation is blocked too.
        EventSystem.Current!.SetSelectedGameObject(null);
        title.OnUINavigate(Vector2.UnitY);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        // Steps the first load to its end; the two ignored calls leave nothing to wait for, as the
        // single event confirms.
        Engine.Run(start);

        Assert.Equal(1, loads);
        Assert.False(title.LoadingArchive);
    }

    [Fact]
    public void AFailedLoadLeavesTheMenuWorking()
    {
        var title = Open();
        var templates = Scope.AssetInfoList!.TemplateInfos;
        // Must be a key the table does not hold yet, because Add throws on a duplicate.
        const int id = 100001;
        templates.Add(id, new TemplateInfo { BundleName = "no_such_bundle", AssetName = "stage", Id = "broken" });
        try
        {
            Scope.DefaultStageId = "broken";
            Engine.Run(Assert.ThrowsAnyAsync<Exception>(title.StartNewGame));
            Assert.False(title.LoadingArchive);

            Scope.DefaultStageId = "demo";
            // Succeeds only if the failure has cleared the guard, since a start during a load is
            // ignored.
            Engine.Run(title.StartNewGame());
            Assert.Equal("demo", Stages.CurrentStageInfo!.Id);
        }
        finally
        {
            templates.Remove(id);
        }
    }

    [Fact]
    public void NavigationWrapsOverTheShownButtonsAndGoesRightToTheLink()
    {
        var title = Open();
        title.RefreshNavigation();
        var buttons = title.ChsButtons;
        // Without a last exit the continue button is hidden, so start and load meet round it.
        Assert.False(buttons[1].SceneObject!.ActiveSelf);
        Assert.Same(buttons[2].Button, buttons[0].Button!.Navigation.SelectOnDown);
        Assert.Same(buttons[0].Button, buttons[2].Button!.Navigation.SelectOnUp);
        // The ends are joined: down from the last button goes to the first, and up from the first
        // goes to the last.
        Assert.Same(buttons[0].Button, buttons[^1].Button!.Navigation.SelectOnDown);
        Assert.Same(buttons[^1].Button, buttons[0].Button!.Navigation.SelectOnUp);
        // This covers the hidden continue button as well, so its right and left links are kept in
        // step with the others.
        Assert.All(buttons, b => Assert.Same(title.ExternalLinkButton, b.Button!.Navigation.SelectOnRight));
        Assert.All(buttons, b => Assert.Null(b.Button!.Navigation.SelectOnLeft));
        Assert.Equal("https://norvane.example/", title.ExternalLink!.URL);

        var events = EventSystem.Current!;
        // The selection is cleared before each move so that the move has to choose: up, (0, 1),
        // takes the last button and down takes the first.
        events.SetSelectedGameObject(null);
        title.OnUINavigate(Vector2.UnitY);
        Assert.Same(buttons[^1].Button!.GameObject, events.CurrentSelectedGameObject);
        events.SetSelectedGameObject(null);
        title.OnUINavigate(-Vector2.UnitY);
        Assert.Same(buttons[0].Button!.GameObject, events.CurrentSelectedGameObject);
    }

    /// <summary>
    /// Pairs a position in the button row with the tab the hub must open on, so reordering the row
    /// means changing these numbers.
    /// </summary>
    [Theory]
    [InlineData(2, SettingsView.ArchiveTab)]
    [InlineData(3, SettingsView.SettingsTab)]
    [InlineData(4, SettingsView.CollectionTab)]
    public void TheHubButtonsOpenTheHubOnTheirTabWithItsReturnToTitle(int button, int tab)
    {
        var title = Open();
        title.ChsButtons[button].Button!.OnSubmit(null);

        // Waits for the Shown state and not just for a view, because the press returns before the
        // hub has finished opening.
        Engine.Until(() => UI.GetShowingView<SettingsView>() is { UIState: EnumViewState.Shown });
        var hub = UI.GetShowingView<SettingsView>()!;
        Engine.Step(2);
        Assert.True(hub.MainViewButton!.SceneObject!.ActiveSelf);
        Assert.True(hub.TabButtons[tab].IsToggledOn);
        Assert.Equal(EnumViewState.Hidden, title.UIState);
    }

    [Fact]
    public void TheAboutButtonDoesNothingAndQuitAsks()
    {
        var title = Open();
        title.AboutButtons.First().Button!.OnSubmit(null);
        // Gives a view five frames to appear; checking straight after the press could pass merely
        // because nothing had opened yet.
        Engine.Step(5);
        Assert.Null(UI.GetShowingView<TipsView>());
        Assert.Null(UI.GetShowingView<SettingsView>());

        title.ChsButtons[^1].Button!.OnSubmit(null);
        Assert.Equal(36.ToLanguage(), Question().Message);
    }

    [Fact]
    public void ALanguageWithoutAButtonSetIsAnError()
    {
        var title = Open();
        // C# lets an enum hold an undefined number, so the cast itself succeeds. Reading the
        // button set then throws, while showing the menu again does not: it leaves both layouts
        // off.
        Settings.LanguageEnum = (LanguageEnum)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => title.SelectableButtons_Language);
        ShowAgain(title);
        Assert.Equal((false, false), (title.ChsLayout!.GameObject.ActiveSelf, title.EnLayout!.GameObject.ActiveSelf));
    }
}
