using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.Input;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI;

/// <summary>Owns every view instance: loads views into child scopes, places them on the two layers, keeps the page stack, ties windows to their page, caches hidden views and switches all UI input.</summary>
public sealed class UIManager : IUIManager, IInitializable, IStartable
{
    private readonly AssetBundleManager abMgr;
    private readonly IObjectResolver selfScope;
    private readonly Dictionary<UIViewInfo, UIInstanceInfo> uiInstances = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIInstanceInfo> uiInstanceLoadOrderList = new();
    private readonly List<UIViewInfo> navigateQueue = new();
    private readonly List<UIInstanceInfo> uiNavigableStackList = new();
    private readonly HashSet<string> unloadingBundles = new();
    private bool isInit;
    private GameSettings? gameSettings;
    private Transform? uiRoot;
    private Transform? viewRoot;
    private CanvasGroup? canvasGroup;
    private RectTransform? uiWindowRoot;
    private RectTransform? uiTopWindowRoot;
    private float screenCutoffRange;
    private int uiInstanceCacheLimitCount = int.MaxValue;

    /// <summary>Made by the root scope with the bundle manager and the root scope, the parent of every view scope.</summary>
    public UIManager(AssetBundleManager abMgr, IObjectResolver selfScope)
    {
        this.abMgr = abMgr;
        this.selfScope = selfScope;
    }

    /// <summary>The record of one cached view instance.</summary>
    public sealed record UIInstanceInfo(UIViewPresenter ViewPresenter, string ViewAssetName, IScopedObjectResolver ViewScope);

    /// <summary>The canvas of "UIRoot".</summary>
    public Canvas? UIRootCanvas { get; private set; }

    /// <summary>The canvas scaler of "UIRoot".</summary>
    public CanvasScaler? CanvasScaler { get; private set; }

    /// <summary>The layer "[Window]" that pages and windows go on.</summary>
    public RectTransform? UiWindowRoot => uiWindowRoot;

    /// <summary>The layer "[TopWindowRoot]", drawn over the window layer, for views marked top.</summary>
    public RectTransform? UITopWindowRoot => uiTopWindowRoot;

    /// <summary>The camera of "UICamera".</summary>
    public Camera? UICamera { get; private set; }

    /// <summary>True while an eviction runs.</summary>
    public bool InternalHanding { get; private set; }

    /// <summary>The horizontal inset of both layers on each side, in canvas units.</summary>
    public float ScreenCutoffRange
    {
        get => screenCutoffRange;
        set
        {
            screenCutoffRange = value;
            ForceStretch.CutOffRange = value;
            foreach (var layer in new[] { uiWindowRoot, uiTopWindowRoot })
            {
                if (layer is not null)
                {
                    layer.OffsetMin = layer.OffsetMin with { X = value };
                    layer.OffsetMax = layer.OffsetMax with { X = -value };
                }
            }
        }
    }

    /// <summary>The most hidden views kept loaded; setting it evicts at once.</summary>
    public int UIInstanceCacheLimitCount
    {
        get => uiInstanceCacheLimitCount;
        set
        {
            uiInstanceCacheLimitCount = value;
            UpdateUIInstanceLimit();
        }
    }

