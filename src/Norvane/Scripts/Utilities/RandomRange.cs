namespace Norvane.Scripts.Utilities;

/// <summary>Uniform draws of the scene scripts: floats with both ends included, integers without the upper end.</summary>
public static class RandomRange
{
    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Float(float min, float max) => min + (float)(Random.Shared.Next(int.MaxValue) / (double)(int.MaxValue - 1)) * (max - min);

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Int(int min, int max) => Random.Shared.Next(min, max);
}
