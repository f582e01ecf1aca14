namespace Norvane.Scripts.Settings;

/// <summary>The values a number or an enumeration member of the settings record may take, bounds included; a value read outside them gets the member's default.</summary>
/// <remarks>Every enumeration member is also held to its defined values (or, for flags, to combinations of them) without this.</remarks>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingRangeAttribute : Attribute
{
    /// <summary>A range from the smallest to the largest value allowed.</summary>
    public SettingRangeAttribute(object min, object max)
    {
        Min = Convert.ToDouble(min, System.Globalization.CultureInfo.InvariantCulture);
        Max = Convert.ToDouble(max, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The smallest value allowed.</summary>
    public double Min { get; }

    /// <summary>The largest value allowed.</summary>
    public double Max { get; }

    /// <summary>Whether the value lies in the range.</summary>
    public bool Holds(object value)
    {
        var number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        return number >= Min && number <= Max;
    }
}
