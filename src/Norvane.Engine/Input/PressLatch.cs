namespace Norvane.Engine.Input;

/// <summary>Remembers which keys went down since the last poll, so a press released again before the poll still reads as down for that frame.</summary>
internal sealed class PressLatch
{
    private bool[] pending;
    private bool[] latched;

    public PressLatch(int count)
    {
        pending = new bool[count];
        latched = new bool[count];
    }

    /// <summary>How many keys or buttons the latch holds.</summary>
    public int Count => latched.Length;

    /// <summary>True when the key went down between the last two polls, whether or not it is still held.</summary>
    public bool this[int index] => latched[index];

    /// <summary>Notes that the key went down since the last poll.</summary>
    public void Mark(int index) => pending[index] = true;

    /// <summary>True when a press was noted since the last poll.</summary>
    public bool AnyNoted => Array.IndexOf(pending, true) >= 0;

    /// <summary>Makes the presses noted since the last poll the ones this frame sees.</summary>
    public void Poll()
    {
        (latched, pending) = (pending, latched);
        Array.Clear(pending);
    }

    public void Clear()
    {
        Array.Clear(pending);
        Array.Clear(latched);
    }
}
