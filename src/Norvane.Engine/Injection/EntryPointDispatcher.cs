namespace Norvane.Engine.Injection;

/// <summary>Drives a scope's entry points: initialise at build, start at the next frame, tick every frame, in registration order.</summary>
internal sealed class EntryPointDispatcher
{
    private readonly List<object> keys = new();

    public void Add(object key) => keys.Add(key);

    /// <remarks>Build callback of the scope, at the place of its first entry point.</remarks>
    public void Dispatch(ScopedObjectResolver resolver)
    {
        // Every entry point is created before any is initialised; one that can't be created is reported and skipped.
        var entryPoints = new List<object>(keys.Count);
        foreach (var key in keys)
        {
            try
            {
                entryPoints.Add(resolver.ResolveKeyed(key));
            }
            catch (Exception e)
            {
                resolver.ReportEntryPointException(e);
            }
        }
        foreach (var entryPoint in entryPoints)
        {
            if (entryPoint is IInitializable initializable
                && Guard(resolver, initializable.Initialize))
            {
                EngineHost.Log.Write($"Entry point initialised: {entryPoint.GetType().Name}");
            }
        }

        var loop = EngineHost.Loop;
        var startables = entryPoints.OfType<IStartable>().ToArray();
        var asyncStartables = entryPoints.OfType<IAsyncStartable>().ToArray();
        if (startables.Length > 0 || asyncStartables.Length > 0)
        {
            var cancellation = new CancellationTokenSource();
            resolver.OnDispose(cancellation.Cancel);
            loop.RunAtNextInitialization(() => Start(resolver, startables, asyncStartables, cancellation.Token));
        }

        // The tick delegates are made once: a method group turned into a delegate each frame would allocate each frame.
        var tickables = entryPoints.OfType<ITickable>().Select(t => (Action)t.Tick).ToArray();
        if (tickables.Length > 0)
        {
            void Tick()
            {
                foreach (var tick in tickables)
                {
                    // A tick may end its own scope; the rest of the scope stops with it.
                    if (resolver.IsDisposed)
                    {
                        return;
                    }
                    Guard(resolver, tick);
                }
            }
            loop.Add(FramePhase.Update, Tick);
            resolver.OnDispose(() => loop.Remove(FramePhase.Update, Tick));
        }

        var fixedTickables = entryPoints.OfType<IFixedTickable>().Select(t => (Action)t.FixedTick).ToArray();
        if (fixedTickables.Length > 0)
        {
            void FixedTick()
            {
                foreach (var tick in fixedTickables)
                {
                    if (resolver.IsDisposed)
                    {
                        return;
                    }
                    Guard(resolver, tick);
                }
            }
            loop.Add(FramePhase.FixedUpdate, FixedTick);
            resolver.OnDispose(() => loop.Remove(FramePhase.FixedUpdate, FixedTick));
        }
    }

    private static void Start(ScopedObjectResolver resolver, IStartable[] startables, IAsyncStartable[] asyncStartables, CancellationToken cancellation)
    {
        foreach (var startable in startables)
        {
            if (resolver.IsDisposed)
            {
                return;
            }
            Guard(resolver, startable.Start);
        }
        foreach (var asyncStartable in asyncStartables)
        {
            if (resolver.IsDisposed)
            {
                return;
            }
            _ = StartAsync(resolver, asyncStartable, cancellation);
        }
    }

    private static async Task StartAsync(ScopedObjectResolver resolver, IAsyncStartable asyncStartable, CancellationToken cancellation)
    {
        try
        {
            await asyncStartable.StartAsync(cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The scope ended while the start was still running.
        }
        catch (Exception e)
        {
            resolver.ReportEntryPointException(e);
        }
    }

    // True when the step ran through; a failure goes to the scope's handler.
    private static bool Guard(ScopedObjectResolver resolver, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            resolver.ReportEntryPointException(e);
            return false;
        }
    }
}
