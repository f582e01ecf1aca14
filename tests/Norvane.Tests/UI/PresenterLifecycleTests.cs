/*
 * Checks the life of view and item presenters in a UIScene, from creation through showing, hiding
 * and loading items to disposal. The constructor registers JSON templates that the scene later
 * turns into objects, and CreateView then starts a view that shows itself over the following
 * frames. Recording presenters write their callbacks to scene.Journal, while scene.UI notes the
 * calls made to the manager and gives the answers a test has set. Take returns what was noted and
 * empties it, so each comparison covers just the steps since the last one, and a forgotten Take
 * shifts the next check.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.UI;

public sealed class PresenterLifecycleTests : IDisposable
{
    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so single ones stay JSON. The
    /// selector carries the class's full name, from which the presenter is found, and the reference
    /// path begins with the root's own name.
    /// </summary>
    private static readonly string MaskJson = $$"""
        {
          "name": "ViewMask", "rectTransform": {},
          "components": [
            { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(ViewMask).FullName}}" } },
            { "type": "ReferenceCollector", "fields": { "data": [ { "key": "bgMask", "sceneObject": { "$ref": "ViewMask/bgMask" } } ] } }
          ],
          "children": [ { "name": "bgMask", "rectTransform": {}, "components": [ { "type": "Image" }, { "type": "Button" } ] } ]
        }
        """;

    /// <summary>
    /// Content has an offset of 10, 20 so that a shift during its move to another parent would
    /// show. Badge carries a selector inside the view's template, so it comes with the view and is
    /// not loaded separately.
    /// </summary>
    private static readonly string ViewJson = $$"""
        {
          "name": "View", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [ { "type": "ReferenceCollector" } ],
          "children": [
            { "name": "Content", "rectTransform": { "anchoredPosition": [10, 20] } },
            { "name": "Badge", "rectTransform": {}, "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(RecordingItem).FullName}}" } } ] }
          ]
        }
        """;

    /// <summary>
    /// The test framework builds a new instance for each test case and disposes it afterwards, so
    /// journals, catalogue records and templates do not carry over.
    /// </summary>
    private readonly UIScene scene = new();

    public PresenterLifecycleTests()
    {
        scene.Item(UIItemInfoReference.ViewMask, "ViewMask", typeof(ViewMask));
        scene.Template("ViewMask", MaskJson);
        scene.Template("View", ViewJson);
        scene.Template("Card", $$"""{ "name": "Card", "rectTransform": {}, "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(RecordingItem).FullName}}" } } ] }""");
        scene.Template("NoSelector", """{ "name": "NoSelector", "rectTransform": {} }""");
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AViewIsEnabledInvisibleBeforeItsFirstStartAndShownAfterItsMaskLoaded()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        var root = view.SceneObject!;

        Assert.Equal(EnumViewState.Null, view.UIState);
        // Both presenters, the view and its nested Badge, are initialised before either is
        // enabled. Alpha is 0 at that moment, so nothing flashes up before the mask and visual
        // root exist.
        Assert.Equal(new[] { "init -", "init -", "enable View alpha 0 visual root False", "enable Badge" }, scene.Journal.Take());
        Assert.Null(root.Transform.Find("[VisualRoot]"));

        ShowFirst(view);

        Assert.Equal(EnumViewState.Shown, view.UIState);
        // The enable lines are filtered out and the rest must match in order: the view starts
        // before its nested item, and the shown callback comes last, when the state has already
        // changed.
        Assert.Equal(new[] { "start View", "start Badge", "start async Badge", "shown View Shown" }, scene.Journal.Take().Where(l => !l.StartsWith("enable", StringComparison.Ordinal)));
        Assert.Equal(new[] { "block", "unblock", "unblock", "page enable View", "page show View" }, scene.UI.Take());

        // The mask lies behind the content, over the whole view with two units to spare; the content keeps its place.
        Assert.Equal(new[] { "ViewMask", "[VisualRoot]" }, root.Transform.Children.Select(c => c.Name));
        // Later siblings draw over earlier ones, so the content must come second; swapped, the
        // mask would cover it.
        Assert.Same(view.VisualRoot, root.Transform.GetChild(1));
        Assert.Equal(new[] { "Content", "Badge" }, view.VisualRoot!.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(10f, 20f), ((RectTransform)view.VisualRoot.Find("Content")!).AnchoredPosition);
        var mask = (RectTransform)view.Mask!.SceneObject!.Transform;
        // Anchors at the parent's corners with offsets of -2 and 2 enlarge the mask on each side:
        // over a view of 100 by 50 it measures 104 by 54.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-2f, -2f), new Vector2(2f, 2f)), (mask.AnchorMin, mask.AnchorMax, mask.OffsetMin, mask.OffsetMax));
        Assert.True(view.Mask.EnableRaycast);
        Assert.Same(scene.Catalogue.UIItemInfos[UIItemInfoReference.ViewMask], view.Mask.UIItemInfo);
        var group = root.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
    }

    [Fact]
    public void AViewThatPreparesIsShownOnlyOnceReadyWithInputAndMaskHitsOffMeanwhile()
    {
        var view = scene.CreateView<PreparingView>("View", EnumUIType.Window);
        // The journal line proves that preparation has begun and that the mask ignored hits at
        // that time. The three frames after it show that the view does not open by itself while
        // the preparation is pending.
        scene.Engine.Run(FrameTask.WaitUntil(() => scene.Journal.Lines.Contains("prepare mask hits False")));
        scene.Engine.Step(3);

        Assert.Equal(EnumViewState.Null, view.UIState);
        Assert.True(scene.UI.Blocked);
        Assert.Equal(0f, view.SceneObject!.GetComponent<CanvasGroup>()!.Alpha);

        // No frame is stepped afterwards, so completing the preparation must carry the view
        // through to shown within this call.
        view.Ready.SetResult();

        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.False(scene.UI.Blocked);
        Assert.True(view.Mask!.EnableRaycast);
        Assert.Equal(1f, view.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Three cases: a window whose mask takes hits closes, a window whose mask does not stays, and
    /// a page stays even when its mask takes hits.
    /// </summary>
    [Theory]
    [InlineData(EnumUIType.Window, true, EnumViewState.Hidden)]
    [InlineData(EnumUIType.Window, false, EnumViewState.Shown)]
    [InlineData(EnumUIType.Page, true, EnumViewState.Shown)]
    public void AClickOnTheMaskHidesAWindowWhileTheMaskTakesHits(EnumUIType type, bool takesHits, EnumViewState after)
    {
        var view = scene.CreateView<RecordingView>("View", type);
        ShowFirst(view);
        scene.Engine.Step();
        view.Mask!.EnableRaycast = takesHits;

        // Invoking the click directly goes around the raycast, so the click handling itself has to
        // respect EnableRaycast.
        view.Mask.SceneObject!.Transform.Find("bgMask")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(after, view.UIState);
        Assert.Equal(after == EnumViewState.Hidden, !view.SceneObject!.ActiveSelf);
    }

    [Fact]
    public void ShowAndHideFollowTheStateAndTheManagersAnswers()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);
        scene.UI.Take();

        // A shown page still hides the windows over it; a refused hide keeps it shown; a hidden view is left alone.
        scene.Engine.Run(view.ShowAsync());
        Assert.Equal(new[] { "page enable View" }, scene.UI.Take());
        // Sets what the manager answers when a page asks to hide. On false the view stays shown
        // and nothing is evicted; on true it hides and the eviction follows.
        scene.UI.PageHideAnswer = false;
        scene.Engine.Run(view.HideAsync());
        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.Equal(new[] { "page hide View" }, scene.UI.Take());
        scene.UI.PageHideAnswer = true;
        scene.Engine.Run(view.HideAsync());
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.Equal(new[] { "page hide View", "evict" }, scene.UI.Take());
        scene.Engine.Run(view.HideAsync());
        Assert.Empty(scene.UI.Take());
        scene.Engine.Run(view.ShowAsync());
        Assert.Equal(EnumViewState.Shown, view.UIState);
        Assert.Equal(new[] { "page enable View", "page show View" }, scene.UI.Take());

        // Disposing the scope already disposes the view. The explicit call after it must add
        // nothing, which the single removal and single release confirm; later requests then end in
        // a warning and not in an exception.
        view.Scope!.Dispose();
        view.Dispose();
        scene.Engine.Run(view.ShowAsync());
        scene.Engine.Run(view.HideAsync());
        Assert.Equal(new[] { "remove View" }, scene.UI.Take());
        Assert.Single(scene.UI.Released, view);
        Assert.Equal(new[] { $"{view} Show请求失败，物体已被销毁", $"{view} Hide请求失败，物体已被销毁" }, scene.Warnings);
    }

    [Fact]
    public void DisposingAViewsScopeDisposesItAndItsItemsAndReleasesOnlyLoadedObjectsBundles()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);
        var card = scene.Engine.Run(view.Load<RecordingItem>(scene.Item(100, "Card", typeof(RecordingItem))))!;
        // Badge is expected as the first key, as it was there before the card was loaded.
        var badge = (RecordingItem)view.ChildrenUIList.Keys.First();
        scene.Journal.Take();

        view.Scope!.Dispose();

        // Sorting makes the check independent of the order in which the scope disposes its
        // presenters.
        Assert.Equal(new[] { "dispose Badge", "dispose Card", "dispose View" }, scene.Journal.Take().Where(l => l.StartsWith("dispose", StringComparison.Ordinal)).Order());
        Assert.All(new UIObject[] { view, badge, card, view.Mask! }, p => Assert.Equal(EnumViewState.Disposed, p.UIState));
        Assert.False(view.SceneObject!.IsAlive);
        Assert.Empty(view.ChildrenUIList);
        // Badge is missing on purpose: it was copied as part of the view's template and holds no
        // bundle of its own to release. The sets ignore duplicates, so the count after this
        // catches an object released twice.
        Assert.Equal(new UIObject[] { card, view.Mask!, view }.ToHashSet(), scene.UI.Released.ToHashSet());
        Assert.Equal(scene.UI.Released.Count, scene.UI.Released.Distinct().Count());
    }

    [Fact]
    public void ALoadedItemIsSetUpInactiveUnderTheVisualRootAndStartsNextFrame()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);
        var info = scene.Item(100, "Card", typeof(RecordingItem));
        scene.Journal.Take();

        var card = scene.Engine.Run(view.Load<RecordingItem>(info))!;

        Assert.Same(view.VisualRoot, card.SceneObject!.Transform.Parent);
        Assert.Same(info, view.ChildrenUIList[card]);
        Assert.True(card.FromBundle);
        // Initialisation comes before enabling because the copy is set up while inactive. Its
        // start callbacks wait for the next frame, which the step below provides.
        Assert.Equal(new[] { "init -", "enable Card" }, scene.Journal.Take().Take(2));
        scene.Engine.Step();
        Assert.Equal(new[] { "start Card", "start async Card" }, scene.Journal.Take());
        // A null record is accepted and gives a null item instead of an exception.
        Assert.Null(scene.Engine.Run(view.Load<RecordingItem>(null)));
    }

    [Fact]
    public void AFailedItemLoadLetsUIInputThroughAgainAndIsLogged()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);

        // No template is registered under this name, so the load fails. The error has to reach the
        // caller and the log, and the input block taken for the load must be lifted on this path
        // too.
        var failure = Assert.ThrowsAny<Exception>(() => scene.Engine.Run(view.Load<RecordingItem>(scene.Item(100, "Nope", typeof(RecordingItem)))));

        Assert.Contains("Nope", failure.Message);
        Assert.False(scene.UI.Blocked);
        Assert.Contains(scene.Errors, e => e.Contains("Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadedItemWithoutASelectorGetsOneAndAnErrorLine()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);

        var item = scene.Engine.Run(view.Load<RecordingItem>(scene.Item(100, "NoSelector", typeof(RecordingItem))))!;

        Assert.Equal(typeof(RecordingItem).FullName, item.Selector!.SelectClass);
        Assert.Same(item.Selector, item.SceneObject!.GetComponent<UIItemSelector>());
        Assert.Contains($"检测到未添加UIItemSelector的UIItem，{typeof(RecordingItem).FullName}:NoSelector", scene.Errors);
    }

    [Fact]
    public void AnItemClassThatDoesNotExistFailsTheLoadAndLeavesNoCopy()
    {
        var view = scene.CreateView<RecordingView>("View", EnumUIType.Page);
        ShowFirst(view);
        // The Card template exists, so the asset is not the cause: the class name, replaced here
        // by one that cannot be resolved, makes the load fail.
        var info = scene.Item(100, "Card", null);
        info.PresenterClassName = "Nowhere.Card";

        Assert.Throws<InvalidOperationException>(() => scene.Engine.Run(view.Load<RecordingItem>(info)));
        // A frame passes before the search, so a copy whose removal is deferred to the end of the
        // frame is gone by then.
        scene.Engine.Step();

        Assert.Null(view.VisualRoot!.Find("Card"));
        Assert.False(scene.UI.Blocked);
    }

    /// <summary>
    /// Waits for the first showing, which the view performs by itself after creation. It must not
    /// be used with a view whose preparation is still pending, because the condition would not come
    /// true.
    /// </summary>
    private void ShowFirst(UIViewPresenter view) => scene.Engine.Run(FrameTask.WaitUntil(() => view.UIState == EnumViewState.Shown));
}
