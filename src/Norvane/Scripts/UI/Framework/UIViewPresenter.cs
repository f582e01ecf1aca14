using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.Framework;

/// <summary>The base of view presenters: whole screens (pages) and windows over them, each from a view template, run by the view manager.</summary>
/// <remarks>
/// A view is <see cref="EnumViewState.Null"/> from creation until its first start shows it; then shows and hides
/// alternate until its scope is disposed. The visual root and the mask are made once, at the first start.
/// </remarks>
public abstract class UIViewPresenter : UIObject
{
    private RectTransform? visualRoot;
    private CanvasGroup? rootCanvas;

    /// <summary>The view's catalogue record; set in Setup.</summary>
    public UIViewInfo? UIViewInfo { get; private set; }

    /// <summary>Whether the view is a page or a window, as its catalogue record says.</summary>
    public EnumUIType UIType => UIViewInfo?.ViewType ?? EnumUIType.Page;

    /// <summary>The "[VisualRoot]" child that holds the template's content after the first start; none before.</summary>
    public override RectTransform? VisualRoot => visualRoot;

    /// <summary>The backdrop behind the view's content, made at the first start.</summary>
    public ViewMask? Mask { get; private set; }

    /// <summary>For a window: the asset name of the page on top of the page stack when it was shown; empty for pages.</summary>
    public string BasePage { get; set; } = "";

    /// <summary>The canvas group of the root object, taken at the first start.</summary>
    protected CanvasGroup? RootCanvas => rootCanvas;

    /// <summary>Sets the presenter up on its object, then keeps the catalogue record.</summary>
    /// <remarks>Once, by the view manager, right after the view's scope was built and while the object is inactive.</remarks>
    public void Setup(GameObject gameObject, IScopedObjectResolver scope, UIViewInfo info)
    {
        Setup(gameObject, scope);
        UIViewInfo = info;
    }

    /// <summary>The view's first show: moves the content into the visual root, puts the mask behind it, prepares the view when it asks to, makes it visible and shows it.</summary>
    /// <remarks>At the next start-up phase after the view's scope was built; an override awaits it first.</remarks>
    public override async Task StartAsync(CancellationToken cancellation)
    {
        await base.StartAsync(cancellation);
        CreateVisualRoot();
        await CreateMask();
        rootCanvas = SceneObject!.GetOrAddComponent<CanvasGroup>();
        if (this is IUIPrepareStart prepare)
        {
            if (Mask is not null)
            {
                Mask.EnableRaycast = false;
            }
            UIMgr.BlockUI();
            await prepare.OnPrepareShow();
        }
        rootCanvas.Alpha = 1f;
        rootCanvas.BlocksRaycasts = true;
        UIMgr.UnblockUI();
        if (Mask is not null)
        {
            Mask.EnableRaycast = true;
        }
        await ShowAsync();
    }

    /// <summary>Takes the view out of the view manager's tables, then disposes it as every presenter; failures are logged and swallowed.</summary>
    /// <remarks>When the view's scope is disposed (cache eviction); a second call does nothing.</remarks>
    public override void Dispose()
    {
        if (UIState == EnumViewState.Disposed)
        {
            return;
        }
        try
        {
            UIMgr.RemoveUI(this);
            base.Dispose();
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"{this} failed to dispose: {e}");
        }
    }

    /// <summary>A window hides itself; a page does nothing.</summary>
    /// <remarks>When the mask is clicked while it takes pointer hits.</remarks>
    public virtual void OnClickMask()
    {
        if (UIType == EnumUIType.Window)
        {
            HideAsync().Forget();
        }
    }

    /// <summary>Told by the view manager which view became the top of the navigable stack.</summary>
    /// <remarks>Each time a navigable view becomes the top navigable view; a view registers for navigation when it is the one passed.</remarks>
    public virtual void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
    }

    /// <summary>Shows the view: a page hides the windows over it (also when already shown) and goes on top of the page stack; a window is activated.</summary>
    public async Task ShowAsync()
    {
        if (UIState == EnumViewState.Disposed)
        {
            EngineHost.Log.Warning($"{this} Show请求失败，物体已被销毁");
            return;
        }
        if (UIType == EnumUIType.Page)
        {
            await UIMgr.SetPageEnable(this);
        }
        if (UIState == EnumViewState.Shown)
        {
            return;
        }
        if (UIType == EnumUIType.Window)
        {
            UIMgr.SetWindowShow(this);
        }
        else
        {
            await UIMgr.SetPageShow(this);
        }
        UIState = EnumViewState.Shown;
    }

    /// <summary>Hides the view, then lets the view manager evict hidden views over its cache limit; a page that may not be hidden stays shown.</summary>
    public async Task HideAsync()
    {
        if (UIState == EnumViewState.Hidden)
        {
            return;
        }
        if (UIState == EnumViewState.Disposed)
        {
            EngineHost.Log.Warning($"{this} Hide请求失败，物体已被销毁");
            return;
        }
        if (UIType == EnumUIType.Window)
        {
            UIMgr.SetWindowHide(this);
        }
        else if (!await UIMgr.SetPageHide(this))
        {
            return;
        }
        UIState = EnumViewState.Hidden;
        UIMgr.UpdateUIInstanceLimit();
    }

    /// <summary>Sets the state when it differs; the view manager sets pages it covers and uncovers.</summary>
    public void SetState(EnumViewState state)
    {
        if (UIState != state)
        {
            UIState = state;
        }
    }

    /// <summary>Moves the root object's children into a new "[VisualRoot]" child stretched over the view, keeping their world placement.</summary>
    /// <remarks>Once, in the first start.</remarks>
    protected void CreateVisualRoot()
    {
        var root = SceneObject!;
        var children = root.Transform.Children.ToArray();
        var rect = (RectTransform)new GameObject(root.World, "[VisualRoot]", rectTransform: true).Transform;
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        foreach (var child in children)
        {
            child.SetParent(rect, worldPositionStays: true);
        }
        visualRoot = rect;
    }

    /// <summary>Creates the view mask item under the root object, behind the content with two units of overhang on every side, its clicks going to <see cref="OnClickMask"/>.</summary>
    /// <remarks>Once, in the first start.</remarks>
    protected async Task CreateMask()
    {
        var mask = await CreateChildItemAsync<ViewMask>(UIItemInfoReference.ViewMask.ToUIItemInfo(), SceneObject!.Transform);
        Mask = mask;
        if (mask is null)
        {
            return;
        }
        if (mask.SceneObject!.Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
            rect.LocalPosition = rect.LocalPosition with { Z = 0f };
            rect.OffsetMin = new Vector2(-2f, -2f);
            rect.OffsetMax = new Vector2(2f, 2f);
            rect.LocalScale = Vector3.One;
            rect.SetAsFirstSibling();
        }
        mask.OnMaskClicked += OnClickMask;
    }
}
