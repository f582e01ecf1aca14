/*
 * Runs a table of scenery actions through play, rewind and fast-forward, comparing the whole
 * visible stage as text from the fixture's Describe. Each case has a step that prepares the stage
 * and a function that makes the action, and both theories run over the full table. One compares
 * the state before the play with the state after the rewind. The other rewinds a played action,
 * fast-forwards it and compares that with the state the play had reached.
 */
using System.Numerics;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Rendering;
using Data = BrisalNovel.Actions.Scenery.BackgroundTransformAction.TransformData;
using Display = BrisalNovel.Actions.Scenery.BackgroundTransformAction.DisplayModes;

namespace Norvane.Tests.Scenery;

/// <summary>Every scenery kind from a before state: its rewind restores what it overwrote, and its fast-forward ends where its play ends.</summary>
public sealed class SceneryRewindTests : IDisposable
{
    /// <summary>
    /// The table is static while the fixture belongs to one test, so each entry receives the
    /// fixture as a parameter. Before runs first and Make afterwards. Before states are mostly
    /// chosen to differ from a bare stage: a rewind that merely reset the layer to zero would fail
    /// the moved-layer case, which must return to (1, 1, 0). A new kind added here is picked up by
    /// both theories.
    /// </summary>
    private static readonly Dictionary<string, (Action<SceneryFixture> Before, Func<SceneryFixture, ActionBase> Make)> Cases = new()
    {
        ["background fade, empty stage"] = (_ => { }, s => Background(s, "A", BackgroundAction.Effects.Fade)),
        ["background fusion, over A"] = (s => s.Play(Background(s, "A", BackgroundAction.Effects.Fade)), s => Background(s, "B", BackgroundAction.Effects.Fusion)),
        ["background hide over time, over A"] = (s => s.Play(Background(s, "A", BackgroundAction.Effects.Fade)),
            _ => new BackgroundAction { Mode = BackgroundAction.Modes.Hide, DisplayMode = BackgroundAction.DisplayModes.OverTime }),
        ["foreground sliced, background A"] = (s => s.Play(Background(s, "A", BackgroundAction.Effects.Fade)), s => new BackgroundAction
        {
            BackgroundSprite = s.Sprite("F"), Target = BackgroundAction.Targets.Foreground, DrawMode = SpriteDrawMode.Tiled, Size = new Vector2(4f, 1f),
        }),
        ["filter show, no filter"] = (_ => { }, s => Filter(s, BackgroundFilterAction.Modes.Show, 0.8f)),
        ["filter show, filter shown"] = (ShowFilter, s => Filter(s, BackgroundFilterAction.Modes.Show, 0.8f)),
        ["filter alpha, filter shown"] = (ShowFilter, s => Filter(s, BackgroundFilterAction.Modes.ModifyAlpha, 0.6f)),
        ["filter hide, filter shown"] = (ShowFilter, s => Filter(s, BackgroundFilterAction.Modes.Hide, 0f)),
        ["layer move and scale, moved layer"] = (s => s.BackgroundRoot.LocalPosition = new Vector3(1f, 1f, 0f), _ => new BackgroundTransformAction
        {
            Id = 1, Position = Over(new Vector3(3f, 0f, 0f)), Scale = Over(new Vector3(1.2f, 1.2f, 1f)),
        }),
        ["scene-object move, moved prop"] = (s => s.Prop.Transform.LocalPosition = new Vector3(-1f, 0f, 0f), _ => new SceneObjectTransformAction
        {
            SceneObjectKey = "prop", Id = 1, Position = Over(new Vector3(2f, 2f, 0f)),
        }),
        ["scene-object off, prop on"] = (_ => { }, _ => new SceneObjectActiveAction { SceneObjectKey = "prop", Operation = SceneObjectActiveAction.Operations.Inactive }),
        ["sprite show, none shown"] = (_ => { }, s => Sprite(s, "S", "k", new Vector2(1f, 1f))),
        ["sprite show by key, S shown"] = (s => s.Play(Sprite(s, "S", "k", Vector2.Zero)), s => Sprite(s, "T", "k", new Vector2(-2f, 1f))),
        ["sprite hide, S shown"] = (s => s.Play(Sprite(s, "S", "", new Vector2(1f, 0f))),
            s => new SpriteAction { Sprite = s.Sprite("S"), Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime }),
    };

