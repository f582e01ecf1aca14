using System.Globalization;
using System.Text.Json;

namespace Norvane.Content;

/// <summary>
/// Reads a sound recipe: {"sampleRate", "channels", "gain", "length", "sounds": [...], "melodies": [...]}.
/// A sound is a tone, chord or noise burst at a time; a melody is a line of notes in beats at a tempo, turned into sounds.
/// Every fault is told with its field.
/// </summary>
public sealed class SoundRecipeReader
{
    /// <summary>The longest clip, and the latest time, a recipe may give.</summary>
    public const double MaxSeconds = 120d;

    private static readonly Dictionary<string, Waveform> Waves = new(StringComparer.Ordinal)
    {
        ["sine"] = Waveform.Sine,
        ["square"] = Waveform.Square,
        ["triangle"] = Waveform.Triangle,
        ["saw"] = Waveform.Saw,
        ["noise"] = Waveform.Noise,
    };

    private static readonly string[] TopMembers = ["sampleRate", "channels", "gain", "length", "sounds", "melodies"];
    private static readonly string[] SoundMembers = ["wave", "at", "duration", "notes", "attack", "release", "decay", "gain", "pan", "seed"];
    private static readonly string[] MelodyMembers = ["wave", "at", "tempo", "notes", "attack", "release", "decay", "gain", "pan"];

    private readonly SourceFile file;
    private readonly ICollection<ContentError> errors;
    private int faults;

    private SoundRecipeReader(SourceFile file, ICollection<ContentError> errors)
    {
        this.file = file;
        this.errors = errors;
    }

    /// <summary>The recipe, or null with its faults added to the errors.</summary>
    public static SoundRecipe? Read(SourceFile file, JsonElement root, ICollection<ContentError> errors) =>
        new SoundRecipeReader(file, errors).ReadRecipe(root);

