/*
 * Tests the real UIManager on fourteen bare templates: pages A, B and P0 to P10, and the window W.
 * The constructor adds templates and catalogue records, and the Manager property starts the scene
 * when a test first needs it. Show opens a view by name and lets two frames pass, after which
 * tests read states, the active flags of scene objects, log lines and bundle references. Together
 * they cover the page stack, windows tied to a page, the cache of hidden views, progress reports
 * and failed loads.
 */
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Scripts.Input;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Dictionary<string, UIViewInfo> views = new();
    private UIManager? manager;

    public UIManagerTests()
    {
        // Eleven P pages are enough to have ten hidden views beside a shown one, two over the
        // cache limit of eight.
        foreach (var name in new[] { "A", "B", "W" }.Concat(Enumerable.Range(0, 11).Select(i => "P" + i)))
        {
            // With two dollar signs only doubled braces interpolate, so the single ones stay JSON.
            scene.Template(name, $$"""{ "name": "{{name}}", "rectTransform": {} }""");
        }
        View("A", typeof(ManagedView));
        View("B", typeof(NavigableView));
        View("W", typeof(ManagedView), EnumUIType.Window);
        for (var i = 0; i < 11; i++)
        {
            View("P" + i, typeof(ManagedView));
        }
    }

    /// <summary>
    /// Starts the scene on first read. That writes the bundle, so templates have to be added
    /// earlier, as the constructor does.
    /// </summary>
    private UIManager Manager => manager ??= Start();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ShowingACoveredPageAgainCutsTheStackBackAndOnlyTheBottomPageIsRefused()
    {
        // The stack grows to A, B, P0, and each new page hides the one beneath it.
        var a = Show("A");
        var b = Show("B");
        Assert.Equal(EnumViewState.Hidden, a.UIState);
        Assert.False(a.SceneObject!.ActiveSelf);
        var c = Show("P0");

        // A covered page is already hidden, so only the manager is asked here.
        scene.Log.Clear();
        Assert.False(scene.Engine.Run(Manager.SetPageHide(b)));
        Assert.Contains(scene.Warnings, w => w.EndsWith("Hide请求失败，不是当前显示的Page"));
        Assert.True(c.SceneObject!.ActiveSelf);

        // Getting the same instance back shows that A was taken from the stack and not loaded
        // again.
        Assert.Same(a, Show("A"));
        Assert.Equal(EnumViewState.Hidden, c.UIState);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.Equal(EnumViewState.Shown, a.UIState);
        Assert.True(a.SceneObject.ActiveSelf);

        // The entries above A left the stack with the cut: A is now the only page.
        scene.Log.Clear();
        scene.Engine.Run(a.HideAsync());
        Assert.Contains(scene.Warnings, w => w.EndsWith("Hide请求失败，限制唯一的Page Hide"));
        Assert.Equal(EnumViewState.Shown, a.UIState);
    }

    [Fact]
    public void HidingTheTopPageUncoversTheOneBelowAndTellsTheNavigableViews()
    {
        var b = (NavigableView)Show("B");
        var a = Show("A");
        // Updates counts just the calls that name this view. B's own opening gives 1, and A, which
        // is not navigable, adds nothing.
        Assert.Equal(1, b.Updates);

        scene.Engine.Run(a.HideAsync());

        Assert.Equal(EnumViewState.Hidden, a.UIState);
        Assert.False(a.SceneObject!.ActiveSelf);
        Assert.Equal(EnumViewState.Shown, b.UIState);
        Assert.True(b.SceneObject!.ActiveSelf);
        // The uncovered page is moved to the end of the root's children, behind which no sibling
        // follows.
        Assert.Same(b.SceneObject.Transform, Manager.UiWindowRoot!.Children[^1]);
        Assert.Equal(2, b.Updates);
        Assert.Same(b, Manager.GetShowingView<NavigableView>());
    }

    [Fact]
    public void AWindowClosesWhenItsBasePageIsShownAgain()
    {
        var a = Show("A");
        var window = Show("W");
        // A window remembers the page that was showing when it opened, which is what ties its
        // closing to that page.
        Assert.Equal("A", window.BasePage);
        Assert.Equal(EnumViewState.Shown, window.UIState);
        Assert.Same(window.SceneObject!.Transform, Manager.UiWindowRoot!.Children[^1]);

        scene.Engine.Run(a.ShowAsync());

        Assert.Equal(EnumViewState.Hidden, window.UIState);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(EnumViewState.Shown, a.UIState);
        // The hidden window still counts, so GetAllShowingViews gives the instances the manager
        // holds, whatever their state.
        Assert.Equal(2, Manager.GetAllShowingViews().Count);
    }

    [Fact]
    public void TheLeastRecentlyShownHiddenViewsOverEightAreEvictedAndTheirPagesReloadWhenReached()
    {
        var pages = Enumerable.Range(0, 11).Select(i => Show("P" + i)).ToArray();
        // Taken after all eleven shows, as is the cleared log, so that the checks below measure
        // the effects of the hide alone.
        var refs = scene.BundleReferences;
        scene.Log.Clear();

        // Ten hidden views once the top page goes: the two shown first are evicted.
        scene.Engine.Run(pages[10].HideAsync());
        scene.Engine.Step();

        var evictions = scene.Log.Where(l => l.Text.Contains("超出UI缓存最大限制")).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "<color=#00ff00>超出UI缓存最大限制:8，移除UI实例:[P0]</color>", "<color=#00ff00>超出UI缓存最大限制:8，移除UI实例:[P1]</color>" }, evictions);
        Assert.Equal(EnumViewState.Disposed, pages[0].UIState);
        Assert.Equal(EnumViewState.Disposed, pages[1].UIState);
        Assert.False(pages[0].SceneObject!.IsAlive);
        // Each evicted view gives back one reference on the bundle.
        Assert.Equal(refs - 2, scene.BundleReferences);
        // P9 is shown, and P2 to P8 and P10 are the eight hidden views that may stay.
        Assert.Equal(9, Manager.GetAllShowingViews().Count);

        // Hiding P9 down to P3 uncovers the next lower page each time and ends with P2 shown. The
        // manager holds one shown and eight hidden views throughout, so no further eviction is
        // due.
        for (var i = 9; i >= 3; i--)
        {
            scene.Engine.Run(pages[i].HideAsync());
        }
        Assert.Equal(EnumViewState.Shown, pages[2].UIState);

        // The evicted pages kept their stack entries: going back loads them afresh.
        scene.Engine.Run(pages[2].HideAsync());
        // P1 is looked up by its catalogue record because the old presenter is disposed; Single
        // also fails if the page were held twice.
        var reloaded = Manager.GetAllShowingViews().Single(v => v.UIViewInfo == views["P1"]);
        Assert.NotSame(pages[1], reloaded);
        scene.Engine.Step(2);
        Assert.Equal(EnumViewState.Shown, reloaded.UIState);
        Assert.True(reloaded.SceneObject!.ActiveSelf);

        // Lowering the limit evicts at once, without a frame in between, and leaves the shown page
        // alone.
        Manager.UIInstanceCacheLimitCount = 0;
        Assert.All(Manager.GetAllShowingViews(), v => Assert.Equal(EnumViewState.Shown, v.UIState));
        Assert.Single(Manager.GetAllShowingViews());
    }

    [Fact]
    public void ACreationReportsItsProgressAndACachedShowReportsNone()
    {
        var seen = new List<float>();
        var progress = new Recorder(seen);
        var a = Show("A", progress);
        // These values come from creating the view; the second show of A below finds it cached and
        // reports nothing.
        Assert.Equal(new[] { 0.1f, 0.5f, 0.8f }, seen);

        Show("B");
        seen.Clear();
        Assert.Same(a, Show("A", progress));
        Assert.Empty(seen);
    }

    [Fact]
    public void HidingAllViewsChangesNoStateAndRecoveringLeavesHiddenViewsInactive()
    {
        var a = Show("A");
        var b = Show("B");

        Manager.HideAllViews();
        // HideAllViews works through the canvas group's alpha, so neither the view states nor the
        // page stack are touched.
        Assert.All(new[] { a, b }, v => Assert.Equal(0f, v.SceneObject!.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal(EnumViewState.Hidden, a.UIState);
        Assert.Equal(EnumViewState.Shown, b.UIState);

        Manager.RecoverAllViews();
        Assert.Equal(1f, a.SceneObject!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(a.SceneObject.ActiveSelf);
        // B is shown and derives from ManagedView, so null here means that the lookup goes by the
        // exact type.
        Assert.Null(Manager.GetShowingView<ManagedView>());
    }

    [Fact]
    public void AFailingLoadLogsAndLeavesUIInputOn()
    {
        // Two different failures: an asset the bundle lacks, and an existing asset whose presenter
        // class cannot be found.
        var missing = new UIViewInfo { ViewAssetBundleName = UIScene.Bundle, ViewAssetName = "Nowhere", PresenterClassName = typeof(ManagedView).FullName! };
        var unknown = new UIViewInfo { ViewAssetBundleName = UIScene.Bundle, ViewAssetName = "A", PresenterClassName = "Nowhere.View" };
        // Starts the scene first, since the UIRoot lookup and the reference count below need it
        // running.
        _ = Manager;
        var group = GameObject.Find("UIRoot")!.GetComponent<CanvasGroup>()!;
        var refs = scene.BundleReferences;

        foreach (var info in new[] { missing, unknown })
        {
            scene.Log.Clear();
            Assert.ThrowsAny<Exception>(() => scene.Engine.Run(Manager.ShowUIAsync(info)));
            scene.Engine.Step();
            Assert.True(group.BlocksRaycasts);
            Assert.NotEmpty(scene.Errors);
        }
        // Both failed loads have given back what they took from the bundle.
        Assert.Equal(refs, scene.BundleReferences);
        Assert.Empty(Manager.GetAllShowingViews());

        // One UnblockUI undoes two BlockUI calls, so blocking is a switch and not a count.
        Manager.BlockUI();
        Manager.BlockUI();
        Manager.UnblockUI();
        Assert.True(group.BlocksRaycasts);
    }

    private void View(string name, Type presenter, EnumUIType type = EnumUIType.Page)
    {
        var info = new UIViewInfo { ViewAssetBundleName = UIScene.Bundle, ViewAssetName = name, ViewType = type, PresenterClassName = presenter.FullName! };
        // The id is the number of views so far (A 0, B 1, W 2, P0 3), so the record has to be
        // added to the catalogue before the dictionary grows.
        scene.Catalogue.UIViewInfos.Add(views.Count, info);
        views[name] = info;
    }

    /// <summary>
    /// Runs the show to its end and then two more frames, so callers see the view's settled state.
    /// </summary>
    private UIViewPresenter Show(string name, IProgress<float>? progress = null)
    {
        var view = scene.Engine.Run(Manager.ShowUIAsync(views[name], progress))!;
        scene.Engine.Step(2);
        return view;
    }

    private UIManager Start()
    {
        _ = scene.Scope;
        // Resolved from the root container, because the scope that UIScene hands out registers a
        // fake IUIManager.
        return GameLifetimeScope.Instance!.Container.Resolve<UIManager>();
    }

    /// <summary>
    /// Records at once on the calling thread. The library's Progress&lt;T&gt; posts its reports,
    /// which could then arrive after the assertion.
    /// </summary>
    private sealed class Recorder(List<float> seen) : IProgress<float>
    {
        public void Report(float value) => seen.Add(value);
    }
}

/// <summary>
/// Adds nothing to the base presenter, so tests see its default behaviour; the catalogue refers to
/// it by its full type name.
/// </summary>
public class ManagedView : UIViewPresenter
{
}

public sealed class NavigableView : ManagedView, IUINavigate
{
    public int Updates { get; private set; }

    public bool CancelExecuted { get; set; }

    /// <summary>
    /// Counts a notice only when it is about this view, which lets a test tell its own turns from
    /// those of other views.
    /// </summary>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        if (presenter == this)
        {
            Updates++;
        }
    }

    public void OnUINavigate(System.Numerics.Vector2 vector2)
    {
    }

    public void OnUINavigateHold(System.Numerics.Vector2 vector2)
    {
    }

    public void OnUINavigateRelease()
    {
    }

    public void OnUISubmit()
    {
    }

    public void OnUICancel()
    {
    }

    public void OnUIScroll(System.Numerics.Vector2 vector2)
    {
    }
}
