using System.Globalization;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A labelled slider whose value text follows it, in plain or one-decimal form, optionally put into a localised format.</summary>
public sealed class SettingsItem_Slider : UIItemPresenter
{
    [UIFieldInit("Slider")]
    private Slider? slider = null;

    [UIFieldInit("ValueText")]
    private Text? valueText = null;

    [UISerializable("SliderValueFormat")]
    private int sliderValueFormat = 0;

    private bool isFloat;

    /// <summary>The one listener of a change made on the slider, given the new value.</summary>
    public Action<float>? OnSliderValueChanged { get; set; }

    /// <summary>The slider.</summary>
    public Slider? SliderControl => slider;

    /// <summary>The value text shown now.</summary>
    public string Text => valueText?.Value ?? "";

    /// <remarks>At the item's first start: a change of the slider reports, then rewrites the value text.</remarks>
    public override void Start()
    {
        base.Start();
        slider?.OnValueChanged.AddListener(OnValueChanged);
    }

    /// <summary>Sets the slider to a whole value (with <paramref name="plus"/>, adds it to the current one) and shows it in plain form.</summary>
    public void UpdateSliderValue(int value, bool plus)
    {
        if (slider is null)
        {
            return;
        }
        slider.Value = plus ? slider.Value + value : value;
        isFloat = false;
        WriteText(Plain(slider.Value));
    }

    /// <summary>Sets the slider to a value (with <paramref name="plus"/>, adds it to the current one) and shows it with one decimal.</summary>
    public void UpdateSliderValue(float value, bool plus)
    {
        if (slider is null)
        {
            return;
        }
        slider.Value = plus ? slider.Value + value : value;
        isFloat = true;
        WriteText(OneDecimal(slider.Value));
    }

    private void OnValueChanged(float value)
    {
        OnSliderValueChanged?.Invoke(value);
        WriteText(isFloat ? OneDecimal(value) : Plain(value));
    }

    private void WriteText(string number)
    {
        if (valueText is not null)
        {
            valueText.Value = sliderValueFormat > 0 ? string.Format(CultureInfo.InvariantCulture, sliderValueFormat.ToLanguage(), number) : number;
        }
    }

    private static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string OneDecimal(float value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
