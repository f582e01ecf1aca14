/*
 * Checks the dependency container: how services are registered and resolved, how objects are built
 * and injected, and how entry points run with the engine's frames. Most tests fill a
 * ContainerBuilder, build a scope and inspect what it resolves. For lifecycle tests, small
 * recorder classes write to a shared journal: initialisation happens during Build, starts and
 * ticks need an engine step, and disposal follows the scope. The journal's lines therefore give
 * the exact order of events.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;

namespace Norvane.Tests.Engine;

public sealed class InjectionTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so the journal starts
    /// empty every time.
    /// </summary>
    private readonly Journal journal = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Internal rather than private because the scope tests import it, along with First, through a
    /// static using.
    /// </summary>
    internal sealed class Journal
    {
        public List<string> Lines { get; } = new();

        public void Add(string line) => Lines.Add(line);

        /// <summary>
        /// Copies the lines before clearing them, so the returned array stays intact and the next
        /// check sees only what happened since.
        /// </summary>
        public string[] Take()
        {
            var lines = Lines.ToArray();
            Lines.Clear();
            return lines;
        }
    }

    /// <summary>
    /// Implements the whole synchronous lifecycle, so one registration shows each phase as a line
    /// such as "first.init" or "first.tick".
    /// </summary>
    internal abstract class Recorder : IInitializable, IStartable, ITickable, IDisposable
    {
        private readonly Journal journal;
        private readonly string name;

        protected Recorder(Journal journal, string name)
        {
            this.journal = journal;
            this.name = name;
        }

        public void Initialize() => journal.Add($"{name}.init");

        public void Start() => journal.Add($"{name}.start");

        public void Tick() => journal.Add($"{name}.tick");

        public void Dispose() => journal.Add($"{name}.dispose");
    }

    /// <summary>
    /// First and Second differ only in type and name, which lets a test register two entry points
    /// and tell their lines apart.
    /// </summary>
    internal sealed class First(Journal journal) : Recorder(journal, "first");

    internal sealed class Second(Journal journal) : Recorder(journal, "second");

    /// <summary>
    /// Throws in both phases, so a test can see whether a failed initialisation also prevents the
    /// start.
    /// </summary>
    private sealed class Failing : IInitializable, IStartable
    {
        public void Initialize() => throw new InvalidOperationException("init failed");

        public void Start() => throw new InvalidOperationException("start failed");
    }

    /// <summary>
    /// Marks where ordinary behaviour updates fall in a frame. The journal is assigned after the
    /// component is added, hence the null check.
    /// </summary>
    private sealed class UpdateProbe : Behaviour
    {
        public Journal? Journal { get; set; }

        protected override void Update() => Journal?.Add("behaviour.update");
    }

    internal interface IService
    {
    }

    internal sealed class Service : IService
    {
    }

    private interface IOther
    {
    }

    /// <summary>
    /// Has a service interface and IDisposable, to show which of them AsImplementedInterfaces
    /// exposes.
    /// </summary>
    private sealed class Multi : IOther, IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class Plain
    {
    }

    private interface IDebugLog
    {
    }

    private sealed class DebugLog : IDebugLog, IInitializable
    {
        public void Initialize()
        {
        }
    }

    /// <summary>
    /// Remembers its disposal, which tells services the container owns from instances it was merely
    /// given.
    /// </summary>
    private sealed class Owned : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private sealed class PerScope
    {
    }

    /// <summary>
    /// Records which scope did the injecting, and so which scope owns the instance.
    /// </summary>
    private sealed class ResolverHolder
    {
        [Inject]
        public IObjectResolver? Resolver { get; set; }
    }

    private class InjectedBase
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so injection
        /// has to walk up the hierarchy to fill this one.
        /// </summary>
        [Inject]
        private Journal? baseJournal = null;

        public Journal? BaseJournal => baseJournal;
    }

    /// <summary>
    /// Together with its base it covers a field, a property with a private setter and a private
    /// method.
    /// </summary>
    private sealed class Injected : InjectedBase
    {
        [Inject]
        public IService? Service { get; private set; }

        public (Journal, IService)? MethodArguments { get; private set; }

        [Inject]
        private void Construct(Journal journal, IService service) => MethodArguments = (journal, service);
    }

    /// <summary>
    /// Reads the service in an initialiser, so null here would mean the dependency arrived before
    /// its marked members were filled.
    /// </summary>
    private sealed class Dependent(Injected injected)
    {
        // What the dependency held when it was handed over, not what it got later.
        public IService? ServiceAtConstruction { get; } = injected.Service;
    }

    /// <summary>
    /// The marked constructor is the narrower one, so "marked" can win only if the attribute
    /// outranks the parameter count.
    /// </summary>
    private sealed class MarkedConstructor
    {
        public MarkedConstructor(Journal journal, IService service) => Via = "widest";

        [Inject]
        public MarkedConstructor(IService service) => Via = "marked";

        public string Via { get; }
    }

    private sealed class WidestConstructor
    {
        public WidestConstructor() => Via = "empty";

        public WidestConstructor(Journal journal, IService service) => Via = "widest";

        public string Via { get; }
    }

    private sealed class OptionalService(Journal journal, IService? service = null)
    {
        public Journal Journal { get; } = journal;

        public IService? Service { get; } = service;
    }

    /// <summary>
    /// Both constructors take one parameter and neither is marked, so there is no widest one to
    /// choose.
    /// </summary>
    private sealed class AmbiguousConstructors
    {
        public AmbiguousConstructors(Journal journal)
        {
        }

        public AmbiguousConstructors(IService service)
        {
        }
    }

    private sealed class NeedyComponent : Behaviour
    {
        [Inject]
        public IService? Service { get; set; }
    }

    /// <summary>
    /// The tests never complete the gate, so the start stays pending until its token is cancelled.
    /// The token is null until StartAsync has been called.
    /// </summary>
    private sealed class AsyncGate : IAsyncStartable
    {
        public TaskCompletionSource Gate { get; } = new();

        public CancellationToken? Token { get; private set; }

        public async Task StartAsync(CancellationToken cancellation)
        {
            Token = cancellation;
            await Gate.Task.WaitAsync(cancellation);
        }
    }

    /// <summary>
    /// Returns a task that has already failed instead of throwing, so the error is visible only to
    /// a caller that observes the task.
    /// </summary>
    private sealed class AsyncFailing : IAsyncStartable
    {
        public Task StartAsync(CancellationToken cancellation) => Task.FromException(new InvalidOperationException("async start failed"));
    }

    [Fact]
    public void EntryPointsInitialiseAtBuildStartNextFrameTickAndDisposeWithScope()
    {
        var errors = new List<Exception>();
        new GameObject("probe").AddComponent<UpdateProbe>().Journal = journal;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.RegisterEntryPointExceptionHandler(errors.Add);
        builder.RegisterEntryPoint<First>();
        // Registered between the two recorders, so the lines from Second show that a failure does
        // not stop the entry points after it.
        builder.RegisterEntryPoint<Failing>();
        builder.RegisterEntryPoint<Second>();
        var scope = builder.Build();

        Assert.Equal(new[] { "first.init", "second.init" }, journal.Take());
        Assert.Equal("init failed", Assert.Single(errors).Message);

        engine.Step();
        // Starts run in the initialisation phase, before the ticks and behaviour updates of the same frame.
        Assert.Equal(new[] { "first.start", "second.start", "first.tick", "second.tick", "behaviour.update" }, journal.Take());
        // The list still holds the earlier error. The second one shows that an entry point is
        // started even if its initialisation threw.
        Assert.Equal(new[] { "init failed", "start failed" }, errors.Select(e => e.Message));

        // Two more frames bring ticks but no further starts, so a start runs once.
        engine.Step(2);
        Assert.Equal(new[] { "first.tick", "second.tick", "behaviour.update", "first.tick", "second.tick", "behaviour.update" }, journal.Take());

        scope.Dispose();
        // The lines are sorted before comparing, so this check does not fix the order of disposal.
        Assert.Equal(new[] { "first.dispose", "second.dispose" }, journal.Take().Order());
        engine.Step();
        Assert.Equal(new[] { "behaviour.update" }, journal.Take());
    }

    [Fact]
    public void EntryPointFailuresGoToTheEngineLogWithoutAHandler()
    {
        var logged = new List<(string Text, LogLevel Level)>();
        EngineHost.Log.MessageReceived += (text, _, level) => logged.Add((text, level));
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.RegisterEntryPoint<Failing>();
        builder.RegisterEntryPoint<First>();
        using var scope = builder.Build();

        Assert.Equal(new[] { "first.init" }, journal.Lines);
        // Without a handler the exception is logged and the build goes on. The success message
        // appears for First only, as Failing never finished initialising.
        Assert.Equal(
            new[] { ("InvalidOperationException: init failed", LogLevel.Exception), ("Entry point initialised: First", LogLevel.Log) },
            logged);
    }

    [Fact]
    public void ScopeDisposedBeforeTheNextFrameNeverStartsOrTicks()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.RegisterEntryPoint<First>();
        // Initialisation has already run inside Build, while the start is still waiting for a
        // frame; disposing the scope has to drop that pending start.
        builder.Build().Dispose();
        engine.Step(2);
        Assert.Equal(new[] { "first.init", "first.dispose" }, journal.Lines);
    }

    [Fact]
    public void AsyncStartsRunNextFrameReportFailuresAndAreCancelledWithTheScope()
    {
        var errors = new List<Exception>();
        var builder = new ContainerBuilder();
        builder.RegisterEntryPointExceptionHandler(errors.Add);
        // AsSelf makes the concrete type resolvable, so the test can get hold of the very instance
        // that the engine starts.
        builder.RegisterEntryPoint<AsyncGate>().AsSelf();
        builder.RegisterEntryPoint<AsyncFailing>();
        var scope = builder.Build();
        var gate = scope.Resolve<AsyncGate>();
        // Still null after the build: asynchronous starts wait for the next frame just as the
        // synchronous ones do.
        Assert.Null(gate.Token);

        engine.Step();
        Assert.False(gate.Token!.Value.IsCancellationRequested);
        Assert.Equal("async start failed", Assert.Single(errors).Message);

        scope.Dispose();
        Assert.True(gate.Token.Value.IsCancellationRequested);
        // The count stays at one, because a start that ends through cancellation is not reported
        // as a failure.
        Assert.Single(errors);
    }

    [Fact]
    public void BuildCallbacksRunInOrderAroundTheDispatcherPlacedAtTheFirstEntryPoint()
    {
        IObjectResolver? seen = null;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.RegisterBuildCallback(resolver =>
        {
            seen = resolver;
            journal.Add("before");
        });
        builder.RegisterEntryPoint<First>();
        builder.RegisterBuildCallback(_ => journal.Add("after"));
        // Registered after the "after" callback, yet initialised before it: all entry points run
        // from the position of the first one.
        builder.RegisterEntryPoint<Second>();
        using var scope = builder.Build();

        Assert.Equal(new[] { "before", "first.init", "second.init", "after" }, journal.Lines);
        // Callbacks receive the scope itself, and resolving IObjectResolver gives that same
        // object.
        Assert.Same(scope, seen);
        Assert.Same(scope, scope.Resolve<IObjectResolver>());
    }

    [Fact]
    public void ADeferredInstanceIsTakenAtItsFirstResolveOnceAndNeverDisposed()
    {
        var owned = new Owned();
        var calls = 0;
        var builder = new ContainerBuilder();
        builder.RegisterDeferredInstance(() =>
        {
            calls++;
            return owned;
        });
        builder.Register<Service>(Lifetime.Singleton).As<IService>();
        var scope = builder.Build();
        // Building alone does not call the factory; it waits for the first resolve, and the result
        // is then kept.
        Assert.Equal(0, calls);

        Assert.Same(owned, scope.Resolve<Owned>());
        Assert.Same(owned, scope.Resolve<Owned>());
        Assert.Equal(1, calls);
        scope.Dispose();
        // The instance came from outside, so the scope leaves its disposal to whoever made it. An
        // Owned that the container creates itself is disposed, as the child scope test shows.
        Assert.False(owned.Disposed);
    }

    [Fact]
    public void RegistrationsAreReachableOnlyAsTheTypesTheyName()
    {
        var builder = new ContainerBuilder();
        // Naming a type with As replaces the default, so Service is reachable as IService but no
        // longer as itself.
        builder.Register<Service>(Lifetime.Singleton).As<IService>();
        builder.Register<Plain>(Lifetime.Transient);
        // AsSelf adds the concrete type back beside the interfaces, and both lead to one
        // singleton.
        builder.Register<Multi>(Lifetime.Singleton).AsImplementedInterfaces().AsSelf();
        // An entry point keeps its lifecycle interfaces when As adds another, so IInitializable
        // and IDebugLog give the same object.
        builder.RegisterEntryPoint<DebugLog>().As<IDebugLog>();
        builder.RegisterInstance<object>(journal).As<Journal>();
        using var scope = builder.Build();

        Assert.IsType<Service>(scope.Resolve<IService>());
        Assert.False(scope.TryResolve<Service>(out _));
        Assert.NotSame(scope.Resolve<Plain>(), scope.Resolve<Plain>());
        Assert.Same(scope.Resolve<Multi>(), scope.Resolve<IOther>());
        // Multi implements IDisposable, but AsImplementedInterfaces leaves it out, so disposal is
        // not offered as a service.
        Assert.False(scope.TryResolve<IDisposable>(out _));
        Assert.Same(scope.Resolve<IDebugLog>(), scope.Resolve<IInitializable>());
        Assert.False(scope.TryResolve<DebugLog>(out _));
        Assert.Same(journal, scope.Resolve(typeof(Journal)));
        Assert.False(scope.TryResolve<object>(out _));
        // Plain does not implement IService, and the mismatch is rejected during registration,
        // before any build.
        Assert.Throws<ArgumentException>(() => new ContainerBuilder().Register<Plain>(Lifetime.Singleton).As<IService>());
    }

    [Fact]
    public void ConstructorIsTheMarkedOneElseTheWidest()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.Register<Service>(Lifetime.Singleton).As<IService>();
        builder.Register<MarkedConstructor>(Lifetime.Transient);
        builder.Register<WidestConstructor>(Lifetime.Transient);
        using var scope = builder.Build();

        Assert.Equal("marked", scope.Resolve<MarkedConstructor>().Via);
        Assert.Equal("widest", scope.Resolve<WidestConstructor>().Via);
        // The tie is reported by Register itself, so an unusable type fails early rather than at
        // its first resolve.
        var error = Assert.Throws<ArgumentException>(() => new ContainerBuilder().Register<AmbiguousConstructors>(Lifetime.Transient));
        Assert.Contains("mark one with [Inject]", error.Message);
    }

    [Fact]
    public void AParameterWithoutAServiceTakesItsDefaultElseTheResolveFails()
    {
        // Only the journal is registered, so the optional service falls back to its default of
        // null.
        var without = new ContainerBuilder();
        without.RegisterInstance(journal);
        without.Register<OptionalService>(Lifetime.Transient);
        using (var scope = without.Build())
        {
            Assert.Same(journal, scope.Resolve<OptionalService>().Journal);
            Assert.Null(scope.Resolve<OptionalService>().Service);
        }

        var with = new ContainerBuilder();
        with.RegisterInstance(journal);
        with.Register<Service>(Lifetime.Singleton).As<IService>();
        with.Register<OptionalService>(Lifetime.Transient);
        using (var scope = with.Build())
        {
            // A registered service wins over the parameter's default.
            Assert.Same(scope.Resolve<IService>(), scope.Resolve<OptionalService>().Service);
        }

        // Nothing supplies the journal, and that parameter has no default, so the resolve has to
        // fail.
        var missing = new ContainerBuilder();
        missing.Register<OptionalService>(Lifetime.Transient);
        using (var scope = missing.Build())
        {
            var error = Assert.ThrowsAny<Exception>(() => scope.Resolve<OptionalService>());
            // Searches the full exception text, inner exceptions included, so the missing type may
            // be named at any level.
            Assert.Contains(nameof(Journal), error.ToString());
        }
    }

    [Fact]
    public void MarkedMembersAreInjectedIntoCreatedAndForeignObjects()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.Register<Service>(Lifetime.Singleton).As<IService>();
        builder.Register<Injected>(Lifetime.Transient);
        builder.Register<Dependent>(Lifetime.Transient);
        using var scope = builder.Build();
        var service = scope.Resolve<IService>();

        var created = scope.Resolve<Injected>();
        Assert.Same(journal, created.BaseJournal);
        Assert.Same(service, created.Service);
        Assert.Equal((journal, service), created.MethodArguments);
        // Members are injected before an object is passed on, so the dependent's constructor
        // already sees the service.
        Assert.Same(service, scope.Resolve<Dependent>().ServiceAtConstruction);

        // Created with new, outside the container; Inject fills its marked members without
        // constructing anything.
        var foreign = new Injected();
        scope.Inject(foreign);
        Assert.Same(journal, foreign.BaseJournal);
        Assert.Same(service, foreign.Service);

        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        // Injection starts at the root but the component is on an inactive child, so the walk must
        // cover the whole tree whatever its active state.
        child.SetActive(false);
        var needy = child.AddComponent<NeedyComponent>();
        scope.InjectGameObject(root);
        Assert.Same(service, needy.Service);
    }

    [Fact]
    public void ChildScopesSeeTheParentKeepTheirOwnAndEndWithIt()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.Register<Service>(Lifetime.Singleton).As<IService>();
        // Scoped means one instance per scope: repeated resolves in the child agree, while parent
        // and child each hold their own.
        builder.Register<PerScope>(Lifetime.Scoped);
        builder.Register<ResolverHolder>(Lifetime.Singleton);
        // The parent is also disposed explicitly below, so the disposal at the end of this block
        // is a second one and must do no harm.
        using var parent = builder.Build();

        var child = parent.CreateScope(b =>
        {
            b.Register<Owned>(Lifetime.Singleton);
            b.RegisterEntryPoint<First>();
        });
        Assert.Same(parent.Resolve<IService>(), child.Resolve<IService>());
        Assert.Same(child.Resolve<PerScope>(), child.Resolve<PerScope>());
        Assert.NotSame(parent.Resolve<PerScope>(), child.Resolve<PerScope>());
        Assert.Same(child, child.Resolve<IObjectResolver>());
        // A parent's singleton first reached through a child still belongs to the parent.
        Assert.Same(parent, child.Resolve<ResolverHolder>().Resolver);
        var owned = child.Resolve<Owned>();
        Assert.Same(owned, child.Resolve<Owned>());
        // Lookup goes from child to parent only; what the child registers stays invisible to the
        // parent.
        Assert.False(parent.TryResolve<Owned>(out _));
        Assert.Equal(new[] { "first.init" }, journal.Take());

        engine.Step();
        Assert.Equal(new[] { "first.start", "first.tick" }, journal.Take());
        child.Dispose();
        // The child created this singleton itself, so it disposes it when it ends.
        Assert.True(owned.Disposed);
        Assert.Equal(new[] { "first.dispose" }, journal.Take());
        engine.Step();
        Assert.Empty(journal.Lines);
        // Ending a child leaves the parent and its services usable.
        Assert.IsType<Service>(parent.Resolve<IService>());

        // A parent takes its remaining children down with it.
        var second = parent.CreateScope(b => b.RegisterEntryPoint<Second>());
        parent.Dispose();
        // No frame passed between creating and disposing this scope, so it was initialised and
        // disposed without a start or tick.
        Assert.Equal(new[] { "second.init", "second.dispose" }, journal.Take());
        engine.Step();
        Assert.Empty(journal.Lines);
        // Even a service that belonged to the parent can no longer be resolved through the ended
        // child.
        Assert.Throws<ObjectDisposedException>(() => second.Resolve<IService>());
    }
}
