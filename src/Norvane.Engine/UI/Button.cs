using Norvane.Engine.Templates;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> on a left click or a submit.</summary>
[TemplateComponent]
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        Press();
    }

    public virtual void OnSubmit(BaseEventData? eventData) => Press();

    /// <summary>Raises the click when the button is active and may be used.</summary>
    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        OnClick.Invoke();
    }
}
