namespace Norvane.Scripts.UI.Framework;

/// <summary>A view that prepares itself before it is first shown, with UI input blocked meanwhile.</summary>
public interface IUIPrepareStart
{
    /// <remarks>Once, in the view's first start, after its visual root and mask exist and before it becomes visible.</remarks>
    Task OnPrepareShow();
}
