/*
 * Exercises the dialogue choice list inside a scene built from JSON and driven by a stepped
 * engine. A test builds options with Option, opens a request with Ask, then clicks, cancels,
 * resets or navigates and checks the returned task, the item states and the number of closings.
 * The task carries the branch index of the pick, or ends as cancelled. The constructor prepares
 * the scene and one list item that the requests of a test share, so several tests ask twice to
 * check that nothing carries over from the earlier request.
 */
using System.Numerics;
using BrisalNovel;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.UI;

/// <summary>
/// xUnit builds a new instance for each test and disposes it afterwards, so the scene, the list and
/// the closing count start fresh. The language setting is static and outlives the instance, which
/// is why Dispose has to put it back.
/// </summary>
public sealed class ChoiceListTests : IDisposable
{
    /// <summary>
    /// With the $$ prefix only double braces interpolate, so the single JSON braces stay literal;
    /// two adjacent opening JSON braces would start an interpolation, hence the spaces between
    /// them. Each $ref is a path of object names from the root, so renaming or moving an object
    /// here means changing the paths that run through it.
    /// </summary>
    private static readonly string ListJson = $$"""
        {
          "name": "List", "rectTransform": {},
          "components": [ { "type": "ReferenceCollector", "fields": { "data": [ { "key": "ChoicePool", "sceneObject": { "$ref": "List/Pool" } } ] } } ],
          "children": [
            { "name": "Pool", "rectTransform": { "sizeDelta": [900, 700] },
              "components": [
                { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(Norvane.Scripts.UI.UIItem.UIItemPool).FullName}}" } },
                { "type": "ReferenceCollector" },
                { "type": "VerticalLayoutGroup" } ],
              "children": [
                { "name": "Option", "rectTransform": { "sizeDelta": [800, 100] },
                  "components": [
                    { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(DialogueChoiceItem).FullName}}" } },
                    { "type": "ReferenceCollector", "fields": { "data": [
                      { "key": "Button", "sceneObject": { "$ref": "List/Pool/Option/Button" } },
                      { "key": "ChoiceText", "sceneObject": { "$ref": "List/Pool/Option/Button/Text" } },
                      { "key": "Selected", "sceneObject": { "$ref": "List/Pool/Option/Button/Selected" } },
                      { "key": "SelectedChoiceText", "sceneObject": { "$ref": "List/Pool/Option/Button/Selected/Text" } } ] } } ],
                  "children": [
                    { "name": "Button", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "ButtonEx" } ],
                      "children": [
                        { "name": "Text", "rectTransform": {}, "components": [ { "type": "Text" } ] },
                        { "name": "Selected", "active": false, "rectTransform": {}, "components": [ { "type": "Image" } ],
                          "children": [ { "name": "Text", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] } ] } ] } ] }
          ]
        }
        """;

    private readonly DialogueUIScene ui = new();
    private readonly DialogueChoicesItem list;
    /// <summary>
    /// Counts the close callbacks of all requests made in one test, so later assertions expect
    /// running totals rather than one per request.
    /// </summary>
    private int closings;

    public ChoiceListTests()
    {
        // The template is registered under the name that CreateItem asks for below, so the two
        // strings must match.
        ui.Scene.Template("List", ListJson);
        ui.Start();
        list = ui.Scene.CreateItem<DialogueChoicesItem>("List");
        ui.Engine.Step();
    }

    public void Dispose()
    {
        // Restores Chs after the language test has switched to En; tests that compare Chs texts or
        // sizes depend on it.
        DialogueUIScene.Settings.LanguageEnum = LanguageEnum.Chs;
        ui.Dispose();
    }

    [Fact]
    public void OptionsAreListedByDisplayOrderAndAPickGivesTheBranchIndex()
    {
        // "second" and "third" tie at order 1 and keep the order they were given in, while "first"
        // at order 2 goes last. The branch indexes differ from the list positions, so an answer of
        // 10 can't be a position.
        var options = new List<BranchInfo> { Option("first", 10, order: 2), Option("second", 20, order: 1), Option("third", 30, order: 1) };

        var answer = Ask(options);

        Assert.Equal(new[] { "second", "third", "first" }, list.Choices.Select(c => c.Text!.Value));
        Assert.True(Layout.Enabled);
        Click(list.Choices.Last());
        Assert.Equal(10, ui.Engine.Run(answer));
        Assert.Equal(1, closings);

        // A second click on the closed request changes nothing, not even the closing.
        Click(list.Choices.First());
        Assert.Equal(1, closings);
    }

