using Norvane.Engine.Input;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Input;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A slider reached through a button under keyboard or gamepad navigation: submit on the button enters the slider, submit or cancel leaves it.</summary>
public sealed class NavigableSlider : UIItemPresenter
{
    private const int IdleColor = 0;
    private const int FocusedColor = 1;
    private const int EditingColor = 2;

    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("NavigableButton")]
    private ButtonEx? navigableButton = null;

    [UIFieldInit("Slider")]
    private Slider? slider = null;

    [UIFieldInit("ColorContainer")]
    private UIColorContainer? colorContainer = null;

    private bool gate;

    /// <summary>Made by the item's scope with the input routing.</summary>
    public NavigableSlider(GameplayControlsManager gameplayControlsManager)
    {
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <summary>Raised on every change of the slider's value.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>The button that holds the focus until the slider is entered.</summary>
    public ButtonEx? Button => navigableButton;

    /// <summary>The slider.</summary>
    public Slider? ValueSlider => slider;

    /// <remarks>At the item's first start: the idle look, the button's click and focus looks, and the value relay.</remarks>
    public override void Start()
    {
        base.Start();
        Paint(IdleColor);
        if (navigableButton is { } button)
        {
            button.OnClick.AddListener(NavigableClick);
            button.onButtonSelected += _ => Paint(FocusedColor);
            button.onButtonDeselected += _ => Paint(IdleColor);
        }
        slider?.OnValueChanged.AddListener(v => OnValueChanged?.Invoke(v));
    }

    /// <summary>Gives the focus back from the slider to its button; the click the same submit press makes on the button is swallowed.</summary>
    public void Deselect(InputAction.CallbackContext context)
    {
        if (!Has(slider))
        {
            return;
        }
        gate = true;
        Focus(navigableButton);
    }

    /// <remarks>Each time the item is shown: the UI map's cancel and submit leave the slider.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        var ui = gameplayControlsManager.GameplayControls.UI;
        ui.Cancel.Performed += Deselect;
        ui.Submit.Performed += Deselect;
    }

    /// <remarks>Each time the item is hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        var ui = gameplayControlsManager.GameplayControls.UI;
        ui.Cancel.Performed -= Deselect;
        ui.Submit.Performed -= Deselect;
    }

    private void NavigableClick()
    {
        if (gate)
        {
            gate = false;
            return;
        }
        if (Has(navigableButton))
        {
            Focus(slider);
            Paint(EditingColor);
        }
        else if (Has(slider))
        {
            Focus(navigableButton);
            Paint(FocusedColor);
        }
    }

    private static bool Has(Selectable? selectable) =>
        selectable is not null && EventSystem.Current?.CurrentSelectedGameObject == selectable.GameObject;

    private static void Focus(Selectable? selectable) => EventSystem.Current?.SetSelectedGameObject(selectable?.GameObject);

    private void Paint(int index)
    {
        if (slider?.TargetGraphic is { } graphic && colorContainer?.Colors is { } colors && index < colors.Length)
        {
            graphic.Color = colors[index];
        }
    }
}
