namespace Norvane.Content;

/// <summary>Note names such as "A4", "C#5" or "Eb3" as frequencies in equal temperament, with A4 at 440 Hz.</summary>
public static class NoteNames
{
    // 2^(k/12), written out so that pitches never depend on the runtime's power function.
    private static readonly double[] Semitones =
    [
        1.0, 1.0594630943592953, 1.122462048309373, 1.189207115002721, 1.2599210498948732, 1.3348398541700344,
        1.4142135623730951, 1.4983070768766815, 1.5874010519681994, 1.681792830507429, 1.7817974362806785, 1.8877486253633868,
    ];

    private static readonly int[] Letters = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>The frequency of a note name (letter, optional '#' or 'b', octave 0 to 8); null when it is not one.</summary>
    public static double? Frequency(string name)
    {
        if (name.Length < 2 || name[0] is < 'A' or > 'G')
        {
            return null;
        }
        var semitone = Letters[name[0] - 'A'];
        var at = 1;
        if (name[at] is '#' or 'b')
        {
            semitone += name[at] == '#' ? 1 : -1;
            at++;
        }
        if (at != name.Length - 1 || name[at] is < '0' or > '8')
        {
            return null;
        }
        var fromA4 = 12 * (name[at] - '0' + 1) + semitone - 69;
        var octaves = (int)Math.Floor(fromA4 / 12d);
        return Math.ScaleB(440d * Semitones[fromA4 - 12 * octaves], octaves);
    }
}
