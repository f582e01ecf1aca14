namespace Norvane.Content;

/// <summary>The wave shapes a sound recipe can use.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
