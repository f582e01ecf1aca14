/*
 * Serves both WaitUntil and WaitWhile by calling the delegate afresh at each due check.
 */
using Norvane.Engine.Time;

namespace Norvane.Engine.Tasks;

/// <summary>Waits until a condition reads the wanted value.</summary>
internal sealed class ConditionWait : FrameWait
{
    private readonly Func<bool> condition;
    /// <summary>
    /// False makes the wait last while the condition holds.
    /// </summary>
    private readonly bool wanted;

    public ConditionWait(Func<bool> condition, bool wanted)
    {
        this.condition = condition;
        this.wanted = wanted;
    }

    protected override bool IsDue(FrameClock clock) => condition() == wanted;
}