    /// <summary>Takes "UIRoot" and its parts and makes the two layers.</summary>
    /// <remarks>When the root scope is built; a second call does nothing.</remarks>
    public void Initialize()
    {
        if (isInit)
        {
            return;
        }
        var root = GameObject.Find("UIRoot") ?? throw new InvalidOperationException("The scene has no \"UIRoot\".");
        uiRoot = root.Transform;
        viewRoot = uiRoot.Children.FirstOrDefault(c => c.GameObject.Name == "ViewRoot")
            ?? throw new InvalidOperationException("\"UIRoot\" has no child \"ViewRoot\".");
        UIRootCanvas = root.GetComponent<Canvas>();
        canvasGroup = root.GetComponent<CanvasGroup>();
        CanvasScaler = root.GetComponent<CanvasScaler>();
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = true;
        }
        uiWindowRoot = CreateLayer("[Window]");
        uiTopWindowRoot = CreateLayer("[TopWindowRoot]");
        isInit = true;
        uiInstanceCacheLimitCount = 8;
        UICamera = GameObject.Find("UICamera")?.GetComponent<Camera>();
        EngineHost.Log.Write("UIManager Init");
    }

    /// <summary>Takes the settings record and applies its screen cut-off.</summary>
    /// <remarks>At the start-up phase after the root scope was built.</remarks>
    public void Start()
    {
        gameSettings = GameLifetimeScope.Instance?.GameSettings;
        if (gameSettings is not null)
        {
            ScreenCutoffRange = gameSettings.ScreenCutoffRange;
        }
    }

    /// <summary>Shows a view, loading and creating it when it has no cached instance; the progress receiver sees 0.1, 0.5 and 0.8 during a creation.</summary>
    public async Task<UIViewPresenter?> ShowUIAsync(UIViewInfo? info, IProgress<float>? progress = null)
    {
        if (!isInit || info is null)
        {
            return null;
        }
        while (unloadingBundles.Contains(info.ViewAssetBundleName))
        {
            await FrameTask.NextFrame();
        }
        BlockUI();
        try
        {
            UIInstanceInfo record;
            if (uiInstances.TryGetValue(info, out var cached))
            {
                record = cached;
                uiInstanceLoadOrderList.Remove(record);
                uiInstanceLoadOrderList.Add(record);
                UpdateNavigableUIStack(record, false);
                await record.ViewPresenter.ShowAsync();
            }
            else
            {
                record = await CreateView(info, progress);
            }
            var presenter = record.ViewPresenter;
            if (info.ViewType == EnumUIType.Window && navigateQueue.Count > 0)
            {
                presenter.BasePage = navigateQueue[^1].ViewAssetName;
            }
            presenter.SceneObject?.Transform.SetAsLastSibling();
            return presenter;
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"Failed to show the view {info.ViewAssetName} of the bundle {info.ViewAssetBundleName}: {e.Message}");
            throw;
        }
        finally
        {
            // A failed load must not leave all UI input dead.
            UnblockUI();
        }
    }

    /// <summary>Shows a view and yields its presenter when it is a T; nothing, showing nothing, before initialisation or for no entry.</summary>
    public async Task<T?> ShowUIAsync<T>(UIViewInfo? info, IProgress<float>? progress = null) where T : UIViewPresenter
    {
        if (!isInit || info is null)
        {
            return null;
        }
        return await ShowUIAsync(info, progress) as T;
    }

    /// <summary>The shown presenter of the view class T, or nothing.</summary>
    public T? GetShowingView<T>() where T : UIViewPresenter
    {
        var info = typeof(T).ToUIViewInfo();
        return info is not null && uiInstances.TryGetValue(info, out var record) && record.ViewPresenter.UIState == EnumViewState.Shown
            ? record.ViewPresenter as T
            : null;
    }

    /// <summary>Hides the shown view of the class T, if any.</summary>
    public async Task HideView<T>() where T : UIViewPresenter
    {
        var view = GetShowingView<T>();
        if (view is not null)
        {
            await view.HideAsync();
        }
    }

    /// <summary>The presenters of every cached view, shown or hidden.</summary>
    public List<UIViewPresenter> GetAllShowingViews() => uiInstances.Values.Select(r => r.ViewPresenter).ToList();

    /// <summary>Makes every cached view invisible and deaf to input, leaving states and activation alone.</summary>
    public void HideAllViews() => SetAllViewsVisible(false);

    /// <summary>Makes every cached view visible and takes input again.</summary>
    public void RecoverAllViews() => SetAllViewsVisible(true);

    /// <inheritdoc/>
    public void BlockUI()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = false;
        }
    }

    /// <inheritdoc/>
    public void UnblockUI()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = true;
        }
    }

    /// <inheritdoc/>
    public Task SetPageEnable(UIViewPresenter presenter) => HideDependencyWindowAsync(presenter.UIViewInfo);

    /// <summary>Hides every window whose base page is the given page.</summary>
    public async Task HideDependencyWindowAsync(UIViewInfo? info)
    {
        if (info is null || !uiInstances.ContainsKey(info))
        {
            EngineHost.Log.Warning("HideDependencyWindowAsync 未找到 uiInstance:" + info?.ViewAssetName);
            return;
        }
        // Each hide may evict records, so the walk goes over a copy.
        foreach (var record in uiInstanceLoadOrderList.ToArray())
        {
            var basePage = record.ViewPresenter.BasePage;
            if (!string.IsNullOrEmpty(basePage) && basePage == info.ViewAssetName)
            {
                await record.ViewPresenter.HideAsync();
                UpdateNavigableUIStack(record, true);
            }
        }
    }

    /// <inheritdoc/>
    public async Task SetPageShow(UIViewPresenter presenter)
    {
        while (InternalHanding)
        {
            await FrameTask.NextFrame();
        }
        var info = presenter.UIViewInfo!;
        foreach (var page in navigateQueue)
        {
            if (!ReferenceEquals(page, info) && uiInstances.TryGetValue(page, out var covered))
            {
                covered.ViewPresenter.SceneObject?.SetActive(false);
                covered.ViewPresenter.SetState(EnumViewState.Hidden);
            }
        }
        var index = navigateQueue.FindIndex(p => ReferenceEquals(p, info));
        if (index >= 0)
        {
            navigateQueue.RemoveRange(index + 1, navigateQueue.Count - index - 1);
        }
        else
        {
            navigateQueue.Add(info);
        }
        presenter.SceneObject?.SetActive(true);
    }

    /// <inheritdoc/>
    public async Task<bool> SetPageHide(UIViewPresenter presenter)
    {
        while (InternalHanding)
        {
            await FrameTask.NextFrame();
        }
        var info = presenter.UIViewInfo!;
        if (navigateQueue.Count <= 1 || ReferenceEquals(navigateQueue[0], info))
        {
            EngineHost.Log.Warning($"{presenter} Hide请求失败，限制唯一的Page Hide");
            return false;
        }
        if (!ReferenceEquals(navigateQueue[^1], info))
        {
            EngineHost.Log.Warning($"{presenter} Hide请求失败，不是当前显示的Page");
            return false;
        }
        navigateQueue.RemoveAt(navigateQueue.Count - 1);
        if (uiInstances.TryGetValue(info, out var own))
        {
            UpdateNavigableUIStack(own, true);
        }
        var top = navigateQueue[^1];
        if (!uiInstances.TryGetValue(top, out var below))
        {
            await ShowUIAsync(top);
        }
        else
        {
            below.ViewPresenter.SceneObject?.SetActive(true);
            below.ViewPresenter.SetState(EnumViewState.Shown);
            below.ViewPresenter.SceneObject?.Transform.SetAsLastSibling();
            UpdateNavigableUIStack(below, false);
        }
        presenter.SceneObject?.SetActive(false);
        return true;
    }

    /// <inheritdoc/>
    public void SetWindowShow(UIViewPresenter presenter)
    {
        if (presenter.UIViewInfo is not null && uiInstances.TryGetValue(presenter.UIViewInfo, out var record))
        {
            record.ViewPresenter.SceneObject?.SetActive(true);
        }
    }

    /// <inheritdoc/>
    public void SetWindowHide(UIViewPresenter presenter)
    {
        if (presenter.UIViewInfo is not null && uiInstances.TryGetValue(presenter.UIViewInfo, out var record))
        {
            record.ViewPresenter.SceneObject?.SetActive(false);
            UpdateNavigableUIStack(record, true);
        }
    }

    /// <inheritdoc/>
    public void RemoveUI(UIViewPresenter presenter)
    {
        if (presenter.UIViewInfo is not null && uiInstances.Remove(presenter.UIViewInfo, out var record))
        {
            uiInstanceLoadOrderList.Remove(record);
        }
    }

    /// <summary>Pushes a navigable view on the navigable stack and tells it, or takes it off and tells the active view now on top.</summary>
    public void UpdateNavigableUIStack(UIInstanceInfo record, bool remove)
    {
        if (record.ViewPresenter is not IUINavigate)
        {
            return;
        }
        uiNavigableStackList.Remove(record);
        if (!remove)
        {
            uiNavigableStackList.Add(record);
            record.ViewPresenter.OnUpdateNavigableUI(record.ViewPresenter);
            return;
        }
        for (var i = uiNavigableStackList.Count - 1; i >= 0; i--)
        {
            var presenter = uiNavigableStackList[i].ViewPresenter;
            if (presenter.SceneObject is { ActiveInHierarchy: true })
            {
                presenter.OnUpdateNavigableUI(presenter);
                return;
            }
        }
    }

    /// <inheritdoc/>
    public void UpdateUIInstanceLimit()
    {
        if (InternalHanding)
        {
            return;
        }
        InternalHanding = true;
        try
        {
            var hidden = uiInstanceLoadOrderList.Where(r => r.ViewPresenter.UIState == EnumViewState.Hidden).ToList();
            var count = hidden.Count - uiInstanceCacheLimitCount;
            foreach (var record in hidden.Take(Math.Max(0, count)))
            {
                EngineHost.Log.Write($"<color=#00ff00>超出UI缓存最大限制:{uiInstanceCacheLimitCount}，移除UI实例:[{record.ViewAssetName}]</color>");
                UpdateNavigableUIStack(record, true);
                record.ViewScope.Dispose();
            }
        }
        finally
        {
            InternalHanding = false;
        }
    }

    /// <inheritdoc/>
    public async Task DisposeBundleAsync(UIObject presenter)
    {
        string? bundle = null;
        string? asset = null;
        if (presenter is UIViewPresenter { UIViewInfo: { } view } viewPresenter)
        {
            bundle = view.ViewAssetBundleName;
            asset = view.ViewAssetName;
            RemoveUI(viewPresenter);
        }
        else if (presenter is UIItemPresenter { UIItemInfo: { } item })
        {
            bundle = item.UIItemAssetBundleName;
            asset = item.UIItemAssetName;
        }
        if (string.IsNullOrEmpty(bundle) || !unloadingBundles.Add(bundle))
        {
            return;
        }
        try
        {
            await abMgr.UnloadBundleAsync(bundle, asset);
        }
        finally
        {
            unloadingBundles.Remove(bundle);
        }
    }

    private async Task<UIInstanceInfo> CreateView(UIViewInfo info, IProgress<float>? progress)
    {
        progress?.Report(0.1f);
        var template = await abMgr.LoadAssetInBundleAsync<GameObjectTemplate>(info.ViewAssetName, info.ViewAssetBundleName);
        if (template is null)
        {
            // The load took a reference on the bundle even though the template is not in it.
            abMgr.UnloadBundleAsync(info.ViewAssetBundleName, info.ViewAssetName).Forget();
            throw new InvalidOperationException($"The bundle {info.ViewAssetBundleName} has no view template {info.ViewAssetName}.");
        }
        // Sprites and clips the template names come from the bundles its load opened.
        var copy = Instantiator.Instantiate(template, assets: new BundleTemplateAssetResolver(abMgr));
        var type = UIPresenterTypes.Find<UIViewPresenter>(info.PresenterClassName);
        if (type is null)
        {
            // Nothing can drive the copy: it goes, with the bundle reference its load took.
            EngineObject.Destroy(copy);
            abMgr.UnloadBundleAsync(info.ViewAssetBundleName, info.ViewAssetName).Forget();
            throw new InvalidOperationException($"No view presenter class {info.PresenterClassName} for the view {info.ViewAssetName}.");
        }
        var layer = info.Top ? uiTopWindowRoot! : uiWindowRoot!;
        var rect = copy.Transform as RectTransform ?? throw new InvalidOperationException($"The view template {info.ViewAssetName} has no rect transform at its root.");
        UIUtility.SetParentStretchedToRootCanvas(rect, layer);
        var group = copy.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var active = copy.ActiveSelf;
        copy.SetActive(false);
        progress?.Report(0.5f);
        var scope = selfScope.CreateScope(builder => builder.RegisterEntryPoint(type).AsSelf());
        var presenter = (UIViewPresenter)scope.Resolve(type);
        presenter.Setup(copy, scope, info);
        copy.SetActive(active);
        var record = new UIInstanceInfo(presenter, info.ViewAssetName, scope);
        uiInstances[info] = record;
        uiInstanceLoadOrderList.Add(record);
        UpdateNavigableUIStack(record, false);
        progress?.Report(0.8f);
        return record;
    }

    private RectTransform CreateLayer(string name)
    {
        var layer = (RectTransform)new GameObject(name, rectTransform: true).Transform;
        UIUtility.SetParentStretchedToRootCanvas(layer, viewRoot!);
        return layer;
    }

    private void SetAllViewsVisible(bool visible)
    {
        foreach (var record in uiInstances.Values)
        {
            var group = record.ViewPresenter.SceneObject?.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                group.Alpha = visible ? 1f : 0f;
                group.BlocksRaycasts = visible;
                group.Interactable = visible;
            }
        }
    }
}
