using System.Globalization;
using Norvane.Engine;

namespace Norvane.Scripts.Module;

/// <summary>The awaiter of <see cref="MyStateMachine"/>: keeps the continuation it is handed and changes its own values as it does.</summary>
public record struct MyAwaiter
{
    private int num;
    private string? str;
    private Action? continuation;

    /// <summary>Makes an awaiter holding the values and no continuation.</summary>
    public MyAwaiter(int num, string str)
    {
        this.num = num;
        this.str = str;
    }

    internal readonly int Num => num;

    internal readonly string? Str => str;

    internal readonly Action? Continuation => continuation;

    /// <summary>Keeps the continuation, changing this awaiter's values to 233.</summary>
    public void UnsafeOnCompleted(Action continuation)
    {
        num = 233;
        str = "233";
        this.continuation = continuation;
        var held = continuation.Target is MyBuilder.HeapMachine copy ? copy.Awaiter.GetHashCode() : 0;
        EngineHost.Log.Write(string.Format(CultureInfo.InvariantCulture, "MyAwaiter {0}", held));
    }

    /// <summary>An overload that takes no part in the await.</summary>
    public void UnsafeOnCompleted(int value)
    {
    }

    /// <summary>Ends the await.</summary>
    public readonly void GetResult() => EngineHost.Log.Write("GetResult");
}
