namespace Norvane.Engine.Rendering;

/// <summary>One camera shake: an attack, a hold and a decay around a shake frequency.</summary>
public sealed record ImpulseDefinition(float Attack = 0.05f, float Sustain = 0.1f, float Decay = 0.35f, float Frequency = 12f)
{
    /// <summary>The envelope's whole length in seconds.</summary>
    public float TotalDuration => Attack + Sustain + Decay;

    /// <summary>The envelope's weight from 0 to 1 at a time since the impulse began; 0 outside it.</summary>
    public float Envelope(float t)
    {
        if (t < 0f || t >= TotalDuration)
        {
            return 0f;
        }
        if (t < Attack)
        {
            return t / Attack;
        }
        if (t < Attack + Sustain)
        {
            return 1f;
        }
        return Decay <= 0f ? 0f : 1f - (t - Attack - Sustain) / Decay;
    }
}