    private readonly SceneryFixture scene = new();

    /// <summary>
    /// Sprite actions take their hosts from the pool, and a play that only steps frames would
    /// otherwise depend on a load finishing on a worker.
    /// </summary>
    public SceneryRewindTests() => scene.WarmSpriteHosts();

    /// <summary>
    /// Only the names travel as theory data; each test looks up its delegates by name.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Keys);

    public void Dispose() => scene.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARewindRestoresWhatThePlayOverwrote(string kind)
    {
        var (before, make) = Cases[kind];
        before(scene);
        // Taken after the preparing step, so the rewind must return to that state and not to the
        // empty stage.
        var state = scene.Describe();
        var action = make(scene);

        PlayToTheEnd(action);
        // Guards the last comparison: a play that changed nothing would make any rewind look
        // right.
        Assert.NotEqual(state, scene.Describe());
        scene.Rewind(action);

        Assert.Equal(state, scene.Describe());
        Assert.Empty(scene.Story.Warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFastForwardEndsWherePlayEnds(string kind)
    {
        var (before, make) = Cases[kind];
        before(scene);
        var action = make(scene);
        PlayToTheEnd(action);
        var played = scene.Describe();
        // The same action is reused, so the fast-forward starts from the rewound stage. If a
        // rewind is broken, this theory may fail too.
        scene.Rewind(action);

        scene.FastForward(action);

        // No extra frames are stepped after the fast-forward, unlike after the play, so it may not
        // leave a move or fade running.
        Assert.Equal(played, scene.Describe());
    }

    // Moves and filter fades run on after the action's play has ended.
    private void PlayToTheEnd(ActionBase action)
    {
        scene.Play(action);
        // Ninety frames are one and a half seconds, which outlasts the one-second moves made by
        // Over.
        scene.Story.Engine.Step(90);
    }

    /// <summary>
    /// Writes to the renderer directly, so no other action takes part. Sprite F0 and alpha 0.3
    /// differ from the F1 and 0.8 or 0.6 of the cases, which makes a wrongly restored value
    /// visible.
    /// </summary>
    private static void ShowFilter(SceneryFixture scene)
    {
        scene.BackgroundFilter.Sprite = scene.Sprite("F0");
        scene.BackgroundFilter.Color = new Color(1f, 1f, 1f, 0.3f);
    }

    private static BackgroundAction Background(SceneryFixture scene, string sprite, BackgroundAction.Effects effect) => new()
    {
        BackgroundSprite = scene.Sprite(sprite), DisplayMode = BackgroundAction.DisplayModes.OverTime, Effect = effect,
    };

    private static BackgroundFilterAction Filter(SceneryFixture scene, BackgroundFilterAction.Modes mode, float alpha) => new()
    {
        Mode = mode, FilterSprite = scene.Sprite("F1"), Alpha = alpha, DisplayMode = BackgroundFilterAction.DisplayModes.OverTime,
    };

    /// <summary>
    /// The key case shows T under the k that S already holds. The hide case names only the sprite,
    /// and the fixture returns the same object for the same name.
    /// </summary>
    private static SpriteAction Sprite(SceneryFixture scene, string sprite, string key, Vector2 position) => new()
    {
        Sprite = scene.Sprite(sprite), Key = key, Position = position, Scale = new Vector3(1.5f, 1.5f, 1f), DisplayMode = SpriteAction.DisplayModes.Overtime,
    };

    private static Data Over(Vector3 vector) => new() { Enabled = true, Vector = vector, DisplayMode = Display.OverTime, Duration = 1f };
}
