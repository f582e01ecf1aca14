/*
 * Pins the order in which the world calls a behaviour's lifecycle methods, and how activity,
 * parenting and scene unloading affect objects. A probe behaviour writes down its callbacks, and
 * the tests compare that list after each change made to its object. Adding a component, activating
 * and destroying take effect at once, while start and the updates wait for an engine step.
 */
using Norvane.Engine.Core;

namespace Norvane.Tests.Engine;

public sealed class WorldLifecycleTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Appends a word per callback, so both the order and an unwanted repeat show in one list
    /// comparison.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void Awake() => Calls.Add("awake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add("start");

        protected override void Update() => Calls.Add("update");

        protected override void LateUpdate() => Calls.Add("late");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void LifecycleRunsInFrameOrder()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);
        // The first step brings start before update, and late update last.
        engine.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, probe.Calls);
        // Deactivating already calls disable, so the destruction that follows adds destroy without
        // a second disable.
        probe.GameObject.SetActive(false);
        EngineObject.Destroy(probe.GameObject);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "disable", "destroy" }, probe.Calls);
        Assert.False(probe.IsAlive);
    }

    [Fact]
    public void InactiveParentDefersAwakeUntilActivation()
    {
        var parent = new GameObject("parent");
        // The parent is inactive before the child joins it, so the child is inactive in the
        // hierarchy when the probe is added and not even awake runs.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        Assert.Empty(probe.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The probe can be found while it still waits for awake, but the search has to ask for
        // inactive objects.
        Assert.NotNull(parent.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Probe>());
        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);
    }

    [Fact]
    public void FindAndSiblingOrder()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var b = new GameObject("b") { Tag = "VirtualCamera" };
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        // The children were attached as a, b; this makes the order b, a.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(b, GameObject.FindWithTag("VirtualCamera"));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        // Object a was not switched off itself; its inactive root is enough to hide it from the
        // search by name.
        root.SetActive(false);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void SceneUnloadKeepsSurvivors()
    {
        var kept = new GameObject("Global");
        // Marked before the unload, which destroys the unmarked object and leaves this one alive.
        GameObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("other");
        engine.Step();
        EngineHostWorld().UnloadScene();
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
    }

    /// <summary>
    /// Reads the host's world at the moment of the call, so it is the one belonging to this test's
    /// engine.
    /// </summary>
    private static World EngineHostWorld() => Norvane.Engine.EngineHost.World;
}
