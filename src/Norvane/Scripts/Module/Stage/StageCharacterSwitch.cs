/*
 * Shows one complete character look on a fixed set of layers plus pooled dynamic renderers, and
 * fades it between transparent and white. For a change of look the host sets Action on its standby
 * switch, calls PrepareSprites, then runs ShowSprites there while HideSprites runs on the showing
 * switch, whose ReleaseResources follows before the two swap roles. PrepareSprites records the
 * renderers it fills in two lists, and the later fades walk those lists. Speak and Hold share the
 * speaking flag with the look's fade, so talking can start or stop while that fade runs. Rewind
 * skips the fades and places a snapshot directly.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;
using static Norvane.Scripts.Module.Stage.CharacterRenderers;

namespace Norvane.Scripts.Module.Stage;

/// <summary>One complete set of character renderers of a switch host: it fades a whole look in or out at once.</summary>
/// <remarks>Driven by its <see cref="StageCharacterSwitchHost"/>; frame thread only.</remarks>
[TemplateComponent]
public sealed class StageCharacterSwitch : Behaviour
{
    /// <summary>
    /// White with no opacity, so a fade only has to raise alpha to arrive at Color.White.
    /// </summary>
    private static readonly Color Transparent = Color.TransparentWhite;

    /// <summary>
    /// Base layers filled by the last PrepareSprites; a group without a renderer never gets in, so
    /// the fades need no null check.
    /// </summary>
    private readonly List<SpriteRenderer> existingRenderers = new();
    /// <summary>
    /// PrepareSprites appends here without clearing, so the previous look must have gone through
    /// ReleaseResources first.
    /// </summary>
    private readonly List<SpriteRenderer> dynamicRenderers = new();
    private readonly Stack<SpriteRenderer> dynamicSpritesPool = new();
    private Tween? fadeTweener;
    private Tween? speakTweener;
    /// <summary>
    /// Changed only by Speak and Hold. ReleaseResources leaves it alone, so it outlives a single
    /// look.
    /// </summary>
    private bool speaking;

    /// <summary>The template's references.</summary>
    public StageCharacterSwitchRoot Root { get; set; } = new();

    /// <summary>The action whose look this switch shows.</summary>
    [TemplateIgnore]
    public CharacterAction? Action { get; set; }

    /// <summary>The dynamic renderers in use.</summary>
    public IReadOnlyList<SpriteRenderer> DynamicRenderers => dynamicRenderers;

    /// <summary>
    /// While no instance exists, each read builds a fresh default object, so a change made to the
    /// returned settings would not last.
    /// </summary>
    private static CharacterSettings Settings => CharacterSettings.Instance ?? new CharacterSettings();

    /// <summary>Draws the action's look, transparent; groups the action does not name keep the origin action's sprites.</summary>
    public void PrepareSprites(CharacterAction? origin)
    {
        // A fade still running would go on writing alpha over the transparent colours set below,
        // so it is completed first.
        ResetTweeners();
        var own = Action?.CharacterBaseSpriteData ?? new Dictionary<CharacterSpriteGroup, CharacterSpriteData>();
        var look = own;
        if (origin is not null)
        {
            // Copied so that the overlay does not write into the origin action's own dictionary.
            // With Body and Clothe in the origin and Clothe and Expression in the new action, the
            // look takes Body from the origin and the other two from the new action.
            look = new Dictionary<CharacterSpriteGroup, CharacterSpriteData>(origin.CharacterBaseSpriteData);
            foreach (var (group, data) in own)
            {
                look[group] = data;
            }
        }
        existingRenderers.Clear();
        foreach (var (group, data) in look)
        {
            var renderer = group switch
            {
                CharacterSpriteGroup.Body => Root.BodyRenderer,
                CharacterSpriteGroup.Clothe => Root.ClothRenderer,
                CharacterSpriteGroup.Expression => Root.ExpRenderer,
                _ => null,
            };
            // Reached for a group outside the three handled above, or when the template leaves
            // that reference unset.
            if (renderer is null)
            {
                continue;
            }
            renderer.Sprite = data.Sprite;
            renderer.Transform.LocalPosition = At(data.Position);
            renderer.Color = Transparent;
            SetMaskSprite(renderer, data.Sprite);
            existingRenderers.Add(renderer);
        }
        // Unlike the base groups, dynamic sprites are not inherited: only the switch's own action
        // supplies them.
        foreach (var data in Action?.CharacterDynamicSpriteData ?? [])
        {
            if (GetDynamicRenderer() is not { } renderer)
            {
                break;
            }
            renderer.GameObject.SetActiveEx(true);
            renderer.Color = Transparent;
            renderer.Sprite = data.Sprite;
            // The data holds an offset from the order the renderer arrives with: a base of 10 and
            // an offset of 2 give 12.
            renderer.SortingOrder += data.SortingOrder;
            renderer.Transform.LocalPosition = At(data.Position);
            SetMaskSprite(renderer, data.Sprite);
            dynamicRenderers.Add(renderer);
        }
        var talking = Root.ExpTalkingRenderer;
        if (talking is not null)
        {
            if (Action?.CharacterTalkingSpriteData.Data is { } talkingData)
            {
                talking.Sprite = talkingData.Sprite;
                talking.Transform.LocalPosition = At(talkingData.Position);
                talking.Color = Transparent;
                SetMaskSprite(talking, talkingData.Sprite);
            }
            else
            {
                talking.Sprite = null;
                SetMaskSprite(talking, null);
            }
        }
        var wink = Root.ExpWinkRenderer;
        if (wink is not null)
        {
            // Only sprite, position and mask are set; the wink's colour and active state are not
            // touched here.
            var winkData = Action?.CharacterWinkSpriteData.Data;
            wink.Sprite = winkData?.Sprite;
            if (winkData is not null)
            {
                wink.Transform.LocalPosition = At(winkData.Position);
            }
            SetMaskSprite(wink, winkData?.Sprite);
        }
    }

    /// <summary>Fades the prepared look in (at once when immediate or instant) and leaves it white.</summary>
    public async Task ShowSprites(CancellationTokenSource? cts, bool immediately)
    {
        ResetTweeners();
        if (!immediately && Action is { DisplayMode: CharacterAction.DisplayModes.Overtime } showing)
        {
            // Both lists and the speaking flag are read again on each step, so the lists must stay
            // unchanged while this runs.
            fadeTweener = FloatTween(0f, 1f, showing.Duration, v =>
            {
                foreach (var renderer in existingRenderers.Concat(dynamicRenderers))
                {
                    SetAlpha(renderer, v);
                }
                ShowTalking(v);
            }).SetEase(showing.Ease);
            await WaitSwallowed(fadeTweener, cts);
        }
        // Also the whole path for an immediate, instant or missing action, and it settles the end
        // state once the wait returns.
        foreach (var renderer in existingRenderers.Concat(dynamicRenderers))
        {
            renderer.Color = Color.White;
        }
        ShowTalking(1f);
    }

    /// <summary>Fades the look out with the target action's timing (always), or with the switch's own when it faded in.</summary>
    public async Task HideSprites(CancellationTokenSource? cts, bool immediately, CharacterAction? target)
    {
        ResetTweeners();
        if (immediately)
        {
            // Colours stay as they are; the host empties this switch right afterwards.
            return;
        }
        var timing = target ?? Action;
        // A target action lends its duration and ease even when its display mode is Instant.
        // Without a target, as when the host hides, only an Overtime action of the switch's own
        // fades.
        if (timing is null || (target is null && timing.DisplayMode != CharacterAction.DisplayModes.Overtime))
        {
            return;
        }
        // The array fixes which renderers this fade drives, even if the list is cleared or
        // refilled meanwhile.
        var fading = existingRenderers.ToArray();
        fadeTweener = FloatTween(1f, 0f, timing.Duration, v =>
        {
            foreach (var renderer in fading)
            {
                SetAlpha(renderer, v);
            }
            if (speaking)
            {
                SetAlpha(Root.ExpTalkingRenderer, v);
            }
        }).SetEase(timing.Ease);
        await WaitSwallowed(fadeTweener, cts);
    }

    /// <summary>Puts a snapshot's look in place at once, fully visible.</summary>
    public void Rewind(Stage.CharacterHostCache cache)
    {
        ResetTweeners();
        // Has to precede the assignment of Action, because releasing sets it to null. It also
        // returns the dynamic renderers in use before new ones are taken.
        ReleaseResources();
        Action = cache.Action;
        // A switch last faded out keeps its colours through the pool; a restored look must be visible.
        Place(Root.BodyRenderer, cache.BodySprite, cache.BodyPosition);
        Place(Root.ExpRenderer, cache.ExpSprite, cache.ExpPosition);
        Place(Root.ClothRenderer, cache.ClothSprite, cache.ClothPosition);
        foreach (var context in cache.DynamicSprites ?? [])
        {
            if (GetDynamicRenderer() is not { } renderer)
            {
                break;
            }
            renderer.GameObject.SetActiveEx(true);
            renderer.Sprite = context.Sprite;
            renderer.Transform.LocalPosition = context.Position;
            // Assigned, not added: the snapshot stored the final order, with the base already
            // included.
            renderer.SortingOrder = context.SortingOrder;
            SetMaskSprite(renderer, context.Sprite);
            dynamicRenderers.Add(renderer);
        }
        if (Root.ExpTalkingRenderer is { } talking)
        {
            talking.Sprite = cache.TalkingSprite;
            talking.Transform.LocalPosition = cache.TalkingPosition;
            SetMaskSprite(talking, cache.TalkingSprite);
            // Visibility follows the switch's current speaking flag, as the snapshot's talking
            // sprite and position say nothing about it.
            talking.GameObject.SetActiveEx(speaking);
            if (speaking)
            {
                SetMaskOn(talking, true);
                talking.Color = Color.White;
            }
        }
        if (Root.ExpWinkRenderer is { } wink)
        {
            wink.Sprite = cache.WinkSprite;
            wink.Transform.LocalPosition = cache.WinkPosition;
            SetMaskSprite(wink, cache.WinkSprite);
            wink.GameObject.SetActiveEx(false);
        }
    }

    /// <summary>Fades the talking expression in, unless it is more than half shown or the look is fading.</summary>
    public void Speak()
    {
        // Completing first makes the alpha test see an end value. If Hold's fade-out stands at
        // 0.7, it jumps to 0 and the new fade-in goes ahead instead of being refused as already
        // shown.
        CompleteIfPlaying(speakTweener);
        if (Root.ExpTalkingRenderer is not { } talking || talking.Color.A > 0.5f)
        {
            return;
        }
        speaking = true;
        // The flag alone is enough here: the running look fade reads it on its next step and
        // drives the talking layer itself.
        if (IsPlaying(fadeTweener))
        {
            return;
        }
        talking.GameObject.SetActiveEx(true);
        SetMaskOn(talking, false);
        speakTweener = Tween.ToAlpha(() => talking.Color, c => talking.Color = c, 1f, Settings.TalkingTransitionDuration);
    }

    /// <summary>Fades the talking expression out, unless it is less than half shown or the look is fading.</summary>
    public void Hold()
    {
        // The mirror of Speak: a fade-in caught at 0.3 is completed to 1, so the test below passes
        // and the fade-out starts from full.
        CompleteIfPlaying(speakTweener);
        if (Root.ExpTalkingRenderer is not { } talking || talking.Color.A < 0.5f)
        {
            return;
        }
        speaking = false;
        if (IsPlaying(fadeTweener))
        {
            return;
        }
        SetMaskOn(talking, false);
        // The object is switched off only on completion, since doing so earlier would cut the fade
        // short.
        speakTweener = Tween.ToAlpha(() => talking.Color, c => talking.Color = c, 0f, Settings.TalkingTransitionDuration)
            .OnComplete(() => talking.GameObject.SetActiveEx(false));
    }

    /// <summary>Empties the switch: sprites, dynamic renderers, talking and wink; base colours stay.</summary>
    public void ReleaseResources()
    {
        foreach (var renderer in new[] { Root.BodyRenderer, Root.ExpRenderer, Root.ClothRenderer })
        {
            if (renderer is not null)
            {
                renderer.Sprite = null;
            }
        }
        SetMaskSprite(Root.ExpRenderer, null);
        SetMaskSprite(Root.ClothRenderer, null);
        existingRenderers.Clear();
        foreach (var renderer in dynamicRenderers)
        {
            ReleaseDynamicRenderer(dynamicSpritesPool, renderer, Root.DynamicRendererTemplate);
        }
        dynamicRenderers.Clear();
        if (Root.ExpTalkingRenderer is { } talking)
        {
            talking.Sprite = null;
            SetMaskSprite(talking, null);
        }
        if (Root.ExpWinkRenderer is { } wink)
        {
            wink.Sprite = null;
            wink.GameObject.SetActiveEx(false);
            SetMaskSprite(wink, null);
        }
        Action = null;
    }

    /// <summary>Completes the look's fade and the talking fade if they run.</summary>
    public void ResetTweeners()
    {
        // PrepareSprites, ShowSprites, HideSprites and Rewind begin with this, so that an older
        // tween does not compete with the colours they set.
        CompleteIfPlaying(fadeTweener);
        CompleteIfPlaying(speakTweener);
    }

    /// <summary>
    /// Brings the talking layer in line with the speaking flag as it stands at this call; while not
    /// speaking, the layer is deactivated and its alpha is left unchanged.
    /// </summary>
    private void ShowTalking(float alpha)
    {
        if (Root.ExpTalkingRenderer is not { } talking)
        {
            return;
        }
        talking.GameObject.SetActiveEx(speaking);
        if (speaking)
        {
            SetMaskOn(talking, true);
            SetAlpha(talking, alpha);
        }
    }

    /// <summary>
    /// A null sprite is written too, so a layer absent from the snapshot ends up empty.
    /// </summary>
    private static void Place(SpriteRenderer? renderer, Sprite? sprite, Vector3 position)
    {
        if (renderer is null)
        {
            return;
        }
        renderer.Sprite = sprite;
        renderer.Transform.LocalPosition = position;
        renderer.Color = Color.White;
    }

    /// <summary>
    /// New renderers go under the switch's own transform when the template names no root for them.
    /// </summary>
    private SpriteRenderer? GetDynamicRenderer() =>
        TakeDynamicRenderer(dynamicSpritesPool, Root.DynamicRendererTemplate, Root.DynamicSpritesRoot?.Transform ?? Transform);
}
