using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Utilities;

/// <summary>Stores a new value only when it differs from the current one, and says whether it did.</summary>
public static class PropertySetUtility
{
    /// <summary>Stores the colour unless every channel is approximately equal to the current one; whether it stored it.</summary>
    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        if (Approximately(currentValue.R, newValue.R) && Approximately(currentValue.G, newValue.G)
            && Approximately(currentValue.B, newValue.B) && Approximately(currentValue.A, newValue.A))
        {
            return false;
        }
        currentValue = newValue;
        return true;
    }

    /// <summary>Stores the value unless it equals the current one by the type's own equality; whether it stored it.</summary>
    public static bool SetStruct<T>(ref T currentValue, T newValue) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
        {
            return false;
        }
        currentValue = newValue;
        return true;
    }

    // Relative to the larger magnitude, with a floor of a few of the smallest positive floats.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