    private SoundRecipe? ReadRecipe(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fault("$", "a sound recipe is an object");
            return null;
        }
        Members(root, "", TopMembers);
        var rate = (int)Number(root, "sampleRate", "sampleRate", 44100, 8000, 96000, whole: true);
        var channels = (int)Number(root, "channels", "channels", 1, 1, 2, whole: true);
        var gain = Number(root, "gain", "gain", 1, 0, 1);
        double? length = root.TryGetProperty("length", out _) ? Number(root, "length", "length", 0, double.Epsilon, MaxSeconds) : null;
        var sounds = new List<SoundEvent>();
        foreach (var (item, field) in Items(root, "sounds"))
        {
            if (ReadSound(item, field) is { } sound)
            {
                sounds.Add(sound);
            }
        }
        foreach (var (item, field) in Items(root, "melodies"))
        {
            ReadMelody(item, field, sounds);
        }
        if (sounds.Count == 0 && length is null && faults == 0)
        {
            Fault("sounds", "a recipe needs sounds, a melody or a length");
        }
        var end = length ?? sounds.Select(s => s.Start + s.Duration).DefaultIfEmpty(0).Max();
        if (faults == 0 && end > MaxSeconds)
        {
            Fault("length", $"the clip would last {Show(end)} s; the longest is {Show(MaxSeconds)} s");
        }
        return faults > 0 ? null : new SoundRecipe(rate, channels, gain, length, sounds);
    }

    private SoundEvent? ReadSound(JsonElement item, string field)
    {
        if (!Object(item, field, SoundMembers))
        {
            return null;
        }
        var wave = Wave(item, field);
        var at = Number(item, "at", $"{field}.at", 0, 0, MaxSeconds);
        var duration = Number(item, "duration", $"{field}.duration", double.NaN, double.Epsilon, MaxSeconds);
        var frequencies = new List<double>();
        if (item.TryGetProperty("notes", out var notes))
        {
            if (wave == Waveform.Noise)
            {
                Fault($"{field}.notes", "noise has no notes");
            }
            else if (notes.ValueKind != JsonValueKind.Array || notes.GetArrayLength() == 0)
            {
                Fault($"{field}.notes", "notes are a non-empty array of note names or frequencies in Hz");
            }
            else
            {
                var i = 0;
                foreach (var note in notes.EnumerateArray())
                {
                    if (Pitch(note, $"{field}.notes[{i++}]") is { } frequency)
                    {
                        frequencies.Add(frequency);
                    }
                }
            }
        }
        else if (wave is not (null or Waveform.Noise))
        {
            Fault($"{field}.notes", "a tone needs notes");
        }
        var shape = Shape(item, field);
        return wave is { } w && !double.IsNaN(duration) ? Event(w, at, duration, frequencies, shape) : null;
    }

    private void ReadMelody(JsonElement item, string field, List<SoundEvent> sounds)
    {
        if (!Object(item, field, MelodyMembers))
        {
            return;
        }
        var wave = Wave(item, field);
        if (wave == Waveform.Noise)
        {
            Fault($"{field}.wave", "a melody is played on a tone wave");
        }
        var at = Number(item, "at", $"{field}.at", 0, 0, MaxSeconds);
        var tempo = Number(item, "tempo", $"{field}.tempo", double.NaN, 20, 400);
        var shape = Shape(item, field);
        if (!item.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.String)
        {
            Fault($"{field}.notes", "a melody's notes are a text such as \"C4/1 E4+G4/0.5 -/1\"");
            return;
        }
        var beat = 60d / tempo;
        var time = at;
        var index = 0;
        foreach (var token in notes.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var noteField = $"{field}.notes[{index++}]";
            var slash = token.IndexOf('/');
            var pitch = slash < 0 ? token : token[..slash];
            var beats = 1d;
            if (slash >= 0 && (!double.TryParse(token[(slash + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out beats) || !(beats > 0)))
            {
                Fault(noteField, $"'{token}': the beats after '/' are a number above 0");
                continue;
            }
            var duration = beats * beat;
            if (pitch != "-")
            {
                var frequencies = new List<double>();
                foreach (var name in pitch.Split('+'))
                {
                    if (NoteNames.Frequency(name) is { } frequency)
                    {
                        frequencies.Add(frequency);
                    }
                    else
                    {
                        Fault(noteField, $"'{name}' is not a note name such as A4, C#5 or Eb3 (or '-' for a rest)");
                    }
                }
                if (wave is { } w && !double.IsNaN(duration) && frequencies.Count > 0)
                {
                    sounds.Add(Event(w, time, duration, frequencies, shape));
                }
            }
            time += duration;
        }
        if (index == 0)
        {
            Fault($"{field}.notes", "a melody needs at least one note");
        }
    }

    private (double Attack, double Release, int Decay, double Gain, double Pan, uint Seed) Shape(JsonElement item, string field) => (
        Number(item, "attack", $"{field}.attack", 0.005, 0, MaxSeconds),
        Number(item, "release", $"{field}.release", 0.02, 0, MaxSeconds),
        (int)Number(item, "decay", $"{field}.decay", 0, 0, 8, whole: true),
        Number(item, "gain", $"{field}.gain", 1, 0, 1),
        Number(item, "pan", $"{field}.pan", 0, -1, 1),
        (uint)Number(item, "seed", $"{field}.seed", 1, 1, uint.MaxValue, whole: true));

    // Attack and release longer than a short note are shortened in proportion, so every note still starts and ends softly.
    private static SoundEvent Event(Waveform wave, double at, double duration, List<double> frequencies,
        (double Attack, double Release, int Decay, double Gain, double Pan, uint Seed) shape)
    {
        var edges = shape.Attack + shape.Release;
        var fit = edges > duration ? duration / edges : 1d;
        return new SoundEvent(wave, at, duration, frequencies, shape.Attack * fit, shape.Release * fit, shape.Decay, shape.Gain, shape.Pan, shape.Seed);
    }

    private Waveform? Wave(JsonElement item, string field)
    {
        if (item.TryGetProperty("wave", out var value) && value.ValueKind == JsonValueKind.String && Waves.TryGetValue(value.GetString()!, out var wave))
        {
            return wave;
        }
        Fault($"{field}.wave", "the wave is one of sine, square, triangle, saw, noise");
        return null;
    }

    private double? Pitch(JsonElement note, string field)
    {
        if (note.ValueKind == JsonValueKind.String && NoteNames.Frequency(note.GetString()!) is { } named)
        {
            return named;
        }
        if (note.ValueKind == JsonValueKind.Number && note.GetDouble() is >= 20 and <= 20000 and var hertz)
        {
            return hertz;
        }
        Fault(field, "a note is a name such as A4, C#5 or Eb3, or a frequency from 20 to 20000 Hz");
        return null;
    }

    /// <summary>An optional number within bounds; a missing member gives the default, and a NaN default makes it required.</summary>
    private double Number(JsonElement item, string name, string field, double fallback, double min, double max, bool whole = false)
    {
        if (!item.TryGetProperty(name, out var value))
        {
            if (double.IsNaN(fallback))
            {
                Fault(field, "required");
            }
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max
            && (!whole || number == Math.Floor(number)))
        {
            return number;
        }
        var kind = whole ? "a whole number" : "a number";
        var range = min == double.Epsilon ? $"above 0 up to {Show(max)}" : $"from {Show(min)} to {Show(max)}";
        Fault(field, $"{kind} {range} is required");
        return double.IsNaN(fallback) ? double.NaN : fallback;
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private IEnumerable<(JsonElement Item, string Field)> Items(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list))
        {
            yield break;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Fault(name, $"{name} are an array");
            yield break;
        }
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            yield return (item, $"{name}[{i++}]");
        }
    }

    private bool Object(JsonElement item, string field, string[] known)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Fault(field, "an object is required");
            return false;
        }
        Members(item, field + ".", known);
        return true;
    }

    private void Members(JsonElement item, string prefix, string[] known)
    {
        foreach (var member in item.EnumerateObject())
        {
            if (!known.Contains(member.Name))
            {
                Fault(prefix + member.Name, $"unknown member; expected {string.Join(", ", known)}");
            }
        }
    }

    private void Fault(string field, string message)
    {
        faults++;
        errors.Add(new ContentError(file.FullPath, field, message));
    }
}
