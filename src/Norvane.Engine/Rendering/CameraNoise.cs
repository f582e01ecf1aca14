using System.Numerics;

namespace Norvane.Engine.Rendering;

/// <summary>A continuous shake of the virtual camera: smooth noise scaled by an amplitude and a frequency gain.</summary>
public sealed class CameraNoise : Core.Behaviour
{
    private const float BaseAmplitude = 0.1f;
    private const float BaseFrequency = 1.5f;

    public float AmplitudeGain { get; set; } = 1f;

    public float FrequencyGain { get; set; } = 1f;

    /// <summary>The offset at a moment of noise time; zero while disabled or with no amplitude.</summary>
    public Vector3 Offset(float time)
    {
        if (!IsActiveAndEnabled || AmplitudeGain == 0f)
        {
            return Vector3.Zero;
        }
        var t = time * BaseFrequency * FrequencyGain;
        return new Vector3(SmoothNoise(t, 17), SmoothNoise(t, 71), 0f) * (BaseAmplitude * AmplitudeGain);
    }

    // Gradient noise in one dimension: random slopes at whole numbers, blended with a quintic curve.
    internal static float SmoothNoise(float x, int seed)
    {
        var cell = (int)MathF.Floor(x);
        var f = x - cell;
        var a = Gradient(cell, seed) * f;
        var b = Gradient(cell + 1, seed) * (f - 1f);
        var u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return (a + (b - a) * u) * 2f;
    }

    private static float Gradient(int cell, int seed)
    {
        var h = (uint)(cell * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
