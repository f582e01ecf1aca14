/*
 * Builds object trees from JSON templates and checks placement, field values, references, wake
 * order, asset lookup, building over frames and type registration. Several tests parse ViewJson, a
 * tree of five objects, and read the result from two components: Recorder notes its field values
 * when it wakes and is enabled, and Table rebuilds its lookups after loading and before Awake.
 * Register must run before a template with these components is parsed; the constructor does so and
 * collects log messages for tests that expect warnings or none. ViewJson, Register and nested
 * types are shared with other template tests.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Tests.Engine;

public sealed class TemplateInstantiateTests : IDisposable
{
    /// <summary>A view-like tree: a rect root with a reference table, a panel stretched by offsets, a button, an inactive and a disabled child.</summary>
    public const string ViewJson = """
        {
          "name": "Root",
          "tag": "Player",
          "layer": 5,
          "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [-20, -10], "anchoredPosition": [3, 4], "rotation": 90, "scale": [-1, 1] },
          "components": [
            { "type": "Recorder", "fields": {
                "Label": "root", "Count": 3, "Speed": 1.5, "Mood": "Angry", "Offset": [1, 2], "Point": [1, 2, 3], "Tint": "#FF000080", "secret": "hidden value",
                "Target": { "$ref": "Root/Panel/Button" },
                "Partner": { "$ref": "Root/Panel/Button", "$component": "Recorder" },
                "Items": [ { "$ref": "Root/Panel" }, { "$ref": "Root/Panel/Button" }, null ],
                "Anchors": [ { "$ref": "Root/Panel", "$component": "RectTransform" }, { "$ref": "Root/Hidden" } ],
                "Text": { "$bundle": "ui", "$asset": "greeting" } } },
            { "type": "Table", "fields": { "Data": [
                { "Key": "Button", "SceneObject": { "$ref": "Root/Panel/Button", "$component": "Recorder" } },
                { "Key": "Rows", "IsList": true, "SceneObjectList": [ { "$ref": "Root/Panel" }, { "$ref": "Root/Hidden" } ] },
                { "Key": "Icon", "SceneObject": { "$bundle": "ui", "$asset": "greeting" } } ] } }
          ],
          "children": [
            { "name": "Panel", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [10, 20], "offsetMax": [-30, -40] },
              "children": [
                { "name": "Button", "rectTransform": {}, "components": [ { "type": "Recorder", "fields": { "Label": "button", "Partner": null } }, { "type": "Marker" } ] }
              ] },
            { "name": "Hidden", "active": false, "transform": { "position": [1, 2], "scale": [2, 2] }, "components": [ { "type": "Recorder", "fields": { "Label": "hidden" } } ] },
            { "name": "Off", "components": [ { "type": "Recorder", "enabled": false, "fields": { "Label": "off" } } ] }
          ]
        }
        """;

    private readonly TestEngine engine = new();
    private readonly List<(LogLevel Level, string Message)> logs = new();
    private readonly TextAsset greeting = new("hello");

    public TemplateInstantiateTests()
    {
        Register();
        // Field initialisers run before this body, so the engine has been created when its log is
        // subscribed to.
        EngineHost.Log.MessageReceived += (message, _, level) => logs.Add((level, message));
    }

    public enum Mood
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// Runs for each test instance, so registering a type again under the same name has to be
    /// accepted.
    /// </summary>
    internal static void Register()
    {
        TemplateTypes.Register<Recorder>();
        TemplateTypes.Register<Table>();
        TemplateTypes.Register([typeof(Marker)]);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ATemplateFromABundleBuildsItsTreeWithPlacementValuesAndReferences()
    {
        // Goes through a bundle file on disk, so the JSON bytes are also stored and read back
        // under the template kind.
        var path = Path.Combine(engine.DataPath, "views.bundle");
        new AssetBundleWriter().Add("View", GameObjectTemplate.Kind, System.Text.Encoding.UTF8.GetBytes(ViewJson)).WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var template = bundle.LoadAsset<GameObjectTemplate>("View")!;
        Assert.Same(template, bundle.LoadAsset<GameObjectTemplate>("View"));
        var canvas = new GameObject("Canvas", rectTransform: true);

        var root = Instantiator.Instantiate(template, canvas.Transform, assets: Resolver());

        Assert.Same(canvas.Transform, root.Transform.Parent);
        Assert.Equal(("Root", "Player", 5), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new[] { "Panel", "Hidden", "Off" }, root.Transform.Children.Select(c => c.GameObject.Name));
        var rect = Assert.IsType<RectTransform>(root.Transform);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal((new Vector2(-20, -10), new Vector2(3, 4)), (rect.SizeDelta, rect.AnchoredPosition));
        Assert.Equal(90f, rect.LocalAngleZ, 3);
        Assert.Equal(new Vector3(-1, 1, 1), rect.LocalScale);
        var panel = (RectTransform)root.Transform.Find("Panel")!;
        Assert.Equal((new Vector2(10, 20), new Vector2(-30, -40)), (panel.OffsetMin, panel.OffsetMax));
        var hidden = root.Transform.Find("Hidden")!;
        Assert.IsNotType<RectTransform>(hidden);
        // Missing third numbers are filled by meaning: 0 for a position, 1 for a scale.
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(2, 2, 1)), (hidden.LocalPosition, hidden.LocalScale));

        var recorder = root.GetComponent<Recorder>()!;
        Assert.Equal(("root", 3, 1.5f, Mood.Angry, "hidden value"), (recorder.Label, recorder.Count, recorder.Speed, recorder.Mood, recorder.Secret));
        // The last two hex digits of #FF000080 are the alpha: 0x80 is 128 of 255.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Color(1, 0, 0, 128 / 255f)), (recorder.Offset, recorder.Point, recorder.Tint));
        var button = root.Transform.Find("Panel/Button")!.GameObject;
        Assert.Same(button, recorder.Target);
        Assert.Same(button.GetComponent<Recorder>(), recorder.Partner);
        Assert.Equal(new GameObject?[] { panel.GameObject, button, null }, recorder.Items);
        // Anchors holds Transforms, so a $ref without $component, as for Hidden, resolves to the
        // object's transform, and the RectTransform named for Panel fits as well.
        Assert.Equal(new Transform[] { panel, hidden }, recorder.Anchors);
        Assert.Same(greeting, recorder.Text);
        Assert.Null(button.GetComponent<Recorder>()!.Partner);
        Assert.NotNull(button.GetComponent<Marker>());

        var table = root.GetComponent<Table>()!;
        Assert.Same(button.GetComponent<Recorder>(), table.Get("Button"));
        Assert.Equal(new EngineObject[] { panel.GameObject, hidden.GameObject }, table.GetList("Rows"));
        Assert.Same(greeting, table.Get("Icon"));
        Assert.Empty(logs);
        bundle.Unload(true);
    }

    [Fact]
    public void TwoCopiesAreIndependentAndEachPointsInsideItself()
    {
        var template = GameObjectTemplate.Parse(ViewJson, "View");

        var first = Instantiator.Instantiate(template, assets: Resolver());
        var second = Instantiator.Instantiate(template, assets: Resolver());

        foreach (var root in new[] { first, second })
        {
            var recorder = root.GetComponent<Recorder>()!;
            Assert.All(recorder.Items.OfType<GameObject>(), item => Assert.True(item.Transform.IsChildOf(root.Transform)));
            Assert.Same(root.Transform.Find("Panel/Button")!.GameObject, recorder.Target);
            Assert.True(((Component)root.GetComponent<Table>()!.Get("Button")!).Transform.IsChildOf(root.Transform));
        }
        var a = first.GetComponent<Recorder>()!;
        var b = second.GetComponent<Recorder>()!;
        Assert.NotSame(a.Items, b.Items);
        Assert.NotSame(first.GetComponent<Table>()!.Data[0], second.GetComponent<Table>()!.Data[0]);
        // Clearing one list must leave the other's three entries, the null included.
        a.Items.Clear();
        Assert.Equal(3, b.Items.Count);
    }

    [Fact]
    public void FieldsAreSetBeforeAwakeAndActiveAndEnabledStatesFollowTheTemplate()
    {
        var template = GameObjectTemplate.Parse(ViewJson, "View");

        var root = Instantiator.Instantiate(template, assets: Resolver());

        var recorder = root.GetComponent<Recorder>()!;
        // Filled values here mean that Awake ran after the fields and references were set.
        Assert.Equal("root:3:Button:3:Angry", recorder.SeenAtAwake);
        Assert.Equal("root:3:Button:3:Angry", recorder.SeenAtEnable);
        // Button and Icon are single slots and Rows is a list, so the lookups held 2 + 1 entries
        // before Awake.
        Assert.Equal(3, root.GetComponent<Table>()!.SlotsAtAwake);
        var hidden = root.Transform.Find("Hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(0, hidden.GetComponent<Recorder>()!.AwakeCalls);
        var off = root.Transform.Find("Off")!.GetComponent<Recorder>()!;
        Assert.False(off.Enabled);
        // A disabled behaviour still wakes once but isn't enabled.
        Assert.Equal((1, 0), (off.AwakeCalls, off.EnableCalls));
        Assert.Equal("off:0::0:Calm", off.SeenAtAwake);

        // The first activation runs the Awake that was held back, with the fields already filled.
        hidden.SetActive(true);
        Assert.Equal("hidden:0::0:Calm", hidden.GetComponent<Recorder>()!.SeenAtAwake);
    }

    [Fact]
    public void AnInactiveRootStaysAsleepUntilActivated()
    {
        var template = GameObjectTemplate.Parse("""
            { "name": "Pooled", "active": false, "components": [ { "type": "Recorder", "fields": { "Label": "pooled" } } ],
              "children": [ { "name": "Child", "components": [ { "type": "Recorder" } ] } ] }
            """, "Pooled");

        var root = Instantiator.Instantiate(template);

        Assert.False(root.ActiveSelf);
        // includeInactive matters: without it the search could come back empty, and Assert.All
        // passes on an empty collection.
        Assert.All(root.GetComponentsInChildren<Recorder>(includeInactive: true), r => Assert.Equal(0, r.AwakeCalls));
        root.SetActive(true);
        Assert.Equal("pooled:0::0:Calm", root.GetComponent<Recorder>()!.SeenAtAwake);
        Assert.Equal(1, root.Transform.GetChild(0).GetComponent<Recorder>()!.AwakeCalls);
    }

    [Fact]
    public void AssetsAreAskedOfTheResolverByBundleNameAndTypeAndMissingOnesWarn()
    {
        // Six references that cover a repeat, a missing asset, a wrong type and a resolver that
        // throws.
        var template = GameObjectTemplate.Parse("""
            { "name": "Root", "components": [
              { "type": "Recorder", "fields": { "Text": { "$bundle": "ui", "$asset": "greeting" } } },
              { "type": "Recorder", "fields": { "Text": { "$bundle": "ui", "$asset": "greeting" } } },
              { "type": "Table", "fields": { "Data": [
                { "Key": "Missing", "SceneObject": { "$bundle": "ui", "$asset": "nothing" } },
                { "Key": "Any", "SceneObject": { "$bundle": "ui", "$asset": "greeting" } } ] } },
              { "type": "Recorder", "fields": { "Text": { "$bundle": "ui", "$asset": "manifest" } } },
              { "type": "Recorder", "fields": { "Text": { "$bundle": "music", "$asset": "theme" } } } ] }
            """, "Assets");
        var resolver = Resolver();

        var root = Instantiator.Instantiate(template, assets: resolver);

        // Five calls for six references: the first two recorders ask for greeting as a TextAsset
        // and share one answer, while the table asks for it again as an EngineObject. Bundle, name
        // and type together decide whether a request is a repeat.
        Assert.Equal(new[]
        {
            ("ui", "greeting", typeof(TextAsset)), ("ui", "nothing", typeof(EngineObject)),
            ("ui", "greeting", typeof(EngineObject)), ("ui", "manifest", typeof(TextAsset)), ("music", "theme", typeof(TextAsset)),
        }, resolver.Calls);
        // The table sits at component index 2, so recorders[2] is components[3], the one whose
        // asset is a manifest.
        var recorders = root.GetComponents<Recorder>();
        Assert.Same(greeting, recorders[0].Text);
        Assert.Same(greeting, recorders[1].Text);
        Assert.Null(recorders[2].Text);
        Assert.Null(root.GetComponent<Table>()!.Get("Missing"));
        Assert.Same(greeting, root.GetComponent<Table>()!.Get("Any"));
        // One warning for each kind of failure, in order: the resolver answers null, answers
        // another type, or throws. The build goes on each time.
        Assert.Equal(new[]
        {
            "The template Assets could not resolve the asset nothing of the bundle ui for components[2].fields.Data[0].SceneObject (there is no such asset); the field stays empty.",
            "The template Assets could not resolve the asset manifest of the bundle ui for components[3].fields.Text (it is a AssetBundleManifest, not a TextAsset); the field stays empty.",
            "The template Assets could not resolve the asset theme of the bundle music for components[4].fields.Text (no bundle music); the field stays empty.",
        }, logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));

        logs.Clear();
        // Without a resolver the same five distinct requests fail, so the repeated one warns once,
        // not twice.
        root = Instantiator.Instantiate(template);
        Assert.Equal(5, logs.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("(no asset resolver was given)")));
        Assert.Null(root.GetComponent<Recorder>()!.Text);
    }

    [Fact]
    public void AsynchronousInstantiationBuildsOverFramesAndWakesOnlyWhenFilled()
    {
        var template = GameObjectTemplate.Parse(ViewJson, "View");
        var parent = new GameObject("Stage");

        // The view has five objects, so at two per frame the call and one step together can't
        // finish it.
        var task = Instantiator.InstantiateAsync(template, parent.Transform, assets: Resolver(), objectsPerFrame: 2);
        Assert.False(task.IsCompleted);
        engine.Step();
        Assert.False(task.IsCompleted);
        Assert.Empty(parent.Transform.Children);
        // The search covers the whole world, because the unfinished tree isn't attached to its
        // parent yet and can't be reached from there.
        Assert.All(EngineHost.World.FindObjectsOfType<Recorder>(includeInactive: true), r => Assert.Equal(0, r.AwakeCalls));
        var root = engine.Run(task);

        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.Equal("root:3:Button:3:Angry", root.GetComponent<Recorder>()!.SeenAtAwake);
        Assert.Same(greeting, root.GetComponent<Recorder>()!.Text);

        // Without an objectsPerFrame argument this view is built within the call, so the task
        // comes back completed.
        var atOnce = Instantiator.InstantiateAsync(template, assets: Resolver());
        Assert.True(atOnce.IsCompletedSuccessfully);
    }

    [Fact]
    public void CancellingAnAsynchronousInstantiationDestroysWhatWasMade()
    {
        var template = GameObjectTemplate.Parse(ViewJson, "View");
        var roots = EngineHost.World.Roots.Count;
        using var cancel = new CancellationTokenSource();

        var task = Instantiator.InstantiateAsync(template, objectsPerFrame: 1, cancellation: cancel.Token);
        engine.Step();
        // The half-built tree stands in the world as a single extra root.
        Assert.Equal(roots + 1, EngineHost.World.Roots.Count);
        // No frame is stepped after this, so the objects have to be gone by the time Cancel
        // returns.
        cancel.Cancel();

        Assert.True(task.IsCanceled);
        Assert.Equal(roots, EngineHost.World.Roots.Count);
        Assert.Empty(EngineHost.World.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void AComponentTypeNameIsRegisteredOnce()
    {
        // The constructor has registered Recorder already; the same type once more is no conflict.
        TemplateTypes.Register<Recorder>();

        // Elsewhere.Recorder is another type with the same simple name, and templates name their
        // component types by that name.
        Assert.Throws<InvalidOperationException>(TemplateTypes.Register<Elsewhere.Recorder>);
        // Transforms can't be registered as components; an object gets its own through the
        // transform or rectTransform member.
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(RectTransform)));
        Assert.True(TemplateTypes.TryFind("Marker", out var marker));
        Assert.Equal(typeof(Marker), marker);
    }

    /// <summary>
    /// Keys are bundle and asset joined by a slash. Each call makes a new resolver with an empty
    /// call list, while greeting is shared within the test, so results can be compared with it by
    /// identity.
    /// </summary>
    private RecordingResolver Resolver() => new(new Dictionary<string, EngineObject> { ["ui/greeting"] = greeting, ["ui/manifest"] = new AssetBundleManifest([]) });

    /// <summary>
    /// Answers in three ways: a known key gives its asset, an unknown one null, and the bundle
    /// music an exception. Calls notes the request first, so failed ones are listed too.
    /// </summary>
    public sealed class RecordingResolver(Dictionary<string, EngineObject> assets) : ITemplateAssetResolver
    {
        public List<(string Bundle, string Asset, Type Type)> Calls { get; } = new();

        public EngineObject? Resolve(string bundle, string asset, Type type)
        {
            Calls.Add((bundle, asset, type));
            if (bundle == "music")
            {
                throw new InvalidOperationException("no bundle music");
            }
            return assets.GetValueOrDefault($"{bundle}/{asset}");
        }
    }

    /// <summary>Records what its fields held when it woke and was enabled.</summary>
    public sealed class Recorder : Behaviour
    {
        public string Label = "";
        public int Count;
        public Mood Mood;
        public Vector2 Offset;
        public Vector3 Point;
        public Color Tint;
        public GameObject? Target;
        public Recorder? Partner;
        public List<GameObject?> Items = new();
        public Transform[]? Anchors;
        public TextAsset? Text;

        /// <summary>
        /// The attribute opens a private field to templates, under its own name in lower case.
        /// </summary>
        [TemplateField]
        private string secret = "";

        public float Speed { get; set; }

        public string Secret => secret;

        /// <summary>
        /// A public property with a setter counts as a template field, as Speed does; the attribute
        /// keeps this test output out.
        /// </summary>
        [TemplateIgnore]
        public string? SeenAtAwake { get; set; }

        [TemplateIgnore]
        public string? SeenAtEnable { get; set; }

        [TemplateIgnore]
        public int AwakeCalls { get; set; }

        [TemplateIgnore]
        public int EnableCalls { get; set; }

        /// <summary>
        /// Joins label, count, target name, item count and mood; a null target leaves an empty
        /// part, as in off:0::0:Calm.
        /// </summary>
        private string Seen => $"{Label}:{Count}:{Target?.Name}:{Items.Count}:{Mood}";

        protected override void Awake()
        {
            AwakeCalls++;
            SeenAtAwake = Seen;
        }

        protected override void OnEnable()
        {
            EnableCalls++;
            SeenAtEnable = Seen;
        }
    }

    /// <summary>One entry of a reference table.</summary>
    [Serializable]
    public sealed class Slot
    {
        public string Key = "";
        /// <summary>
        /// Typed as the common base, so a slot can hold a game object, a component or an asset.
        /// </summary>
        public EngineObject? SceneObject;
        public List<EngineObject?>? SceneObjectList;
        /// <summary>
        /// Decides which of the two members above OnAfterTemplateLoad reads; the other is ignored.
        /// </summary>
        public bool IsList;
    }

    /// <summary>A reference table: authored slots, and lookups rebuilt from them once they are loaded.</summary>
    public sealed class Table : Behaviour, IAfterTemplateLoad
    {
        public List<Slot> Data = new();

        /// <summary>
        /// Both lookups are derived from Data when it is loaded; later changes to Data don't reach
        /// them by themselves.
        /// </summary>
        private readonly Dictionary<string, EngineObject?> single = new();
        private readonly Dictionary<string, List<EngineObject?>> lists = new();

        /// <summary>
        /// The value -1 tells a table that has not woken from one that woke with no slots.
        /// </summary>
        [TemplateIgnore]
        public int SlotsAtAwake { get; set; } = -1;

        public EngineObject? Get(string key) => single.GetValueOrDefault(key);

        /// <summary>
        /// Gives null for an unknown key, but an empty list for a list slot whose SceneObjectList
        /// is null.
        /// </summary>
        public List<EngineObject?>? GetList(string key) => lists.GetValueOrDefault(key);

        /// <summary>
        /// Has to run once the fields are filled and before Awake reads the counts. Clearing first
        /// lets it run again without keeping old entries.
        /// </summary>
        public void OnAfterTemplateLoad()
        {
            single.Clear();
            lists.Clear();
            foreach (var slot in Data)
            {
                if (slot.IsList)
                {
                    // TryAdd keeps the first slot of a repeated key instead of throwing, which the
                    // clone test needs, as it lists one slot twice. The list is copied, so
                    // changing the lookup leaves the slot alone.
                    lists.TryAdd(slot.Key, new List<EngineObject?>(slot.SceneObjectList ?? []));
                }
                else
                {
                    single.TryAdd(slot.Key, slot.SceneObject);
                }
            }
        }

        /// <summary>
        /// Counts lookup entries and not slots, so a key repeated within one lookup counts once.
        /// </summary>
        protected override void Awake() => SlotsAtAwake = single.Count + lists.Count;
    }

    /// <summary>A plain component, registered in a list.</summary>
    public sealed class Marker : Component
    {
    }

    /// <summary>
    /// Holds a second component with the simple name Recorder, used for the name clash in the
    /// registration test and for cloning a type that isn't registered.
    /// </summary>
    public static class Elsewhere
    {
        public sealed class Recorder : Component
        {
        }
    }
}