    [Fact]
    public void AFadedOptionIsHalfTransparentAndStillAnswers()
    {
        // Without the flag this option's display condition fails.
        var faded = Option("faded", 7);
        faded.FadeTextColorInsteadOfHide = true;
        faded.DisplayCondition = BranchDisplayCondition.Mainline_ContactEveryoneByMyself;
        var answer = Ask([Option("plain", 1), faded]);

        var items = list.Choices.ToList();
        Assert.Equal(1f, items[0].Text!.Color.A);
        Assert.Equal(DialogueChoiceItem.FadedAlpha, items[1].Text!.Color.A);
        Click(items[1]);
        Assert.Equal(7, ui.Engine.Run(answer));
    }

    [Fact]
    public void AnOptionWithItsOwnPositionSwitchesTheLayoutOffAndIsPlacedThere()
    {
        var placed = Option("placed", 2);
        // One option with its own position is enough to switch the layout group off for the whole
        // list; left on, the group would place the option itself.
        placed.CustomPosition = true;
        placed.AnchoredPosition = new Vector2(120, -40);

        Ask([Option("free", 1), placed]);

        Assert.False(Layout.Enabled);
        Assert.Equal(new Vector2(120, -40), ((RectTransform)list.Choices.Last().SceneObject!.Transform).AnchoredPosition);
        // The same list is asked again without a custom position, so the layout must come back on
        // rather than keep the earlier request's state.
        Ask([Option("a", 1)]);
        Assert.True(Layout.Enabled);
    }

    [Fact]
    public void CancellingClosesTheListAndEndsTheRequestAsCancelled()
    {
        var cts = new CancellationTokenSource();
        var answer = Ask([Option("a", 1)], cts);

        // Cancel runs the registered callbacks before it returns, so the task and the closing
        // count can be checked without stepping the engine.
        cts.Cancel();

        Assert.True(answer.IsCanceled);
        Assert.Equal(1, closings);
        Click(list.Choices.Single());
        Assert.Equal(1, closings);

        // After a pick, a cancellation changes nothing.
        var later = new CancellationTokenSource();
        var picked = Ask([Option("b", 2)], later);
        Click(list.Choices.Single());
        later.Cancel();
        Assert.Equal(2, ui.Engine.Run(picked));
        // One closing from the cancelled request and one from the pick; the late cancellation adds
        // none.
        Assert.Equal(2, closings);
    }

    [Fact]
    public void ResetEndsAnOpenRequestAsCancelledWithoutClosingTheList()
    {
        var cts = new CancellationTokenSource();
        var answer = Ask([Option("a", 1)], cts);

        // Unlike a cancellation through the token, Reset doesn't call the close callback. The
        // token and the button of the ended request must then do nothing, so the count stays at 0.
        list.Reset();

        Assert.True(answer.IsCanceled);
        Assert.False(list.IsRequestOpen);
        cts.Cancel();
        Click(list.Choices.Single());
        Assert.Equal(0, closings);

        // A request that a newer one replaces ends as cancelled too.
        var replaced = Ask([Option("b", 1)]);
        var current = Ask([Option("c", 2)]);
        Assert.True(replaced.IsCanceled);
        Click(list.Choices.Single());
        Assert.Equal(2, ui.Engine.Run(current));
    }

    [Fact]
    public void ARequestWithoutOptionsIsLoggedAndCancelled()
    {
        // An empty request can't be answered, so it ends at once, still calls the close callback
        // and leaves a warning.
        var answer = Ask([]);

        Assert.True(answer.IsCanceled);
        Assert.Equal(1, closings);
        Assert.Contains(ui.Scene.Warnings, w => w.Contains("no option", StringComparison.Ordinal));
        // Passes by not throwing: there is no first or last option to select.
        list.OnUINavigate(new Vector2(0, -1));
    }

