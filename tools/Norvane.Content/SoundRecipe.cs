namespace Norvane.Content;

/// <summary>A clip to generate: its format, overall gain and length, and the sounds mixed into it.</summary>
/// <param name="Length">Seconds of the clip; null for the end of the last sound.</param>
public sealed record SoundRecipe(int SampleRate, int Channels, double Gain, double? Length, IReadOnlyList<SoundEvent> Sounds);
