using Xunit.Sdk;

namespace Norvane.Smoke;

/// <summary>A failed smoke step told with what the run kept; it keeps the stack of the step that failed.</summary>
public sealed class SmokeFailure : XunitException
{
    private readonly Exception failure;

    public SmokeFailure(string message, Exception failure)
        : base(message, failure)
    {
        this.failure = failure;
    }

    public override string? StackTrace => failure.StackTrace;
}
