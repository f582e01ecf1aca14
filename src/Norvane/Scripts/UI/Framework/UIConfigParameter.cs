using System.Globalization;

namespace Norvane.Scripts.UI.Framework;

/// <summary>One named configuration value of an item selector, with typed views of its text.</summary>
/// <remarks>Each numeric or bool view parses the text as that type and is 0 or false when it does not parse.</remarks>
[Serializable]
public sealed class UIConfigParameter
{
    public string Name { get; set; } = "";

    public string Value { get; set; } = "";

    public int IntValue => int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public long LongValue => long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;

    public float FloatValue => float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public double DoubleValue => double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0d;

    public bool BoolValue => bool.TryParse(Value, out var v) && v;

    public string StrValue => Value;
}
