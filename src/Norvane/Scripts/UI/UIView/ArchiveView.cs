using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>A stand-alone page holding the older archive grid and a close button.</summary>
public sealed class ArchiveView : UIViewPresenter
{
    private readonly EventManager eventManager;

    [UIFieldInit("CloseButton")]
    private ButtonEx? closeButton_ButtonEx = null;

    [UIFieldInit("ArchiveItem")]
    private ArchiveItem? archiveItem = null;

    /// <summary>Made by the view's scope with the event bus.</summary>
    public ArchiveView(EventManager eventManager)
    {
        this.eventManager = eventManager;
    }

    /// <summary>The archive grid.</summary>
    public ArchiveItem? Grid => archiveItem;

    /// <summary>The close button.</summary>
    public ButtonEx? CloseButton => closeButton_ButtonEx;

    /// <remarks>At the view's first start: the close button hides the view.</remarks>
    public override void Start()
    {
        base.Start();
        closeButton_ButtonEx?.OnClick.AddListener(() => HideAsync().Forget());
    }

    /// <summary>Sets what a click on a slot of the grid does.</summary>
    public void SetMode(ArchiveItem.ArchiveItemMode mode) => archiveItem?.SetMode(mode);

    /// <remarks>Each time the view is shown: a stage load closes it.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
    }

    /// <remarks>Each time the view is hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();
}
