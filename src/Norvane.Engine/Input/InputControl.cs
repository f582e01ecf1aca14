namespace Norvane.Engine.Input;

/// <summary>One readable control of a device (a key, a button, a stick, a stick's half axis), found by its binding path.</summary>
internal sealed class InputControl
{
    private readonly Func<InputSnapshot, InputValue> read;
    private readonly bool watchesAllKeys;

    public InputControl(string path, Func<InputSnapshot, InputValue> read, bool watchesAllKeys = false)
    {
        Path = path;
        this.read = read;
        this.watchesAllKeys = watchesAllKeys;
    }

    public string Path { get; }

    public InputValue Read(InputSnapshot snapshot) => read(snapshot);

    // The any-key control changes whenever one key does, even while another keeps it actuated.
    public bool HasChanged(InputSnapshot previous, InputSnapshot current) =>
        watchesAllKeys ? current.KeysDiffer(previous) : read(previous) != read(current);
}
