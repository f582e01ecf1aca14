using System.Globalization;
using Norvane.Engine;

namespace Norvane.Scripts.Module;

/// <summary>A state machine written out by hand the way the compiler writes one for an await.</summary>
public record struct MyStateMachine
{
    private int state;
    private MyBuilder builder;
    private MyAwaiter awaiter;

    /// <summary>Makes a machine in the given state.</summary>
    public MyStateMachine(int state, MyBuilder builder, MyAwaiter awaiter)
    {
        this.state = state;
        this.builder = builder;
        this.awaiter = awaiter;
    }

    internal readonly MyAwaiter Awaiter => awaiter;

    /// <summary>One step: the first starts the await, the second takes its result, later ones do nothing; each logs the awaiter's values.</summary>
    public void MoveNext()
    {
        switch (state)
        {
            case -1:
                state = 0;
                awaiter = new MyAwaiter(123, "123");
                builder.AwaitUnsafeOnCompleted(ref awaiter, ref this);
                break;
            case 0:
                state = 1;
                awaiter.GetResult();
                break;
        }
        EngineHost.Log.Write(string.Format(CultureInfo.InvariantCulture, "num:{0} | str:{1}", awaiter.Num, awaiter.Str));
    }
}