    [Fact]
    public void NavigationLinksWrapRoundTheList()
    {
        // With two options, up and down both lead to the other one, so this part can't tell the
        // directions apart; the three options below can, as up from 0 gives 2 and down from 2
        // gives 0.
        Ask([Option("a", 1, order: 0), Option("b", 2, order: 1)]);
        var pair = list.Choices.Select(c => c.Button!).ToList();
        Assert.Same(pair[1], pair[0].Navigation.SelectOnDown);
        Assert.Same(pair[1], pair[0].Navigation.SelectOnUp);
        Assert.Same(pair[0], pair[1].Navigation.SelectOnDown);
        Assert.Same(pair[0], pair[1].Navigation.SelectOnRight);
        Assert.Equal(Navigation.NavigationMode.Explicit, pair[0].Navigation.Mode);

        Ask([Option("a", 1, order: 0), Option("b", 2, order: 1), Option("c", 3, order: 2)]);
        var three = list.Choices.Select(c => c.Button!).ToList();
        Assert.Same(three[2], three[0].Navigation.SelectOnUp);
        Assert.Same(three[0], three[2].Navigation.SelectOnDown);
        Assert.Same(three[2], three[1].Navigation.SelectOnDown);

        // A single option wraps to itself in the directions checked.
        Ask([Option("alone", 1)]);
        var alone = list.Choices.Single().Button!;
        Assert.Same(alone, alone.Navigation.SelectOnDown);
        Assert.Same(alone, alone.Navigation.SelectOnLeft);
    }

    [Fact]
    public void NavigatingIntoTheListSelectsTheLastOptionToTheLeftAndTheFirstOtherwise()
    {
        Ask([Option("a", 1, order: 0), Option("b", 2, order: 1), Option("c", 3, order: 2)]);
        var items = list.Choices.ToList();
        var events = EventSystem.Current!;

        // Left comes first and selects index 2, so the next direction also proves that the
        // highlight moves off the old option when index 0 is selected.
        foreach (var (direction, expected) in new[] { (new Vector2(-1, 0), 2), (new Vector2(0, 1), 0), (new Vector2(1, 0), 0), (new Vector2(0, -1), 0) })
        {
            list.OnUINavigate(direction);
            Assert.Same(items[expected].Button!.GameObject, events.CurrentSelectedGameObject);
            Assert.True(items[expected].IsHighlighted);
            Assert.Equal(1, items.Count(i => i.IsHighlighted));
        }

        list.SceneObject!.SetActive(false);
        // The selection is cleared first, so a null afterwards shows that navigating an inactive
        // list selected nothing.
        events.SetSelectedGameObject(null);
        list.OnUINavigate(new Vector2(-1, 0));
        Assert.Null(events.CurrentSelectedGameObject);
    }

    [Fact]
    public void ALanguageChangeReadsTheTextsAndTheSizeLimitAgain()
    {
        Ask([Option("中文", 1, english: "English")]);
        var item = list.Choices.Single();
        Assert.Equal(GameInternalSettings.Instance!.LanguageChoiceFontMaxSize[LanguageEnum.Chs], item.Text!.FontSizeMax);

        DialogueUIScene.Settings.LanguageEnum = LanguageEnum.En;
        // The item was fetched before the switch and no frame is stepped, so the event itself must
        // refresh the existing item.
        GameLifetimeScope.RaiseLanguageChanged();

        Assert.Equal("English", item.Text.Value);
        Assert.Equal(GameInternalSettings.Instance.LanguageChoiceFontMaxSize[LanguageEnum.En], item.Text.FontSizeMax);
    }

    private VerticalLayoutGroup Layout => list.SceneObject!.Transform.Find("Pool")!.GameObject.GetComponent<VerticalLayoutGroup>()!;

    /// <summary>
    /// Options left at the default order 0 tie and so appear in the order given, which tests
    /// picking items by position rely on.
    /// </summary>
    private BranchInfo Option(string text, int branchIndex, int order = 0, string? english = null) =>
        new() { LanguageId = ui.Text(text, english), BranchIndex = branchIndex, DisplayOrder = order };

    // The list is shown before it is asked, as the dialogue view does; a frame later the buttons have started.
    private Task<int> Ask(List<BranchInfo> options, CancellationTokenSource? cts = null)
    {
        list.SceneObject!.SetActive(true);
        var answer = list.OnChoices(options, cts, () => closings++);
        ui.Engine.Step();
        return answer;
    }

    /// <summary>
    /// Submits the button directly with no event data, so a click needs neither a pointer position
    /// nor a prior selection.
    /// </summary>
    private static void Click(DialogueChoiceItem item) => item.Button!.OnSubmit(null);
}
