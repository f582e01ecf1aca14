/*
 * Runs the ghost and hit effects that act on all characters at once and reads the results from the
 * materials of the sprites on stage. The actions are not part of a loaded play: Injected gives
 * them their services from the fixture's container, and the tests call Play, FastForward and
 * Rewind themselves. Show brings characters on without a fade, and Sprites looks the stage up anew
 * at each call, so characters added later are included.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Actions.Effects;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Scenery;
using Norvane.Tests.Story;

namespace Norvane.Tests.Characters;

/// <summary>The sprite-shader actions on every character on stage, with the game's own character hosts.</summary>
public sealed class CharacterSpriteShaderTests : IDisposable
{
    private readonly StoryFixture story = new();

    /// <summary>
    /// One plain line is enough to give each test a running stage with no characters, which the hit
    /// test relies on for its first half.
    /// </summary>
    public CharacterSpriteShaderTests() => story.Load(StoryFixture.Play("chars", story.Line("l1", "one")));

    public void Dispose() => story.Dispose();

    [Fact]
    public void AGhostWritesCharactersThatArriveWhileItRunsAndItsRewindReachesThemToo()
    {
        Show(new CharacterAction_Ilvara { Guid = "irene", Cloth_Adult = Character_Clothes_Ilvara_Adult.Usual, Expression_Adult = Character_Expressions_Ilvara_Adult.Idle });
        Assert.All(Sprites(), m => Assert.False(m.IsKeywordEnabled(SpriteEffects.Keyword)));
        var ghost = Injected(new CharacterAllGhostAction { Guid = "ghost", GhostColorBoost = 2f, GhostTransparency = 0.5f, GhostBlend = 1f });

        // Play is started and left running, with a token that is not cancelled, so that a second
        // character can arrive in the middle of the effect.
        var play = ghost.Play(new CancellationTokenSource());
        story.Engine.Step(20);
        // Lin arrives 20 frames into the ghost. An action that gathered its targets once, at the
        // start, would miss her renderers, and the checks below would fail on them.
        Show(new CharacterAction_Kesmir { Guid = "lin", PresentPosition = CharacterAction.PresentPositions.Right, Cloth_Adult = Character_Clothes_Kesmir_Adult.Usual, Expression_Adult = Character_Expressions_Kesmir_Adult.Idle });
        story.Settle(play);

        Assert.Equal(2, story.Stage.CharacterHosts.Count);
        // Assert.All passes on an empty sequence, so the tests first make sure that there are two
        // hosts with active sprite renderers to look at.
        Assert.All(story.Stage.CharacterHosts, h => Assert.NotEmpty(h.Transform.GetComponentsInChildren<SpriteRenderer>()));
        Assert.All(Sprites(), m => Assert.Equal((2f, 0.5f, 1f), SpriteShaderActionTests.GhostOf(m)));
        // The effects are compiled only into the shaders of sprites that take one.
        Assert.All(Sprites(), m => Assert.True(m.IsKeywordEnabled(SpriteEffects.Keyword)));
        // The rewind must reach Lin too, although she was absent when the effect began. It brings
        // the triple back to (1, 0, 0), a boost of 1 with no transparency and no blend.
        ghost.Rewind();
        Assert.All(Sprites(), m => Assert.Equal((1f, 0f, 0f), SpriteShaderActionTests.GhostOf(m)));
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void AHitEffectFlashesEveryCharacterSpriteAndWithoutCharactersDoesNothing()
    {
        var hit = Injected(new CharacterAllHitEffectAction { Guid = "hit", HitEffectBlend = 0.7f });
        // With an empty stage there is nothing to animate, so the task must be finished when Play
        // returns. Rewind and FastForward follow to show that they cope with having no targets
        // either.
        Assert.True(hit.Play(new CancellationTokenSource()).IsCompletedSuccessfully);
        hit.Rewind();
        story.Settle(hit.FastForward());

        Show(new CharacterAction_Ilvara { Guid = "irene", Cloth_Adult = Character_Clothes_Ilvara_Adult.Usual, Expression_Adult = Character_Expressions_Ilvara_Adult.Idle });
        using var click = new CancellationTokenSource();
        // The same action object is played again now that a character is present, so the earlier
        // run without targets must not have left it spent.
        var play = hit.Play(click);
        story.Engine.Step(10);
        // Cancelling ends the flash early. No frame is stepped before the checks, so the final
        // blend of 0.7 has to be written as part of handling the cancellation.
        click.Cancel();

        Assert.True(play.IsCompletedSuccessfully);
        Assert.NotEmpty(Sprites());
        Assert.All(Sprites(), m => Assert.Equal(0.7f, m.GetFloat(SpriteEffects.HitEffectBlend)));
        hit.Rewind();
        Assert.All(Sprites(), m => Assert.Equal(0f, m.GetFloat(SpriteEffects.HitEffectBlend)));
        Assert.Empty(story.Errors);
    }

    /// <summary>
    /// An action that a test creates itself has no services until the container fills them in, so
    /// this has to come before Play.
    /// </summary>
    private T Injected<T>(T action) where T : ActionBase
    {
        story.Container.Inject(action);
        return action;
    }

    /// <summary>
    /// The sprite data must be worked out before the stage gets the action. Fast-forwarding then
    /// leaves the character fully shown when the call returns, without a fade that could disturb
    /// the material checks.
    /// </summary>
    private void Show(CharacterAction action)
    {
        action.AnalyzeSpritesData(true);
        story.Engine.Run(story.Stage.FastForwardCharacterAction(action));
    }

    // Every active sprite renderer of every character on stage.
    private IEnumerable<Material> Sprites() => story.Stage.CharacterHosts
        .SelectMany(h => h.Transform.GetComponentsInChildren<SpriteRenderer>())
        .Select(r => r.Material!);
}
