using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Input;

namespace Norvane.Scripts.Module;

/// <summary>A scene component that walks a hand-made awaiting state machine by keys: U steps it, C resumes its awaiter's continuation.</summary>
public sealed class TestStateMachine : Behaviour
{
    private MyStateMachine stateMachine;

    /// <remarks>When the component starts: a machine before its first step, with an empty awaiter.</remarks>
    protected override void Start() => stateMachine = new MyStateMachine(-1, new MyBuilder(), default);

    /// <remarks>Every frame, in the update phase.</remarks>
    protected override void Update()
    {
        var input = EngineHost.Input;
        if (input.WasKeyPressedThisFrame(Key.U))
        {
            stateMachine.MoveNext();
        }
        if (input.WasKeyPressedThisFrame(Key.C))
        {
            stateMachine.Awaiter.Continuation?.Invoke();
        }
    }
}
