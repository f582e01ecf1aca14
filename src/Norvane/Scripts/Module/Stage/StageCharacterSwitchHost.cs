using System.Numerics;
using BrisalNovel.Actions.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;
using static Norvane.Scripts.Module.Stage.CharacterRenderers;

namespace Norvane.Scripts.Module.Stage;

/// <summary>
/// A character host with two complete sets of renderers: one shows the character, and a show draws the new look into
/// the other, fades it in while the old one fades out, then empties the old set and swaps the two.
/// </summary>
/// <remarks>An alternative to <see cref="StageCharacterHost"/>; it greys nothing and has no per-frame step.</remarks>
[TemplateComponent]
public sealed class StageCharacterSwitchHost : Behaviour, IStageCharacterHost
{
    // Squared distance under which two vectors count as equal.
    private const float SameVector = 9.99999944e-11f;

    private CharacterAction? action;
    private StageCharacterSwitch? showingSwitch;
    private StageCharacterSwitch? standbySwitch;
    private TemplatePoolManager? templatePoolManager;
    private Tween? positionTweener;

    public StageCharacterSwitch? Switch1 { get; set; }

    public StageCharacterSwitch? Switch2 { get; set; }

    public SortingGroup? SelfSortingGroup { get; set; }

    [TemplateIgnore]
    public CharacterAction? Action
    {
        get => action;
        set
        {
            action = value;
            if (value is not null)
            {
                CharacterActionType = value.GetType();
            }
        }
    }

    [TemplateIgnore]
    public Type? CharacterActionType { get; set; }

    public SortingGroup? SortingGroup => SelfSortingGroup;

    public SpriteRenderer? ClothSpriteRenderer => showingSwitch?.Root.ClothRenderer;

    /// <summary>The switch that shows the character; it draws above the standby switch.</summary>
    [TemplateIgnore]
    public StageCharacterSwitch? ShowingSwitch
    {
        get => showingSwitch;
        set
        {
            showingSwitch = value;
            SetOrder(value, 1);
        }
    }

    /// <summary>The switch that receives the next look.</summary>
    [TemplateIgnore]
    public StageCharacterSwitch? StandbySwitch
    {
        get => standbySwitch;
        set
        {
            standbySwitch = value;
            SetOrder(value, 0);
        }
    }

    /// <remarks>Once, when the host is made: takes the pool and sets the second switch showing.</remarks>
    protected override void Awake()
    {
        templatePoolManager = GameLifetimeScope.Instance?.Container.Resolve<TemplatePoolManager>();
        ShowingSwitch = Switch2;
        StandbySwitch = Switch1;
    }

    public async Task Show(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        var showing = showingSwitch!;
        var standby = standbySwitch!;
        standby.Action = action;
        standby.PrepareSprites(showing.Action);
        await Task.WhenAll(standby.ShowSprites(cts, immediately), showing.HideSprites(cts, immediately, action), MovePosition(cts, immediately));
        showing.ReleaseResources();
        ShowingSwitch = standby;
        StandbySwitch = showing;
    }

    public async Task Hide(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        await showingSwitch!.HideSprites(cts, immediately, null);
        showingSwitch.ReleaseResources();
        ReturnPool();
    }

    public void Rewind(Stage.CharacterHostCache cache)
    {
        ResetTweeners();
        Action = cache.Action;
        Transform.LocalPosition = cache.Position;
        Transform.LocalScale = cache.Scale;
        showingSwitch!.Rewind(cache);
    }

    public void Speak() => showingSwitch?.Speak();

    public void Hold() => showingSwitch?.Hold();

    /// <summary>The switch host greys nothing.</summary>
    public void LightUp()
    {
    }

    public void ReturnPool()
    {
        showingSwitch?.ReleaseResources();
        action = null;
        if (templatePoolManager is not null)
        {
            templatePoolManager.Release(this);
        }
        else
        {
            // Outside a running root scope there is no pool to go back to.
            Destroy(GameObject);
        }
    }

    public Stage.CharacterHostCache GetCharacterHostCache()
    {
        var root = showingSwitch!.Root;
        var wink = root.ExpWinkRenderer;
        var winking = Alive(wink?.Sprite);
        var dynamic = showingSwitch.DynamicRenderers;
        return new Stage.CharacterHostCache
        {
            Action = action,
            Position = Transform.LocalPosition,
            Scale = Transform.LocalScale,
            FlipX = root.BodyRenderer?.FlipX ?? false,
            BodySprite = root.BodyRenderer?.Sprite,
            BodyPosition = PositionOf(root.BodyRenderer),
            ExpSprite = root.ExpRenderer?.Sprite,
            ExpPosition = PositionOf(root.ExpRenderer),
            ClothSprite = root.ClothRenderer?.Sprite,
            ClothPosition = PositionOf(root.ClothRenderer),
            DynamicSprites = dynamic.Count > 0
                ? dynamic.Select(r => new Stage.DynamicSpriteContext(r.Sprite, r.Transform.LocalPosition, r.SortingOrder)).ToList()
                : null,
            TalkingSprite = root.ExpTalkingRenderer?.Sprite,
            TalkingPosition = PositionOf(root.ExpTalkingRenderer),
            WinkSprite = winking ? wink!.Sprite : null,
            WinkPosition = winking ? wink!.Transform.LocalPosition : Vector3.Zero,
        };
    }

    /// <summary>Moves to the action's place, whatever its move flag says.</summary>
    public async Task MovePosition(CancellationTokenSource? cts, bool immediately)
    {
        if (action is not { } moving)
        {
            return;
        }
        var target = moving.GetPosition();
        if (Vector3.DistanceSquared(target, Transform.LocalPosition) < SameVector)
        {
            return;
        }
        if (immediately || moving.DisplayMode == CharacterAction.DisplayModes.Instant)
        {
            Transform.LocalPosition = target;
            return;
        }
        positionTweener = Transform.TweenLocalMove(target, moving.Duration).SetEase(moving.Ease);
        await WaitSwallowed(positionTweener, cts);
    }

    /// <summary>Completes the move if it runs.</summary>
    public void ResetTweeners()
    {
        if (positionTweener is { IsActive: true, IsPlaying: true })
        {
            positionTweener.Complete();
        }
    }

    private static void SetOrder(StageCharacterSwitch? target, int order)
    {
        if (target?.GetComponent<SortingGroup>() is { } group)
        {
            group.SortingOrder = order;
        }
    }

}
