/*
 * Runs the Effect_Passerby of the "cg_passersby" template and watches which walkers enter and
 * leave its ActivePool. Each test gets the component from the inherited Make and narrows its
 * settings before stepping the engine. Engine.Until then drives time, and its condition doubles as
 * the sampling point or as an early exit. Deadlines are read from EngineHost.Clock, so they count
 * engine time.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Effect;
using Norvane.Tests.Menus;

namespace Norvane.Tests.SceneScripts;

/// <summary>The passers-by on their shipped template: spawned on the physics step, walked across and pooled.</summary>
public sealed class PasserbyTests : SceneScriptFixture
{
    [Fact]
    public void WalkersSetOffFromTheirSidesEdgesAtMostSoManyAtOnceAndAreReusedWhenTheyArrive()
    {
        var scene = Make("cg_passersby").GetComponent<Effect_Passerby>()!;
        scene.MaxPasserby = 2;
        scene.Duration = new Vector2(2f, 2f);
        scene.Ease = [Ease.Linear];
        var starts = new List<(Vector3 Start, bool Flipped)>();
        var names = new HashSet<string>();
        var seen = new HashSet<Transform>();
        var most = 0;
        var until = EngineHost.Clock.Time + 20f;
        Engine.Until(() =>
        {
            // Add returns true just for a transform not yet in the set, so the loop body sees each
            // walker once per walk, on the first sample that finds it in the pool.
            foreach (var walker in scene.ActivePool.Where(seen.Add))
            {
                var renderer = walker.GameObject.GetComponent<Norvane.Engine.Rendering.SpriteRenderer>()!;
                starts.Add((walker.Position, renderer.FlipX));
                names.Add(walker.GameObject.Name);
            }
            // Forgetting walkers that left the pool lets the same transform count as a new walk
            // when it returns; without this, two reused objects would give two starts at most.
            seen.IntersectWith(scene.ActivePool);
            most = Math.Max(most, scene.ActivePool.Count);
            return EngineHost.Clock.Time >= until;
        });

        Assert.Equal(2, most);
        Assert.True(starts.Count > 6, $"only {starts.Count} walks in 20 s");
        // More than six walks under two names show that arrived walkers are reused.
        Assert.Equal(new HashSet<string> { "Passerby [1]", "Passerby [2]" }, names);
        // Seen a frame after they set off, so up to a frame's walk from where they started.
        const float step = 0.5f;
        Assert.All(starts, s => Assert.True(s.Flipped
            ? Near(s.Start.X, 10.5f, 10.5f) && Near(s.Start.Y, -2.0f, -1.4f) || Near(s.Start.Y, -6.2f, -6.2f) && Near(s.Start.X, 4f, 8f)
            : Near(s.Start.X, -10.5f, -10.5f) && Near(s.Start.Y, -2.0f, -1.4f) || Near(s.Start.Y, -6.2f, -6.2f) && Near(s.Start.X, -8f, -4f), $"{s}"));

        static bool Near(float value, float min, float max) => value >= min - step && value <= max + step;
        Assert.Contains(starts, s => s.Flipped);
        Assert.Contains(starts, s => !s.Flipped);
    }

    /// <summary>
    /// Each row takes away one need and keeps the other two: first the room, then the pictures,
    /// then the eases.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 0)]
    public void NoWalkerSetsOffWithoutARoomAPictureOrAnEase(int most, int pictures, int eases)
    {
        var scene = Make("cg_passersby").GetComponent<Effect_Passerby>()!;
        scene.MaxPasserby = most;
        scene.Passers = scene.Passers.Take(pictures).ToArray();
        scene.Ease = scene.Ease.Take(eases).ToArray();
        var until = EngineHost.Clock.Time + 5f;
        // A walker that does set off ends the wait at once; otherwise the full five seconds pass.
        Engine.Until(() => scene.ActivePool.Count > 0 || EngineHost.Clock.Time >= until);
        Assert.Empty(scene.ActivePool);
        Assert.Empty(scene.Transform.Children);
    }

    [Fact]
    public void AWalkerStopsWithItsSceneObject()
    {
        var scene = Make("cg_passersby").GetComponent<Effect_Passerby>()!;
        scene.Ease = [Ease.Linear];
        Engine.Until(() => scene.ActivePool.Count > 0);
        var walker = scene.ActivePool[0];
        Engine.Step(5);
        EngineObject.Destroy(scene.GameObject);
        var where = walker.LocalPosition;
        var later = EngineHost.Clock.Time + 10f;
        Engine.Until(() => EngineHost.Clock.Time >= later);
        Assert.Equal(where, walker.LocalPosition);
        // The walk is dropped, not completed: ten seconds later the walker has neither moved on
        // nor been switched off.
        Assert.True(walker.GameObject.ActiveSelf);
    }
}
