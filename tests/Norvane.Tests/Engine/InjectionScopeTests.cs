/*
 * Checks LifetimeScope, the component that builds a container for a game object and ties the
 * container's life to that object. AddScope attaches a GameScope whose Configure runs the test's
 * own registrations, and the build happens either while the component is being added or on an
 * explicit BuildNow. Injected screens and entry points write to one shared journal, so the order
 * of its lines shows the order of the build's steps.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using static Norvane.Tests.Engine.InjectionTests;

namespace Norvane.Tests.Engine;

public sealed class InjectionScopeTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Journal journal = new();

    public void Dispose() => engine.Dispose();

    private sealed class GameScope : LifetimeScope
    {
        /// <summary>
        /// Receives the scope as well as the builder, so that a registration can refer back to the
        /// scope being built.
        /// </summary>
        public Action<GameScope, ContainerBuilder>? Install { get; init; }

        /// <summary>
        /// Exposes the inherited Build, so a test can choose the moment when BuildOnAwake is off.
        /// </summary>
        public void BuildNow() => Build();

        protected override void Configure(ContainerBuilder builder) => Install?.Invoke(this, builder);
    }

    private sealed class Screen : Behaviour
    {
        public Journal? Journal { get; private set; }

        /// <summary>
        /// A private method is enough for injection. The line it writes shows when injection
        /// happened relative to callbacks and entry points.
        /// </summary>
        [Inject]
        private void Construct(Journal journal)
        {
            Journal = journal;
            journal.Add($"{Name}.inject");
        }
    }

    /// <summary>
    /// Sets the parent before the active state, and returns the child so that calls can be nested
    /// into deeper trees.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        child.SetActive(active);
        return child;
    }

    private GameScope AddScope(GameObject host, Action<GameScope, ContainerBuilder> install, bool buildOnAwake = true, params GameObject[] autoInject)
    {
        // The scope is fully set up before it is attached, because AddComponent can already
        // trigger the build and would otherwise miss these settings.
        var scope = new GameScope
        {
            Install = (scope, b) =>
            {
                // Registered ahead of the test's own services, since Screen and First both need a
                // journal.
                b.RegisterInstance(journal);
                install(scope, b);
            },
            BuildOnAwake = buildOnAwake,
        };
        scope.AutoInjectGameObjects.AddRange(autoInject);
        return (GameScope)host.AddComponent(scope);
    }

    [Fact]
    public void ScopeBuildsOnAwakeInjectsListedObjectsFirstAndDisposesOnDestroy()
    {
        var listed = new GameObject("listed");
        // The screen sits on an inactive child of the listed object, so injection has to reach
        // descendants and inactive objects too.
        Child(listed, "panel", active: false).AddComponent<Screen>();
        var host = new GameObject("scope");
        var scope = AddScope(host, (self, b) =>
        {
            // Reads Container while the build is still running, so the scope must already hold its
            // container when callbacks are called.
            b.RegisterBuildCallback(_ => journal.Add(self.Container.Resolve<Journal>() == journal ? "callback sees container" : "wrong"));
            b.RegisterEntryPoint<First>();
        }, autoInject: listed);

        Assert.True(scope.IsBuilt);
        Assert.Equal(new[] { "panel.inject", "callback sees container", "first.init" }, journal.Take());
        engine.Step();
        Assert.Equal(new[] { "first.start", "first.tick" }, journal.Take());

        EngineObject.Destroy(host);
        // No step lies between destroying the host and this check, so the entry points are
        // disposed at once.
        Assert.Equal(new[] { "first.dispose" }, journal.Take());
        engine.Step();
        Assert.Empty(journal.Lines);
        Assert.Throws<InvalidOperationException>(() => scope.Container);
    }

    [Fact]
    public void ScopeWithoutBuildOnAwakeHasNoContainerUntilBuilt()
    {
        var scope = AddScope(new GameObject("scope"), (_, b) => b.RegisterEntryPoint<First>(), buildOnAwake: false);
        var error = Assert.Throws<InvalidOperationException>(() => scope.Container);
        Assert.Contains("no container", error.Message);
        Assert.Empty(journal.Lines);

        scope.BuildNow();
        Assert.Equal(new[] { "first.init" }, journal.Lines);
        // A scope builds once; a second build throws instead of replacing the container.
        Assert.Throws<InvalidOperationException>(scope.BuildNow);
    }

    [Fact]
    public void ComponentInHierarchyIsFoundBelowTheScopeRootFirstAndInjectedAtBuild()
    {
        // An earlier root holds another one, so only a search that starts at the scope's own root picks the right one.
        var elsewhere = new GameObject("elsewhere").AddComponent<Screen>();
        var root = new GameObject("root");
        // The screen lies two levels below the root, under an inactive object and beside the
        // scope's branch, so searching only the scope's own children or active objects would miss
        // it.
        var hidden = Child(Child(root, "ui", active: false), "hidden").AddComponent<Screen>();
        var scope = AddScope(Child(root, "scope"), (_, b) =>
        {
            b.RegisterComponentInHierarchy<Screen>();
            b.RegisterEntryPoint<First>();
        });

        // The component is injected during the build, before entry points initialise, although
        // nothing has resolved it yet.
        Assert.Equal(new[] { "hidden.inject", "first.init" }, journal.Lines);
        Assert.Same(hidden, scope.Container.Resolve<Screen>());
        Assert.Null(elsewhere.Journal);
    }

    [Fact]
    public void ComponentInHierarchyFallsBackToTheWorldAndAMissingOneFailsTheBuild()
    {
        // This screen is under a different root from the scope, so only the wider search can find
        // it, and it too must include inactive objects.
        var lone = Child(new GameObject("other root"), "lone", active: false).AddComponent<Screen>();
        var scope = AddScope(new GameObject("scope"), (_, b) => b.RegisterComponentInHierarchy<Screen>());
        Assert.Same(lone, scope.Container.Resolve<Screen>());
        Assert.Same(journal, lone.Journal);

        EngineObject.Destroy(lone.GameObject);
        // With the only screen destroyed, the error comes out of AddComponent itself, because the
        // build runs inside that call.
        var error = Assert.Throws<InvalidOperationException>(() => AddScope(new GameObject("second"), (_, b) => b.RegisterComponentInHierarchy<Screen>()));
        Assert.Contains("No Screen", error.Message);
    }
}
