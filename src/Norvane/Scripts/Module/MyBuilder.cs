using System.Globalization;
using Norvane.Engine;

namespace Norvane.Scripts.Module;

/// <summary>The builder of <see cref="MyStateMachine"/>: hooks the machine's next step to its awaiter.</summary>
public sealed class MyBuilder
{
    /// <summary>Hands the awaiter a continuation that steps a heap copy of the machine as it is now.</summary>
    public void AwaitUnsafeOnCompleted(ref MyAwaiter awaiter, ref MyStateMachine machine)
    {
        var copy = new HeapMachine(machine);
        awaiter.UnsafeOnCompleted(copy.MoveNext);
        EngineHost.Log.Write(string.Format(CultureInfo.InvariantCulture, "MB {0}", awaiter.GetHashCode()));
    }

    /// <summary>The boxed machine a continuation steps; stepping it changes the box, not the machine it was copied from.</summary>
    internal sealed class HeapMachine
    {
        private MyStateMachine machine;

        public HeapMachine(MyStateMachine machine) => this.machine = machine;

        public MyAwaiter Awaiter => machine.Awaiter;

        public void MoveNext() => machine.MoveNext();
    }
}
