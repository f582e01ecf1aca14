using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Effect;

/// <summary>Passers-by that walk across the scene at random times, from the left or the right, for as long as the scene object is active.</summary>
/// <remarks>Spawns on the physics step; walkers are pooled under the script's object and reused, never destroyed while it lives.</remarks>
[TemplateComponent]
public sealed class Effect_Passerby : Behaviour
{
    private readonly Stack<Transform> pool = new();
    private readonly List<Transform> activePool = new();
    private readonly Dictionary<Transform, Tween> walks = new();
    private float nextSpawnElapseSeconds;
    private float curSpawnElapseSeconds;

    /// <summary>The passer-by pictures, one drawn per walk.</summary>
    public Sprite[] Passers { get; set; } = [];

    /// <summary>The easings, one drawn per walk.</summary>
    public Ease[] Ease { get; set; } = [];

    /// <summary>Shortest and longest seconds of one walk.</summary>
    public Vector2 Duration { get; set; }

    /// <summary>Shortest and longest seconds between spawns.</summary>
    public Vector2 SpawnElapseSeconds { get; set; }

    /// <summary>The most walkers at once; 0 spawns nothing.</summary>
    public int MaxPasserby { get; set; }

    /// <summary>The sorting layer the walkers draw on.</summary>
    public string SortingLayerName { get; set; } = "Default";

    /// <summary>The walkers' order within their layer.</summary>
    public int SortingOrder { get; set; }

    public Vector2 PositionX_Left_Bottom { get; set; }

    public float PositionY_Left_Bottom { get; set; } = -9.5f;

    public float PositionX_Left_Left { get; set; } = -11f;

    public Vector2 PositionY_Left_Left { get; set; }

    public float Position_Left_Destination_X { get; set; } = 11f;

    public Vector2 Position_Left_Destination_Y { get; set; }

    public Vector2 PositionX_Right_Bottom { get; set; }

    public float PositionY_Right_Bottom { get; set; } = -9.5f;

    public float PositionX_Right_Right { get; set; } = 11f;

    public Vector2 PositionY_Right_Right { get; set; }

    public float Position_Right_Destination_X { get; set; } = -11f;

    public Vector2 Position_Right_Destination_Y { get; set; }

    /// <summary>The walkers on their way now.</summary>
    public IReadOnlyList<Transform> ActivePool => activePool;

    /// <summary>The idle walkers.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Seconds the next spawn waits for.</summary>
    public float NextSpawnElapseSeconds => nextSpawnElapseSeconds;

    /// <remarks>When the scene object is created: draws the wait for the first walker.</remarks>
    protected override void Awake() => nextSpawnElapseSeconds = RandomRange.Float(SpawnElapseSeconds.X, SpawnElapseSeconds.Y);

    /// <remarks>On every physics step: the wait runs on, or a walker sets off when one is free.</remarks>
    protected override void FixedUpdate()
    {
        if (nextSpawnElapseSeconds >= curSpawnElapseSeconds)
        {
            curSpawnElapseSeconds += EngineHost.Clock.FixedDeltaTime;
            return;
        }
        if (activePool.Count < MaxPasserby && Passers.Length > 0 && Ease.Length > 0)
        {
            Spawn();
        }
    }

    /// <remarks>When the scene object is destroyed: the walks stop with their walkers, so no completion runs on a destroyed walker.</remarks>
    protected override void OnDestroy()
    {
        foreach (var walk in walks.Values)
        {
            walk.Kill();
        }
        walks.Clear();
    }

    private void Spawn()
    {
        curSpawnElapseSeconds = 0f;
        nextSpawnElapseSeconds = RandomRange.Float(SpawnElapseSeconds.X, SpawnElapseSeconds.Y);
        var right = RandomRange.Int(0, 2) == 1;
        var outerEdge = RandomRange.Int(0, 2) == 1;
        Vector2 start;
        Vector2 destination;
        if (right)
        {
            start = outerEdge
                ? new Vector2(PositionX_Right_Right, RandomRange.Float(PositionY_Right_Right.X, PositionY_Right_Right.Y))
                : new Vector2(RandomRange.Float(PositionX_Right_Bottom.X, PositionX_Right_Bottom.Y), PositionY_Right_Bottom);
            destination = new Vector2(Position_Right_Destination_X, RandomRange.Float(Position_Right_Destination_Y.X, Position_Right_Destination_Y.Y));
        }
        else
        {
            start = outerEdge
                ? new Vector2(PositionX_Left_Left, RandomRange.Float(PositionY_Left_Left.X, PositionY_Left_Left.Y))
                : new Vector2(RandomRange.Float(PositionX_Left_Bottom.X, PositionX_Left_Bottom.Y), PositionY_Left_Bottom);
            destination = new Vector2(Position_Left_Destination_X, RandomRange.Float(Position_Left_Destination_Y.X, Position_Left_Destination_Y.Y));
        }

        var walker = TakeWalker();
        walker.Position = new Vector3(start, 0f);
        var renderer = walker.GameObject.GetComponent<SpriteRenderer>()!;
        renderer.FlipX = right;
        renderer.Sprite = Passers[RandomRange.Int(0, Passers.Length)];
        var walk = walker.TweenLocalMove(new Vector3(destination, 0f), RandomRange.Float(Duration.X, Duration.Y))
            .SetEase(Ease[RandomRange.Int(0, Ease.Length)]);
        walks[walker] = walk;
        walk.OnComplete(() =>
        {
            walks.Remove(walker);
            walker.GameObject.SetActive(false);
            activePool.Remove(walker);
            pool.Push(walker);
        });
    }

    private Transform TakeWalker()
    {
        if (!pool.TryPop(out var walker))
        {
            var go = new GameObject($"Passerby [{activePool.Count + 1}]");
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = SortingLayerName;
            renderer.SortingOrder = SortingOrder;
            go.Transform.SetParent(Transform, false);
            walker = go.Transform;
        }
        walker.GameObject.SetActive(true);
        activePool.Add(walker);
        return walker;
    }
}
