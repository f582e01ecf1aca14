/*
 * Runs a character's time on stage, from its shows to its return to the pool. Show ends leftover
 * tweens, then moves, scales and changes the layers side by side, reading everything from the
 * action, which must be set first. Hide fades the settled layers and hands the host back, while
 * Rewind rebuilds it from a snapshot that GetCharacterHostCache took. Speak and Hold set the
 * speaking flag, which the layer fades read as well, and the frame update runs the wink whenever
 * the tweens it checks are at rest. The tween fields are the shared state that keeps these paths
 * from working against each other.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Time;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;
using static Norvane.Scripts.Module.Stage.CharacterRenderers;

namespace Norvane.Scripts.Module.Stage;

/// <summary>
/// A character drawn in layers: body, clothes and expression as pairs of renderers (the shown sprite under, the
/// incoming one over), a talking expression, a wink and extra dynamic sprites. A show puts each new sprite over the
/// old one, fades the pair, then moves it under.
/// </summary>
/// <remarks>Taken from the template pool by the stage; frame thread only.</remarks>
[TemplateComponent]
public sealed partial class StageCharacterHost : Behaviour, IStageCharacterHost
{
    /// <summary>The shader keyword under which sprites sample inside their atlas rectangle.</summary>
    public const string AtlasOn = "ATLAS_ON";

    /// <summary>The material float that greys a renderer (0 full colour, 1 grey).</summary>
    public const string GreyscaleBlend = "_GreyscaleBlend";

    /// <summary>The greyscale of a held character.</summary>
    public const float HeldGreyscale = 0.3f;

    /// <summary>
    /// White with alpha 0, so that raising only the alpha brings a sprite to its full colours.
    /// </summary>
    private static readonly Color Transparent = Color.TransparentWhite;

    // Squared distance under which two vectors count as equal.
    private const float SameVector = 9.99999944e-11f;

    /// <summary>
    /// The dynamic renderers that belong to the current look. Entering ones join as soon as a show
    /// is prepared, and leaving ones are gone from it before their fade starts.
    /// </summary>
    private readonly List<SpriteRenderer> dynamicSprites = new();
    /// <summary>
    /// The base layers that change in the running show. PrepareSprites fills it and
    /// CompleteShowSprites empties it; whether it holds the body decides which kind of transition
    /// runs.
    /// </summary>
    private readonly Dictionary<CharacterSpriteGroup, RendererPair> renderersToPlay = new();
    private readonly List<SpriteRenderer> dynamicRenderersToHide = new();
    private readonly List<SpriteRenderer> dynamicRenderersToShow = new();
    /// <summary>
    /// Idle dynamic renderers, kept by this host for its own later shows and rewinds.
    /// </summary>
    private readonly Stack<SpriteRenderer> dynamicSpritesPool = new();

    private CharacterAction? action;
    private TemplatePoolManager? templatePoolManager;
    private MaterialLoader? materialLoader;
    private RendererPair bodyRenderer;
    private RendererPair expRenderer;
    private RendererPair clothRenderer;
    private Tween? positionTweener;
    private Tween? scaleTweener;
    private Tween? bodyOverTweener;
    private Tween? bodyUnderTweener;
    /// <summary>
    /// Drives the clothes and the dynamic sprites together; the expression has its own tween
    /// because its duration and curve can differ.
    /// </summary>
    private Tween? withoutBodyOverTweener;
    private Tween? expOverTweener;
    private Tween? speakTweener;
    private bool speaking;
    /// <summary>
    /// Three values serve the wink: the delay to wait, the time counted while it is hidden, and the
    /// time counted while it is shown.
    /// </summary>
    private float winkNextElapseTime;
    private float winkCurElapsedTime;
    private float winkingTime;

    /// <summary>The template's references.</summary>
    public StageCharacterHostRoot Root { get; set; } = new();

    /// <summary>
    /// Setting null keeps the last CharacterActionType, so the kind of action is still known after
    /// the action itself is gone.
    /// </summary>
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

    public SortingGroup? SortingGroup => Root.SortingGroup;

    /// <summary>
    /// This and the two renderers below are the under ones. During a fade they still hold the
    /// outgoing sprite, and they get the new one when the show completes.
    /// </summary>
    public SpriteRenderer? BodySpriteRenderer => bodyRenderer.Under;

    public SpriteRenderer? ExpSpriteRenderer => expRenderer.Under;

    public SpriteRenderer? ClothSpriteRenderer => clothRenderer.Under;

    public IReadOnlyList<SpriteRenderer> DynamicSpriteRenderers => dynamicSprites;

    /// <summary>The wink renderer holds a sprite.</summary>
    public bool WinkEnabled => Alive(Root.ExpWinkRenderer?.Sprite);

    /// <summary>Any base layer shows a sprite.</summary>
    public bool BaseSpriteExist => Alive(bodyRenderer.Under?.Sprite) || Alive(expRenderer.Under?.Sprite) || Alive(clothRenderer.Under?.Sprite);

    /// <summary>The host is the current speaker.</summary>
    public bool Speaking => speaking;

    /// <summary>
    /// Without a loaded instance each read makes a new object with the default values, so a change
    /// written to it would not last.
    /// </summary>
    private static CharacterSettings Settings => CharacterSettings.Instance ?? new CharacterSettings();

    /// <remarks>Once, when the host is made: takes the pool and material services and pairs the layer renderers.</remarks>
    protected override void Awake()
    {
        // With no root scope both services stay null. ReturnPool then destroys the host instead of
        // pooling it, and CreateMaterial does nothing.
        var container = GameLifetimeScope.Instance?.Container;
        templatePoolManager = container?.Resolve<TemplatePoolManager>();
        materialLoader = container?.Resolve<MaterialLoader>();
        bodyRenderer = new RendererPair(Root.BodyUnderRenderer, Root.BodyOverRenderer);
        expRenderer = new RendererPair(Root.ExpUnderRenderer, Root.ExpOverRenderer);
        clothRenderer = new RendererPair(Root.ClothUnderRenderer, Root.ClothOverRenderer);
    }

    /// <remarks>Every frame, update phase: the wink.</remarks>
    protected override void Update() => Wink();

    /// <summary>
    /// Old tweens are ended first, so that two shows do not drive the same renderers. The three
    /// parts run at the same time and the slowest one decides when the show ends. With immediately
    /// set none of them waits, so the whole show is done when the call returns and its task may be
    /// dropped.
    /// </summary>
    public async Task Show(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        await Task.WhenAll(MovePosition(cts, immediately), ShowSprites(cts, immediately), ModifyScale(cts, immediately));
        winkNextElapseTime = NextWinkDelay();
    }

    /// <summary>
    /// Only an action shown over time fades; an instant one, a missing one or an immediate call
    /// returns the host to the pool before the call comes back.
    /// </summary>
    public async Task Hide(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        if (immediately || action is not { DisplayMode: CharacterAction.DisplayModes.Overtime } hiding)
        {
            ReturnPool();
            return;
        }
        SetMaskOn(expRenderer.Under, true);
        SetMaskOn(clothRenderer.Under, true);
        foreach (var renderer in dynamicSprites)
        {
            SetMaskOn(renderer, true);
        }
        if (speaking)
        {
            SetMaskOn(Root.ExpTalkingRenderer, true);
        }
        // A copy, because the tween's steps walk it on later frames, while ReleaseResources clears
        // dynamicSprites.
        var fading = new List<SpriteRenderer>(dynamicSprites);
        // The fade uses bodyOverTweener although it runs from 1 to 0. While it plays, Wink
        // therefore keeps the wink hidden, and Speak and Hold start no tween of their own on the
        // talking expression.
        bodyOverTweener = FloatTween(1f, 0f, hiding.Duration, v =>
        {
            SetAlpha(bodyRenderer.Under, v);
            SetAlpha(clothRenderer.Under, v);
            SetAlpha(expRenderer.Under, v);
            foreach (var renderer in fading)
            {
                SetAlpha(renderer, v);
            }
            if (speaking)
            {
                SetAlpha(Root.ExpTalkingRenderer, v);
            }
            else
            {
                SetActive(Root.ExpTalkingRenderer, false);
            }
        }).SetEase(hiding.Ease);
        await WaitSwallowed(bodyOverTweener, cts);
        ReturnPool();
    }

    /// <summary>
    /// The order matters: running tweens are ended so they cannot write over the restored values,
    /// then the layers are emptied, which also frees the dynamic renderers for the loop below. The
    /// speaking flag is not restored; the talking expression settles by its present value.
    /// </summary>
    public void Rewind(Stage.CharacterHostCache cache)
    {
        ResetTweeners();
        ReleaseResources();
        Action = cache.Action;
        Transform.LocalPosition = cache.Position;
        Transform.LocalScale = cache.Scale;
        SetSprite(bodyRenderer.Under, cache.BodySprite);
        SetPosition(bodyRenderer.Under, cache.BodyPosition);
        // The over renderer gets the place but no sprite, as nothing is incoming after a rewind.
        SetPosition(bodyRenderer.Over, cache.BodyPosition);
        SetSprite(expRenderer.Under, cache.ExpSprite);
        SetMaskSprite(expRenderer.Under, cache.ExpSprite);
        SetPosition(expRenderer.Under, cache.ExpPosition);
        SetPosition(expRenderer.Over, cache.ExpPosition);
        SetSprite(clothRenderer.Under, cache.ClothSprite);
        SetMaskSprite(clothRenderer.Under, cache.ClothSprite);
        SetPosition(clothRenderer.Under, cache.ClothPosition);
        SetPosition(clothRenderer.Over, cache.ClothPosition);
        // A null list counts as empty, matching what GetCharacterHostCache stores when there are
        // no dynamic sprites. If no renderer can be had, the remaining entries are left out.
        foreach (var context in cache.DynamicSprites ?? [])
        {
            if (GetDynamicSpriteRenderer() is not { } renderer)
            {
                break;
            }
            SetActive(renderer, true);
            renderer.Sprite = context.Sprite;
            renderer.Transform.LocalPosition = context.Position;
            // Assigned, not added as in PrepareSprites: the cache holds the finished sum, so an
            // order of 12 has to come back as 12.
            renderer.SortingOrder = context.SortingOrder;
            SetMaskSprite(renderer, context.Sprite);
            dynamicSprites.Add(renderer);
        }
        var talking = Root.ExpTalkingRenderer;
        SetSprite(talking, cache.TalkingSprite);
        SetPosition(talking, cache.TalkingPosition);
        SetMaskSprite(talking, cache.TalkingSprite);
        SettleTalking();
        var wink = Root.ExpWinkRenderer;
        SetSprite(wink, cache.WinkSprite);
        SetPosition(wink, cache.WinkPosition);
        SetMaskSprite(wink, cache.WinkSprite);
        SetActive(wink, false);
        winkNextElapseTime = NextWinkDelay();
    }

    /// <summary>
    /// Base layers are read from the under renderers, so an incoming sprite counts only once its
    /// show has moved it there. Dynamic sprites are stored as sprite, place and order instead of as
    /// renderers, because the renderers go back to the pool and get reused.
    /// </summary>
    public Stage.CharacterHostCache GetCharacterHostCache()
    {
        var wink = Root.ExpWinkRenderer;
        var winking = Alive(wink?.Sprite);
        return new Stage.CharacterHostCache
        {
            Action = action,
            Position = Transform.LocalPosition,
            Scale = Transform.LocalScale,
            FlipX = bodyRenderer.Under?.FlipX ?? false,
            BodySprite = bodyRenderer.Under?.Sprite,
            BodyPosition = PositionOf(bodyRenderer.Under),
            ExpSprite = expRenderer.Under?.Sprite,
            ExpPosition = PositionOf(expRenderer.Under),
            ClothSprite = clothRenderer.Under?.Sprite,
            ClothPosition = PositionOf(clothRenderer.Under),
            DynamicSprites = dynamicSprites.Count > 0
                ? dynamicSprites.ConvertAll(r => new Stage.DynamicSpriteContext(r.Sprite, r.Transform.LocalPosition, r.SortingOrder))
                : null,
            TalkingSprite = Root.ExpTalkingRenderer?.Sprite,
            TalkingPosition = PositionOf(Root.ExpTalkingRenderer),
            WinkSprite = winking ? wink!.Sprite : null,
            WinkPosition = winking ? wink!.Transform.LocalPosition : Vector3.Zero,
        };
    }

    /// <summary>Full colour: the greyscale of every renderer of the host goes to 0.</summary>
    public void LightUp() => SetGreyscale(0f);

    /// <summary>Greys every renderer of the host.</summary>
    public void BlowOut() => SetGreyscale(HeldGreyscale);

    /// <summary>
    /// The flag is set before the early return, because a running body fade reads it on each step
    /// and brings the talking expression up itself.
    /// </summary>
    public void Speak()
    {
        LightUp();
        speaking = true;
        var talking = Root.ExpTalkingRenderer;
        SetActive(talking, true);
        CompleteIfPlaying(speakTweener);
        // Above 0.5 the expression counts as already shown: an alpha of 0.8 starts no tween, while
        // 0.2 is raised to 1.
        if (talking is null || talking.Color.A > 0.5f || IsPlaying(bodyOverTweener))
        {
            return;
        }
        SetMaskOn(talking, false);
        speakTweener = Tween.ToAlpha(() => talking.Color, c => talking.Color = c, 1f, Settings.TalkingTransitionDuration);
    }

    /// <summary>
    /// The reverse of Speak: an alpha under 0.5 counts as already gone. During a body fade the
    /// cleared flag is enough, since the fade's next step switches the talking renderer off.
    /// </summary>
    public void Hold()
    {
        BlowOut();
        speaking = false;
        CompleteIfPlaying(speakTweener);
        var talking = Root.ExpTalkingRenderer;
        if (talking is null || talking.Color.A < 0.5f || IsPlaying(bodyOverTweener))
        {
            return;
        }
        SetMaskOn(talking, false);
        // The renderer is switched off only when the tween completes; doing it here would cut the
        // fade short.
        speakTweener = Tween.ToAlpha(() => talking.Color, c => talking.Color = c, 0f, Settings.TalkingTransitionDuration)
            .OnComplete(() => SetActive(talking, false));
    }

    /// <summary>
    /// Clears the host before handing it over, so the next user gets it without sprites, action or
    /// materials, and CreateMaterial has to run again for that use. It ends no tweens itself; Hide
    /// does so before it comes here.
    /// </summary>
    public void ReturnPool()
    {
        ClearMaterial();
        ReleaseResources();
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

    /// <summary>Gives every renderer of the host its own copy of the character material, with the atlas rectangle on.</summary>
    public void CreateMaterial()
    {
        // Without the loader or the source material the renderers keep what they have.
        if (materialLoader?.FindMaterial(MaterialLoader.StageCharacterHostRenderer) is not { } source)
        {
            return;
        }
        var copy = new Material(source);
        // Inactive renderers are included, since the wink and the talking expression are often
        // switched off at this point.
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.SharedMaterial = copy;
            renderer.GetOrAddComponent<SpriteAtlasUv>().Refresh();
            // Reading Material rather than SharedMaterial is the step that gives the renderer its
            // own instance, so the keyword is set on that and not on the shared copy.
            renderer.Material!.EnableKeyword(AtlasOn);
        }
        // Each renderer now draws with its own instance; the shared copy would otherwise outlive every show.
        Destroy(copy);
    }

    /// <summary>Empties every layer, releases the dynamic renderers, clears the talking and wink renderers.</summary>
    public void ReleaseResources()
    {
        // Besides the sprites the colour is reset to white, because a fade may have left a
        // renderer at a low alpha that the next sprite would inherit.
        foreach (var pair in new[] { bodyRenderer, expRenderer, clothRenderer })
        {
            SetSprite(pair.Under, null);
            SetColor(pair.Under, Color.White);
            SetSprite(pair.Over, null);
            SetColor(pair.Over, Color.White);
        }
        SetMaskSprite(expRenderer.Under, null);
        SetMaskSprite(expRenderer.Over, null);
        SetMaskSprite(clothRenderer.Under, null);
        SetMaskSprite(clothRenderer.Over, null);
        // Releasing does not take a renderer out of the list, so the loop can walk it safely and
        // the list is cleared afterwards.
        foreach (var renderer in dynamicSprites)
        {
            ReleaseDynamicSpriteRenderer(renderer);
        }
        dynamicSprites.Clear();
        SetSprite(Root.ExpTalkingRenderer, null);
        SetMaskSprite(Root.ExpTalkingRenderer, null);
        SetSprite(Root.ExpWinkRenderer, null);
        SetActive(Root.ExpWinkRenderer, false);
        SetMaskSprite(Root.ExpWinkRenderer, null);
    }

    /// <summary>Completes every running tween of the host at once.</summary>
    public void ResetTweeners()
    {
        // Tweens are completed, not just stopped, so each lands on its end value: a move from 0 to
        // 10 caught at 4 ends at 10. What follows then starts from a settled state.
        CompleteIfPlaying(positionTweener);
        CompleteIfPlaying(scaleTweener);
        CompleteIfPlaying(bodyOverTweener);
        CompleteIfPlaying(bodyUnderTweener);
        CompleteIfPlaying(withoutBodyOverTweener);
        CompleteIfPlaying(expOverTweener);
        CompleteIfPlaying(speakTweener);
    }

    /// <summary>
    /// Takes each material off its renderer before destroying it, so no renderer is left pointing
    /// at a destroyed one. It counts on CreateMaterial having given each renderer an instance of
    /// its own.
    /// </summary>
    private void ClearMaterial()
    {
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (renderer.HasMaterial)
            {
                var material = renderer.SharedMaterial;
                renderer.SharedMaterial = null;
                Destroy(material);
            }
        }
    }

    /// <summary>
    /// Covers inactive renderers too, so a wink or talking expression that appears later has the
    /// same tint as the rest. Each renderer must have a material by now, so CreateMaterial comes
    /// before Speak and Hold.
    /// </summary>
    private void SetGreyscale(float value)
    {
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.Material!.SetFloat(GreyscaleBlend, value);
        }
    }

    /// <summary>
    /// Does nothing when the action leaves the position alone or the host is already there, so such
    /// a show does not wait for a move. Only the overtime mode tweens; otherwise the target is set
    /// at once.
    /// </summary>
    private async Task MovePosition(CancellationTokenSource? cts, bool immediately)
    {
        if (action is not { ModifyPosition: true } moving)
        {
            return;
        }
        var target = moving.GetPosition();
        if (Same(target, Transform.LocalPosition))
        {
            return;
        }
        if (!immediately && moving.DisplayMode == CharacterAction.DisplayModes.Overtime)
        {
            positionTweener = Transform.TweenLocalMove(target, moving.Duration).SetEase(moving.Ease);
            await WaitSwallowed(positionTweener, cts);
        }
        else
        {
            Transform.LocalPosition = target;
        }
    }

    /// <summary>
    /// Works like MovePosition, except that here each mode other than instant tweens.
    /// </summary>
    private async Task ModifyScale(CancellationTokenSource? cts, bool immediately)
    {
        if (action is not { ModifyScale: true } scaling)
        {
            return;
        }
        // The z of the target is 0, as authored.
        var target = new Vector3(scaling.Scale.X, scaling.Scale.Y, 0f);
        // The z takes part in the comparison: a host at (1, 1, 1) with an authored scale of (1, 1)
        // has the target (1, 1, 0), a squared distance of 1, so the change is still carried out.
        if (Same(target, Transform.LocalScale))
        {
            return;
        }
        if (immediately || scaling.DisplayMode == CharacterAction.DisplayModes.Instant)
        {
            Transform.LocalScale = target;
            return;
        }
        scaleTweener = Transform.TweenScale(target, scaling.Duration).SetEase(scaling.Ease);
        await WaitSwallowed(scaleTweener, cts);
    }

    /// <summary>
    /// Picks a random delay between X and Y of the setting: with 2 and 5, a draw of 0.5 gives 2 +
    /// 0.5 * 3 = 3.5 seconds. A new one is drawn after each show, rewind and finished wink, so the
    /// winks do not fall into a fixed beat.
    /// </summary>
    private float NextWinkDelay()
    {
        var range = Settings.WinkFrequency;
        return range.X + (float)Random.Shared.NextDouble() * (range.Y - range.X);
    }

    private void Wink()
    {
        if (!WinkEnabled)
        {
            return;
        }
        var wink = Root.ExpWinkRenderer!;
        // The wink lies on the settled face, so it is hidden while the host moves, scales or
        // fades. Neither counter advances on these frames, and the cycle goes on from where it
        // stood.
        if (IsPlaying(positionTweener) || IsPlaying(scaleTweener) || IsPlaying(bodyOverTweener) || IsPlaying(withoutBodyOverTweener) || IsPlaying(expOverTweener))
        {
            SetActive(wink, false);
            return;
        }
        // The renderer's active state tells which half of the cycle runs. With a wink duration of
        // 0.25 s and frames of 0.1 s the count goes 0.1, 0.2, 0.3, so the wink goes off on the
        // third frame.
        if (wink.GameObject.ActiveInHierarchy)
        {
            winkingTime += GameTime.DeltaTime;
            if (winkingTime > Settings.WinkDuration)
            {
                SetActive(wink, false);
                winkingTime = 0f;
                winkNextElapseTime = NextWinkDelay();
            }
            return;
        }
        winkCurElapsedTime += GameTime.DeltaTime;
        // Only the hidden time is reset here; the shown time was set back to 0 when the last wink
        // ran out.
        if (winkCurElapsedTime > winkNextElapseTime)
        {
            SetActive(wink, true);
            winkCurElapsedTime = 0f;
        }
    }

    /// <summary>
    /// The limit is on the squared distance, so it stands for about 0.00001 units: points 0.001
    /// apart give 0.000001 and count as different.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SameVector;

    /// <summary>An under and an over renderer of one base layer.</summary>
    private readonly record struct RendererPair(SpriteRenderer? Under, SpriteRenderer? Over);
}
