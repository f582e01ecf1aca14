using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.Framework;

/// <summary>
/// The base of every presenter: the logic of one view or item, created by the container in a child scope of its own
/// and set up on its root object, whose reference table binds its marked fields.
/// </summary>
/// <remarks>
/// The container builds the presenter and runs <see cref="Initialize"/>; the creator then calls Setup while the object is
/// inactive; <see cref="Start"/> and <see cref="StartAsync"/> follow at the next start-up phase of the frame loop, and
/// disposing the scope disposes the presenter. Frame thread only.
/// </remarks>
public abstract partial class UIObject : IInitializable, IAsyncStartable, IStartable, IDisposable
{
    /// <summary>The generic list type; a bound field of this type is filled from a list slot.</summary>
    protected static readonly Type ListType = typeof(List<>);

    private readonly OrderedDictionary<UIObject, UIItemInfo?> childrenUIList = new();
    private GameObject? sceneObject;
    private ReferenceCollector? rc;
    private bool fromBundle = true;

    [Inject]
    private AssetBundleManager abMgr = null!;

    [Inject]
    private IUIManager uiMgr = null!;

    /// <summary>Where the presenter is in its life.</summary>
    public EnumViewState UIState { get; protected set; } = EnumViewState.Null;

    /// <summary>The root object of the presenter's view or item; set in Setup.</summary>
    public GameObject? SceneObject => sceneObject;

    /// <summary>The presenter's own child scope; set in Setup.</summary>
    public IScopedObjectResolver? Scope { get; private set; }

    /// <summary>The component on the root object that reports its activation; set in Setup.</summary>
    public UIEnableNotifier? EnableNotifier { get; private set; }

    /// <summary>The presenter's run-time class; set in Setup.</summary>
    public Type? ClassType { get; private set; }

    /// <summary>The item presenters this presenter created, with their catalogue records (a record may be missing), in creation order.</summary>
    public IReadOnlyDictionary<UIObject, UIItemInfo?> ChildrenUIList => childrenUIList;

    /// <summary>Whether the root object was loaded from a bundle of its own, whose reference disposal gives back.</summary>
    public bool FromBundle => fromBundle;

    /// <summary>The rectangle that holds the presenter's content.</summary>
    public virtual RectTransform? VisualRoot => sceneObject?.Transform as RectTransform;

    /// <summary>The reference table on the root object, or none.</summary>
    protected ReferenceCollector? Rc => rc;

    protected AssetBundleManager AbMgr => abMgr;

    protected IUIManager UIMgr => uiMgr;

    /// <remarks>When the container builds the presenter's scope, before Setup: object, scope and fields are still unset.</remarks>
    public virtual void Initialize()
    {
    }

    /// <remarks>At the next start-up phase of the frame loop after the scope was built, right after <see cref="Start"/>.</remarks>
    public virtual Task StartAsync(CancellationToken cancellation) => Task.CompletedTask;

    /// <remarks>At the next start-up phase of the frame loop after the scope was built.</remarks>
    public virtual void Start()
    {
    }

    /// <summary>Destroys the root object, forgets the children (their own scopes dispose them) and gives back the bundle reference of a loaded object.</summary>
    /// <remarks>When the presenter's scope is disposed; a second call does nothing.</remarks>
    public virtual void Dispose()
    {
        if (UIState == EnumViewState.Disposed)
        {
            return;
        }
        UIState = EnumViewState.Disposed;
        if (EngineObject.Alive(sceneObject))
        {
            EngineObject.Destroy(sceneObject);
        }
        childrenUIList.Clear();
        if (fromBundle)
        {
            uiMgr.DisposeBundleAsync(this).Forget();
        }
    }

    /// <remarks>Each time the root object becomes active.</remarks>
    protected virtual void OnEnable()
    {
    }

    /// <remarks>Each time the root object becomes inactive.</remarks>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Takes the object and the scope, creates the presenters of the nested items, binds the marked fields and follows the object's activation.</summary>
    /// <remarks>Once, by the creator, right after the scope was built and while the object is inactive.</remarks>
    protected void Setup(GameObject gameObject, IScopedObjectResolver scope)
    {
        sceneObject = gameObject;
        Scope = scope;
        ClassType = GetType();
        rc = gameObject.GetComponent<ReferenceCollector>();
        InitAndInjectChildItemSelector(gameObject.Transform, scope);
        InitCustomAttribute();
        var notifier = gameObject.GetOrAddComponent<UIEnableNotifier>();
        EnableNotifier = notifier;
        notifier.OnSceneObjectEnable = OnEnable;
        notifier.OnSceneObjectDisable = OnDisable;
    }

    /// <summary>Loads an item template from its bundle under the parent (the visual root when none is given) and creates its presenter as a child of this one.</summary>
    /// <remarks>UI input is blocked while the template loads and let through again however the load ends; a failed load is logged and fails the task.</remarks>
    protected async Task<T?> CreateChildItemAsync<T>(UIItemInfo? info, Transform? parent = null) where T : UIItemPresenter
    {
        if (info is null || !EngineObject.Alive(sceneObject))
        {
            return null;
        }
        parent ??= VisualRoot;
        GameObjectTemplate template;
        uiMgr.BlockUI();
        try
        {
            template = await abMgr.LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName)
                ?? throw new InvalidOperationException($"The bundle {info.UIItemAssetBundleName} has no item template {info.UIItemAssetName}.");
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"[{this}] failed to load the item {info.UIItemAssetName} of the bundle {info.UIItemAssetBundleName}: {e.Message}");
            throw;
        }
        finally
        {
            uiMgr.UnblockUI();
        }

        var copy = Instantiator.Instantiate(template, parent, assets: new BundleTemplateAssetResolver(abMgr));
        var active = copy.ActiveSelf;
        copy.SetActive(false);
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var selector = copy.GetComponent<UIItemSelector>();
        if (selector is null)
        {
            selector = copy.AddComponent<UIItemSelector>();
            selector.SelectClass = info.PresenterClassName;
            EngineHost.Log.Error("检测到未添加UIItemSelector的UIItem，" + info.PresenterClassName + ":" + copy.Name);
        }
        var type = UIPresenterTypes.Find<UIItemPresenter>(info.PresenterClassName);
        if (type is null)
        {
            // Nothing can drive the copy: it goes, with the bundle reference its load took.
            EngineObject.Destroy(copy);
            abMgr.UnloadBundleAsync(info.UIItemAssetBundleName, info.UIItemAssetName).Forget();
            throw new InvalidOperationException($"[{this}] found no item presenter class {info.PresenterClassName} for the item {info.UIItemAssetName}.");
        }
        var presenter = CreateItemPresenter(type, copy, Scope!, info, selector);
        copy.SetActive(active);
        childrenUIList.Add(presenter, info);
        return presenter as T;
    }

    // A child scope whose one registration is the presenter class as an entry point; building it runs Initialize.
    private static UIItemPresenter CreateItemPresenter(Type type, GameObject gameObject, IScopedObjectResolver parent, UIItemInfo? info, UIItemSelector selector)
    {
        var scope = parent.CreateScope(builder => builder.RegisterEntryPoint(type).AsSelf());
        var presenter = (UIItemPresenter)scope.Resolve(type);
        presenter.Setup(gameObject, scope, info, selector);
        return presenter;
    }
}
