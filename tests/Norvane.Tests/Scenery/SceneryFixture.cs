using System.Globalization;
using System.Numerics;
using System.Text;
using BrisalNovel.Actions;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

/// <summary>A performing stage built like the stage template (both layers with their fusion and filter renderers, the sprite root, one keyed prop), and helpers that drive scenery actions on it.</summary>
internal sealed class SceneryFixture : IDisposable
{
    private readonly Dictionary<string, Sprite> sprites = new();

    /// <summary>The stage starts with the screenplay the builder makes (a blank step without one).</summary>
    public SceneryFixture(Func<SceneryFixture, BrisalNovel.Screenplays>? start = null)
    {
        var root = new GameObject("Stage");
        Stage = root.AddComponent<Stage>();
        Stage.Id = "scenery";
        Stage.StartScreenplays = StoryFixture.Play("scenery", StoryFixture.Blank());
        Stage.Root = new Stage.StageRoot
        {
            BackgroundRoot = Child(root, "BackgroundRoot"),
            SpriteRoot = Child(root, "SpriteRoot"),
            ForegroundRoot = Child(root, "ForegroundRoot"),
        };
        Stage.Root.Background = Renderer(Stage.Root.BackgroundRoot, "Background");
        Stage.Root.BackgroundFusion = Renderer(Stage.Root.BackgroundRoot, "BackgroundFusion");
        Stage.Root.BackgroundFilter = Renderer(Stage.Root.BackgroundRoot, "BackgroundFilter");
        Stage.Root.Foreground = Renderer(Stage.Root.ForegroundRoot, "Foreground");
        Stage.Root.ForegroundFusion = Renderer(Stage.Root.ForegroundRoot, "ForegroundFusion");
        Stage.Root.ForegroundFilter = Renderer(Stage.Root.ForegroundRoot, "ForegroundFilter");
        // As in the stage template: the cross-fade and filter renderers start transparent.
        foreach (var renderer in new[] { Stage.Root.BackgroundFusion, Stage.Root.BackgroundFilter, Stage.Root.ForegroundFusion, Stage.Root.ForegroundFilter })
        {
            renderer.Color = Color.TransparentWhite;
        }
        Prop = Child(root, "Prop");
        Stage.ReferenceData.Add(new StageReferenceData { Key = "prop", SceneObject = Prop });
        if (start is not null)
        {
            Stage.StartScreenplays = start(this);
        }
        Story.Manager.Perform(Stage, Stage.PlayModes.Normal);
    }

    public StoryFixture Story { get; } = new();

    public Stage Stage { get; }

    public GameObject Prop { get; }

    public SpriteRenderer Background => Stage.Root.Background!;

    public SpriteRenderer Foreground => Stage.Root.Foreground!;

    public SpriteRenderer BackgroundFusion => Stage.Root.BackgroundFusion!;

    public SpriteRenderer BackgroundFilter => Stage.Root.BackgroundFilter!;

    public Transform BackgroundRoot => Stage.Root.BackgroundRoot!.Transform;

    /// <summary>A sprite of its own texture, the same object for the same name.</summary>
    public Sprite Sprite(string name)
    {
        if (!sprites.TryGetValue(name, out var sprite))
        {
            sprite = Norvane.Engine.Rendering.Sprite.Create(new Texture2D(4, 4), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
            sprite.Name = name;
            sprites[name] = sprite;
        }
        return sprite;
    }

    /// <summary>Injects the action as its program's first entry would.</summary>
    public T Use<T>(T action) where T : ActionBase
    {
        Story.Container.Inject(action);
        return action;
    }

    /// <summary>Starts the action's play; frames are not stepped.</summary>
    public Task Start(ActionBase action, CancellationTokenSource? cts = null) => Use(action).Play(cts);

    /// <summary>Plays the action to its end, stepping frames meanwhile.</summary>
    /// <remarks>Frame-loop work only: free-sprite hosts come from a warmed pool, so nothing waits on a worker.</remarks>
    public void Play(ActionBase action) => Story.Settle(Start(action));

    public void FastForward(ActionBase action) => Story.Settle(Use(action).FastForward());

    public void Rewind(ActionBase action)
    {
        Use(action).Rewind();
        Story.Engine.Step();
    }

    /// <summary>Loads the free-sprite host template into the pool, so later hosts are taken at once.</summary>
    public void WarmSpriteHosts()
    {
        var pool = Story.Scope.Container.Resolve<TemplatePoolManager>();
        var host = Story.Engine.Run(pool.Get<StageSpriteHost>(TemplateInfoReference.StageSpriteHost.ToTemplateInfo()));
        pool.Release(host!);
    }

    /// <summary>Everything the scenery actions change, as text, so two states compare in one assert.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var renderer in new[] { Background, BackgroundFusion, BackgroundFilter, Foreground, Stage.Root.ForegroundFusion!, Stage.Root.ForegroundFilter! })
        {
            // A size counts only outside simple drawing.
            var size = renderer.DrawMode == SpriteDrawMode.Simple ? "" : Format(renderer.Size);
            text.Append(CultureInfo.InvariantCulture, $"{renderer.Name}: {renderer.Sprite?.Name ?? "-"} {Format(renderer.Color)} {renderer.DrawMode} {size}\n");
        }
        foreach (var layer in new[] { BackgroundRoot, Stage.Root.ForegroundRoot!.Transform })
        {
            text.Append(CultureInfo.InvariantCulture, $"{layer.Name}: {Format(layer.LocalPosition)} {Format(layer.LocalScale)}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"Prop: {Prop.ActiveSelf} {Format(Prop.Transform.LocalPosition)} {Format(Prop.Transform.LocalScale)}\n");
        foreach (var host in Stage.SpriteHosts)
        {
            var renderer = host.Root.BaseRenderer!;
            text.Append(CultureInfo.InvariantCulture,
                $"Sprite: {renderer.Sprite?.Name ?? "-"} {Format(renderer.Color)} {Format(host.Transform.LocalPosition)} {Format(host.Transform.LocalScale)} {renderer.FlipX} {renderer.SortingOrder}\n");
        }
        return text.ToString();
    }

    public void Dispose() => Story.Dispose();

    private static string Format(Color c) => string.Create(CultureInfo.InvariantCulture, $"({c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###})");

    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###})");

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static SpriteRenderer Renderer(GameObject? parent, string name)
    {
        var renderer = Child(parent!, name).AddComponent<SpriteRenderer>();
        renderer.Name = name;
        return renderer;
    }
}
