using System.Runtime.CompilerServices;

namespace Norvane.Engine.Tasks;

/// <summary>Awaited to go on in the frame context: at its next pump, or at once when already on the frame thread and not yielding.</summary>
public readonly struct FrameContextAwaitable
{
    private readonly FrameSynchronizationContext context;
    private readonly bool alwaysPost;

    internal FrameContextAwaitable(FrameSynchronizationContext context, bool alwaysPost)
    {
        this.context = context;
        this.alwaysPost = alwaysPost;
    }

    public Awaiter GetAwaiter() => new(context, alwaysPost);

    /// <summary>The awaiter of <see cref="FrameContextAwaitable"/>.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameSynchronizationContext context;
        private readonly bool alwaysPost;

        internal Awaiter(FrameSynchronizationContext context, bool alwaysPost)
        {
            this.context = context;
            this.alwaysPost = alwaysPost;
        }

        public bool IsCompleted => !alwaysPost && context.IsFrameThread;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private void Schedule(Action continuation) => context.Post(static s => ((Action)s!)(), continuation);
    }
}
