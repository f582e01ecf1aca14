/*
 * Fades a character's changed sprites in over the ones on show, then makes them the settled ones.
 * Show calls ShowSprites, where PrepareSprites first loads the over renderers and sorts the
 * dynamic sprites into entering and leaving lists. The groups it puts in renderersToPlay, the
 * display mode and the body already there then decide which tweens run. The tweens work on alpha,
 * masks and the talking renderer's active state; CompleteShowSprites moves the sprites under and
 * releases the leaving renderers on the immediate, finished and cancelled paths alike. The fades
 * and IsIgnoredFadeOut read what PrepareSprites has put in place, so it has to run first.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Utilities;
using static Norvane.Scripts.Module.Stage.CharacterRenderers;

namespace Norvane.Scripts.Module.Stage;

// The layer transitions of a show: preparing the over renderers, the fades of the five cases, and the completion
// that moves every new sprite under; with the small renderer helpers they share.
public sealed partial class StageCharacterHost
{
    /// <summary>
    /// Needs the action to be set, since the duration, ease, mode and sprite data come from it.
    /// PrepareSprites stays outside the try, so the completion in the finally block runs only on
    /// lists it has filled.
    /// </summary>
    private async Task ShowSprites(CancellationTokenSource? cts, bool immediately)
    {
        PrepareSprites();
        var showing = action!;
        var token = cts?.Token ?? default;
        try
        {
            // Case A: no tween starts and nothing is awaited. The return still passes through the
            // finally block, which puts the new sprites under and makes them opaque.
            if (immediately)
            {
                return;
            }
            var bodyChanges = renderersToPlay.ContainsKey(CharacterSpriteGroup.Body);
            if (showing.DisplayMode == CharacterAction.DisplayModes.Instant)
            {
                // Case E: only the expression cross-fades; every other change lands at its end.
                if (renderersToPlay.TryGetValue(CharacterSpriteGroup.Expression, out var expression))
                {
                    // A negative duration selects the expression duration from the settings
                    // instead of the action's own.
                    ExpressionFadeIn(expression, -1f);
                }
                await WaitIfPlaying(withoutBodyOverTweener, token);
                await WaitIfPlaying(expOverTweener, token);
            }
            else if (!bodyChanges)
            {
                // Case D: clothes and dynamic sprites fade over the duration, the expression cross-fades beside them.
                WithoutBodyOverFadeIn(showing.Duration);
                if (renderersToPlay.TryGetValue(CharacterSpriteGroup.Expression, out var expression))
                {
                    ExpressionFadeIn(expression, -1f);
                }
                await WaitIfPlaying(withoutBodyOverTweener, token);
                await WaitIfPlaying(expOverTweener, token);
            }
            else if (!Alive(bodyRenderer.Under?.Sprite))
            {
                await FirstAppearance(showing, token);
            }
            else
            {
                await BodyChange(showing, token);
            }
        }
        catch (OperationCanceledException)
        {
            // A wait that began on a cancelled token: the remaining waits are skipped, so their tweens end here too.
            CompleteIfPlaying(bodyOverTweener);
            CompleteIfPlaying(expOverTweener);
            CompleteIfPlaying(withoutBodyOverTweener);
        }
        finally
        {
            CompleteShowSprites();
        }
    }

    // Case B: all layers fade in together over half the duration.
    private async Task FirstAppearance(CharacterAction showing, CancellationToken token)
    {
        SetMaskOn(bodyRenderer.Over, true);
        // The under expression and clothes are emptied at once, so no old layer shows through
        // while the new set comes up with the body.
        SetSprite(expRenderer.Under, null);
        SetMaskSprite(expRenderer.Under, null);
        SetSprite(clothRenderer.Under, null);
        SetMaskSprite(clothRenderer.Under, null);
        SetMaskOn(expRenderer.Under, true);
        SetMaskOn(expRenderer.Over, true);
        SetMaskOn(clothRenderer.Under, true);
        SetMaskOn(clothRenderer.Over, true);
        foreach (var renderer in dynamicRenderersToShow)
        {
            SetMaskOn(renderer, true);
        }
        // Leaving dynamic sprites go without a fade here. The list is cleared after the loop
        // because CompleteShowSprites would otherwise release the same renderers a second time.
        foreach (var renderer in dynamicRenderersToHide)
        {
            ReleaseDynamicSpriteRenderer(renderer);
        }
        dynamicRenderersToHide.Clear();
        var apply = BodyFadeInSetter(underBody: false);
        // One tween drives all layers through the setter, so they stay in step: a duration of 0.8
        // s gives a fade of 0.4 s.
        bodyOverTweener = FloatTween(0f, 1f, showing.Duration * 0.5f, apply).SetEase(showing.Ease);
        await bodyOverTweener.ToTask(token);
        await WaitIfPlaying(expOverTweener, token);
        await WaitIfPlaying(withoutBodyOverTweener, token);
    }

    // Case C: the new body fades in over the old one with the other layers, then the old body fades out.
    private async Task BodyChange(CharacterAction showing, CancellationToken token)
    {
        var duration = showing.Duration;
        SetMaskOn(bodyRenderer.Over, false);
        if (renderersToPlay.TryGetValue(CharacterSpriteGroup.Expression, out var expression))
        {
            ExpressionFadeIn(expression, duration);
        }
        WithoutBodyOverFadeIn(duration);
        bodyOverTweener = FloatTween(0f, 1f, duration, BodyFadeInSetter(underBody: true)).SetEase(showing.Ease);
        await bodyOverTweener.ToTask(token);
        await WaitIfPlaying(expOverTweener, token);
        await WaitIfPlaying(withoutBodyOverTweener, token);
        // The old body starts to go only when the new one is opaque, so the stage never shows
        // through both. A body change therefore takes twice the duration: 0.4 s in the action
        // makes 0.8 s in all.
        var under = bodyRenderer.Under;
        bodyUnderTweener = FloatTween(1f, 0f, duration, v => SetAlpha(under, v));
        await bodyUnderTweener.ToTask(token);
    }

    /// <summary>
    /// Builds the step that a body tween calls with v from 0 to 1. With underBody set, the old body
    /// stays opaque below and only the new body and the talking expression change here, because the
    /// clothes, expression and dynamic sprites have tweens of their own in that case. Without it,
    /// this step drives all of them.
    /// </summary>
    private Action<float> BodyFadeInSetter(bool underBody)
    {
        // Ignored pairs are matched once, as the fade starts.
        var others = renderersToPlay.Where(p => p.Key != CharacterSpriteGroup.Body)
            .Select(p => (Pair: p.Value, KeepUnder: IsIgnoredFadeOut(p.Value)))
            .ToArray();
        var showing = dynamicRenderersToShow.ToArray();
        var body = bodyRenderer;
        var talking = Root.ExpTalkingRenderer;
        return v =>
        {
            if (!underBody)
            {
                SetAlpha(body.Under, 1f - v);
            }
            SetAlpha(body.Over, v);
            if (!underBody)
            {
                foreach (var (pair, keepUnder) in others)
                {
                    if (!keepUnder)
                    {
                        SetAlpha(pair.Under, 1f - v);
                    }
                    SetAlpha(pair.Over, v);
                }
            }
            // The flag is read on each step, not once at the start, so a Speak or Hold during the
            // fade takes effect here. That is why both return early while bodyOverTweener plays.
            if (speaking)
            {
                SetActive(talking, true);
                SetMaskOn(talking, !underBody);
                SetAlpha(talking, v);
            }
            else
            {
                SetActive(talking, false);
            }
            if (!underBody)
            {
                foreach (var renderer in showing)
                {
                    SetAlpha(renderer, v);
                }
            }
        };
    }

    /// <summary>
    /// Starts one tween for the clothes and the dynamic sprites and returns without waiting; the
    /// caller awaits withoutBodyOverTweener. The tween is made even if nothing is to fade. A
    /// negative duration stands for the action's own.
    /// </summary>
    private void WithoutBodyOverFadeIn(float duration)
    {
        var showing = action!;
        if (duration < 0f)
        {
            duration = showing.Duration;
        }
        var hasCloth = renderersToPlay.TryGetValue(CharacterSpriteGroup.Clothe, out var cloth);
        var keepClothUnder = false;
        if (hasCloth)
        {
            keepClothUnder = IsIgnoredFadeOut(cloth);
            SetMaskOn(cloth.Under, false);
            SetMaskOn(cloth.Over, false);
        }
        foreach (var renderer in dynamicRenderersToShow.Concat(dynamicRenderersToHide))
        {
            SetMaskOn(renderer, false);
        }
        // Arrays are taken because the tween steps run later, while the two lists are shared and
        // get cleared by the completion or the next preparation.
        var entering = dynamicRenderersToShow.ToArray();
        var leaving = dynamicRenderersToHide.ToArray();
        withoutBodyOverTweener = FloatTween(0f, 1f, duration, v =>
        {
            if (hasCloth)
            {
                if (!keepClothUnder)
                {
                    SetAlpha(cloth.Under, 1f - v);
                }
                SetAlpha(cloth.Over, v);
            }
            foreach (var renderer in entering)
            {
                SetAlpha(renderer, v);
            }
            foreach (var renderer in leaving)
            {
                SetAlpha(renderer, 1f - v);
            }
        }).SetEase(showing.Ease);
    }

    /// <summary>
    /// Starts the expression's cross-fade and leaves the waiting to the caller. An ignored pair
    /// keeps its old face at its present alpha until the completion replaces it.
    /// </summary>
    private void ExpressionFadeIn(RendererPair pair, float duration)
    {
        if (duration < 0f)
        {
            duration = Settings.ExpressionTransitionDuration;
        }
        var keepUnder = IsIgnoredFadeOut(pair);
        SetMaskOn(pair.Under, false);
        SetMaskOn(pair.Over, false);
        // The new face is whole at the midpoint; only then does the old one start to go.
        expOverTweener = FloatTween(0f, 1f, duration, v =>
        {
            if (!keepUnder)
            {
                // At v 0.25 the new face is at 0.5 over an old one at 1. At v 0.5 the new one
                // reaches 1 and the old one steps to 0.5 behind it, and at v 0.75 the old one is
                // at 0.25.
                SetAlpha(pair.Under, v < 0.5f ? 1f : 1f - v);
            }
            SetAlpha(pair.Over, MathF.Min(2f * v, 1f));
        });
    }

    /// <summary>
    /// Compares the action's sprites with those on show and stages only the differences. Incoming
    /// renderers get their sprite and place at alpha 0, so nothing new is visible until a fade or
    /// the completion raises it.
    /// </summary>
    private void PrepareSprites()
    {
        var showing = action!;
        renderersToPlay.Clear();
        foreach (var (group, data) in showing.CharacterBaseSpriteData)
        {
            var pair = group switch
            {
                CharacterSpriteGroup.Body => bodyRenderer,
                CharacterSpriteGroup.Clothe => clothRenderer,
                CharacterSpriteGroup.Expression => expRenderer,
                _ => default,
            };
            // A group without a renderer pair falls to the default pair, whose Over is null, and
            // is skipped. A group whose sprite is already under is skipped too, its position
            // included, and so does not count as a change when the case is chosen.
            if (pair.Over is null || pair.Under?.Sprite == data.Sprite)
            {
                continue;
            }
            SetColor(pair.Over, Transparent);
            pair.Over.Sprite = data.Sprite;
            pair.Over.Transform.LocalPosition = At(data.Position);
            SetMaskSprite(pair.Over, data.Sprite);
            renderersToPlay[group] = pair;
        }
        dynamicRenderersToHide.Clear();
        dynamicRenderersToShow.Clear();
        var wanted = showing.CharacterDynamicSpriteData;
        // Walks backwards because RemoveAt shifts the later entries down. A leaving renderer drops
        // out of dynamicSprites now but stays visible, held by dynamicRenderersToHide until it is
        // released.
        for (var i = dynamicSprites.Count - 1; i >= 0; i--)
        {
            var renderer = dynamicSprites[i];
            if (wanted.Exists(d => d.Sprite == renderer.Sprite))
            {
                continue;
            }
            SetMaskSprite(renderer, renderer.Sprite);
            // BaseSpriteExist looks at the under renderers, which still hold the old sprites here,
            // so the mask goes on only when the host had no base layer before this show.
            SetMaskOn(renderer, !BaseSpriteExist);
            dynamicRenderersToHide.Add(renderer);
            dynamicSprites.RemoveAt(i);
        }
        foreach (var data in wanted)
        {
            // The check comes before the pool is asked, so a sprite already on show takes no
            // renderer. As each new one joins dynamicSprites below, a sprite listed twice enters
            // once.
            if (dynamicSprites.Exists(r => r.Sprite == data.Sprite) || GetDynamicSpriteRenderer() is not { } renderer)
            {
                continue;
            }
            SetActive(renderer, true);
            SetColor(renderer, Transparent);
            renderer.Sprite = data.Sprite;
            // The data's order is an offset to the order the renderer comes with: 2 on a renderer
            // at 10 gives 12.
            renderer.SortingOrder += data.SortingOrder;
            renderer.Transform.LocalPosition = At(data.Position);
            SetMaskSprite(renderer, data.Sprite);
            SetMaskOn(renderer, !BaseSpriteExist);
            dynamicRenderersToShow.Add(renderer);
            dynamicSprites.Add(renderer);
        }
        var talking = Root.ExpTalkingRenderer;
        // The talking expression is loaded transparent and switched off. A body fade brings it up
        // if the host speaks; in the other cases SettleTalking shows it at the end.
        if (showing.CharacterTalkingSpriteData.Data is { } talkingData)
        {
            SetSprite(talking, talkingData.Sprite);
            SetPosition(talking, At(talkingData.Position));
            SetColor(talking, Transparent);
            SetMaskSprite(talking, talkingData.Sprite);
        }
        else
        {
            SetSprite(talking, null);
            SetMaskSprite(talking, null);
        }
        SetActive(talking, false);
        var wink = Root.ExpWinkRenderer;
        // The wink only gets its sprite here; the per-frame Wink decides when it appears. A null
        // sprite turns WinkEnabled off, which stops that cycle.
        if (showing.CharacterWinkSpriteData.Data is { } winkData)
        {
            SetSprite(wink, winkData.Sprite);
            SetPosition(wink, At(winkData.Position));
            SetActive(wink, false);
            SetMaskSprite(wink, winkData.Sprite);
        }
        else
        {
            SetSprite(wink, null);
            SetMaskSprite(wink, null);
        }
    }

    /// <summary>
    /// Brings the layers to their settled state from any point of a fade, so it does not depend on
    /// how far the tweens came.
    /// </summary>
    private void CompleteShowSprites()
    {
        foreach (var pair in renderersToPlay.Values)
        {
            if (pair.Under is { } under && pair.Over is { } over)
            {
                // The sprite and its place are copied before the over renderer is emptied below.
                // White then restores full alpha, which matters for a body whose under renderer
                // has just been faded to 0.
                under.Sprite = over.Sprite;
                under.Transform.LocalPosition = over.Transform.LocalPosition;
            }
            SetColor(pair.Under, Color.White);
            SetSprite(pair.Over, null);
            SetColor(pair.Over, Color.White);
            if (Mask(pair.Under) is { } underMask)
            {
                underMask.Sprite = pair.Under!.Sprite;
                underMask.Enabled = true;
            }
            SetMaskSprite(pair.Over, null);
        }
        renderersToPlay.Clear();
        foreach (var renderer in dynamicRenderersToShow)
        {
            SetColor(renderer, Color.White);
        }
        dynamicRenderersToShow.Clear();
        // The leaving renderers are already out of dynamicSprites, so this list is what still
        // leads to them; it is cleared only after they are released.
        foreach (var renderer in dynamicRenderersToHide)
        {
            ReleaseDynamicSpriteRenderer(renderer);
        }
        dynamicRenderersToHide.Clear();
        SettleTalking();
    }

    /// <summary>
    /// Matches the outgoing and incoming sprites against the asset's pairs, in that order, so a
    /// pair listed for A to B does not cover B to A. It holds only between PrepareSprites and
    /// CompleteShowSprites, while both sprites are in place. Without an asset nothing is ignored.
    /// </summary>
    private bool IsIgnoredFadeOut(RendererPair pair)
    {
        var under = pair.Under?.Sprite;
        var over = pair.Over?.Sprite;
        return action?.CharacterAsset?.IgnoredFadeOutSpritesPairs.Exists(p => p.UnderSprite == under && p.OverSprite == over) ?? false;
    }

    /// <summary>
    /// Falls back to the host's own transform as parent when there is no root for dynamic sprites.
    /// The result can be null, and both callers check for it.
    /// </summary>
    private SpriteRenderer? GetDynamicSpriteRenderer() =>
        TakeDynamicRenderer(dynamicSpritesPool, Root.DynamicRendererTemplate, Root.DynamicSpritesRoot?.Transform ?? Transform);

    /// <summary>
    /// Leaves dynamicSprites untouched, so the caller has to take the renderer out of that list
    /// itself.
    /// </summary>
    private void ReleaseDynamicSpriteRenderer(SpriteRenderer renderer) =>
        ReleaseDynamicRenderer(dynamicSpritesPool, renderer, Root.DynamicRendererTemplate);

    // After a show or a rewind the talking expression is on, unmasked and opaque exactly while the host speaks.
    private void SettleTalking()
    {
        var talking = Root.ExpTalkingRenderer;
        if (speaking)
        {
            SetActive(talking, true);
            SetMaskOn(talking, false);
            SetColor(talking, Color.White);
        }
        else
        {
            SetActive(talking, false);
        }
    }
}
