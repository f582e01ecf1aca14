/*
 * Plays character steps on a stage and checks the layered hosts that result: sprites, place,
 * scale, opacity, greyscale and drawing order. The stepping and rewinding tests load a whole play
 * into the fixture and move with Next and Back, where the first Next reaches the opening blank and
 * each later one runs the actions up to the next line. The fade and speaker tests load a one-line
 * play and hand analysed actions straight to the stage, so they can hold the returned task and
 * read colours between frames. Look and Arrangement turn the stage into comparable values, and
 * Still lets pool loads and fades finish before they are read.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Tests.Story;

namespace Norvane.Tests.Characters;

/// <summary>The layered character hosts on a stage of the game's own content: shows, changes and hides, their rewinds, fades and the speaker highlight.</summary>
public sealed class CharacterHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no stage, alias or host
    /// carries over from one case to another through this field.
    /// </summary>
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    /// <summary>
    /// Records the look at five rest points on the way forward, then compares the same records on
    /// the way back. The forward list is itself checked against literal text first, so a rewind
    /// cannot pass by matching a wrong recording.
    /// </summary>
    [Fact]
    public void RewindingStepByStepRestoresEachEarlierLookAndFinallyEmptiesTheStage()
    {
        var ireneIn = Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime);
        var linIn = Lin(Character_Expressions_Kesmir_Adult.Idle);
        var smile = Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Instant);
        var shirt = Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Overtime, Character_Clothes_Ilvara_Adult.Shirt);
        // This step changes clothes, place and scale together while keeping the smile, so its
        // rewind has three separate things to put back: the Usual body, x = -5 and scale 1.
        shirt.PresentPosition = CharacterAction.PresentPositions.Center;
        shirt.ModifyScale = true;
        shirt.Scale = new Vector2(0.8f, 0.8f);
        var hide = new CharacterAction_Ilvara { Guid = "irene-out", Operation = CharacterAction.Operations.Hide, DisplayMode = CharacterAction.DisplayModes.Overtime, Duration = 0.3f };
        story.Load(StoryFixture.Play("chars", StoryFixture.Blank(), ireneIn, linIn, story.Line("l1", "one"), smile, story.Line("l2", "two"),
            shirt, story.Line("l3", "three"), hide, story.Line("l4", "four"), story.Line("l5", "five")));

        // The first Next stops at the opening blank, before any character is shown. The five in
        // the loop then rest on l1 to l5.
        story.Next();
        var looks = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            story.Next();
            // 150 frames are 2.5 seconds at 60 frames a second, well past the longest fade here of
            // 0.5 seconds. Look asserts full colour, so a shorter wait could fail in the middle of
            // a fade.
            story.Engine.Step(150);
            looks.Add(Look());
        }

        // Left, centre and right stand at x = -5, 0 and 5. The last two entries are equal because
        // no character action lies between l4 and l5.
        Assert.Equal(
            new[]
            {
                "Irene Irene_Body_A_Usual Irene_Exp_A_Idle (-5, 0) 1 | LinXiao LinXiao_Body_A_Usual LinXiao_Exp_A_Idle (5, 0) 1",
                "Irene Irene_Body_A_Usual Irene_Exp_A_Smile (-5, 0) 1 | LinXiao LinXiao_Body_A_Usual LinXiao_Exp_A_Idle (5, 0) 1",
                "Irene Irene_Body_A_Shirt Irene_Exp_A_Smile (0, 0) 0.8 | LinXiao LinXiao_Body_A_Usual LinXiao_Exp_A_Idle (5, 0) 1",
                "LinXiao LinXiao_Body_A_Usual LinXiao_Exp_A_Idle (5, 0) 1",
                "LinXiao LinXiao_Body_A_Usual LinXiao_Exp_A_Idle (5, 0) 1",
            },
            looks);
        // The stage already rests on the last look, index 4, so the first step back must give
        // index 3 and the loop ends on index 0, the look at l1.
        for (var i = looks.Count - 2; i >= 0; i--)
        {
            story.Back();
            // Five frames are far fewer than the 30 of a 0.5 second fade, so a rewind that faded
            // the old look in again would fail the colour checks inside Look.
            story.Engine.Step(5);
            Assert.Equal(looks[i], Look());
        }
        // The character whose hide was rewound came back on a fresh host, in the place it had in the drawing order.
        Assert.Equal(new (Type?, int)[] { (typeof(CharacterAction_Ilvara), 0), (typeof(CharacterAction_Kesmir), 1) }, Arrangement());

        // One more step back leaves l1 for the blank and undoes both first shows. Neither a host
        // on stage nor a stored snapshot for Irene's action type may remain.
        story.Back();
        story.Engine.Step(5);
        Assert.Empty(story.Stage.CharacterHosts);
        Assert.Empty(story.Stage.CharacterHostCaches(typeof(CharacterAction_Ilvara)));
        Assert.Empty(story.Errors);
    }

    /// <summary>
    /// With a duration of 1 second the fade must be over after half a second, about 30 frames. The
    /// first sample, 15 frames after the host appears, is therefore partway, and 20 further frames
    /// are enough to finish.
    /// </summary>
    [Fact]
    public void AFirstOvertimeShowFadesAllLayersInOverHalfItsDuration()
    {
        story.Load(StoryFixture.Play("chars", story.Line("l1", "one")));
        var show = Analyzed(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime));
        show.Duration = 1f;

        var task = story.Stage.PlayCharacterAction(show, null);
        // The play task is not awaited here: the host arrives some frames after the call, and the
        // fade has to be caught while it is running.
        var host = WaitForHost<CharacterAction_Ilvara>();
        story.Engine.Step(15);
        var body = host.Root.BodyOverRenderer!.Color.A;
        var expression = host.Root.ExpOverRenderer!.Color.A;
        story.Engine.Step(20);

        Assert.InRange(body, 0.2f, 0.8f);
        // Equal alpha to three decimals shows that body and face fade in step. A face ahead of its
        // body would be seen floating on its own.
        Assert.Equal(body, expression, 3);
        Assert.True(task.IsCompleted);
        // When the fade ends, the look sits on the main renderers in full white and the overlay
        // has given up its sprite, leaving it free for the next change.
        Assert.Equal((Color.White, Color.White), (host.BodySpriteRenderer!.Color, host.ExpSpriteRenderer!.Color));
        Assert.Null(host.Root.BodyOverRenderer.Sprite);
    }

    [Fact]
    public void AnInstantExpressionChangeCrossFadesTheFaceOnItsCurve()
    {
        // Must be set before the change is played. The sample count near 60 below shows that this
        // 1 second times the change, and not the 0.5 second Duration that the action carries.
        CharacterSettings.Instance!.ExpressionTransitionDuration = 1f;
        story.Load(StoryFixture.Play("chars", story.Line("l1", "one")));
        // Fast-forwarding puts the first look on stage without a fade to wait for, although the
        // action is Overtime, so the samples below belong to the second change alone.
        story.Engine.Run(story.Stage.FastForwardCharacterAction(Analyzed(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime))));
        var host = Host<CharacterAction_Ilvara>();
        var under = host.Root.ExpUnderRenderer!;
        var over = host.Root.ExpOverRenderer!;

        var task = story.Stage.PlayCharacterAction(Analyzed(Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Instant)), null);
        var samples = new List<(float Under, float Over)>();
        // Samples are taken after each frame, so index i holds the state after i + 1 frames. The
        // cap of 200 ends the loop if the task hangs, and the count check below then fails.
        while (!task.IsCompleted && samples.Count < 200)
        {
            story.Engine.Step();
            samples.Add((under.Color.A, over.Color.A));
        }

        // The new face grows to full at the midpoint of the eased progress while the old stays whole, then the old one goes.
        var midpoint = samples.FindIndex(s => s.Over >= 1f);
        // The time at which a curve of 1 - (1 - t)² reaches one half: t = 1 - √0.5 ≈ 0.293, or
        // about 17.6 frames of 60. The new face must therefore be full at frame 17, 18 or 19. If
        // it never fills, FindIndex gives -1 and the range check fails on 0.
        var half = 1f - MathF.Sqrt(0.5f);
        Assert.InRange(midpoint + 1, half * 60f - 1f, half * 60f + 2f);
        Assert.InRange(samples.Count, 59, 62);
        Assert.All(samples.Take(midpoint), s => Assert.Equal(1f, s.Under));
        for (var i = 1; i < midpoint; i++)
        {
            Assert.True(samples[i].Over > samples[i - 1].Over);
        }
        // Index 39 is the 40th frame, t = 0.667. On the curve assumed above the eased progress is
        // 1 - 0.333² ≈ 0.889, so the old face should be near 0.111. The bounds allow one frame
        // either way, roughly 0.100 to 0.123.
        var t = 40f / 60f;
        var v = Easing.Evaluate(Tween.DefaultEase, t);
        Assert.InRange(samples[39].Under, 1f - Easing.Evaluate(Tween.DefaultEase, t + 1f / 60f), 1f - Easing.Evaluate(Tween.DefaultEase, t - 1f / 60f));
        // Confirms that the sampled frame lies in the second half, where the old face is fading.
        // In the first half it would still be whole and the formula above would not apply.
        Assert.True(v > 0.5f);
        // At the end the new face has moved to the under renderer in full colour and the over
        // renderer is empty, which is the state the next cross-fade starts from.
        Assert.Equal("Irene_Exp_A_Smile", under.Sprite!.Name);
        Assert.Equal(Color.White, under.Color);
        Assert.Null(over.Sprite);
    }

    [Fact]
    public void TheSpeakerTalksInFullColourAndHeldCharactersAreGreyed()
    {
        // Ids 101 and 102 passed to Said are the characters behind Irene and Lin here, so each
        // pushed line makes one of the two hosts the speaker and the other a listener.
        story.Load(StoryFixture.Play("chars", story.Line("l1", "one")));
        story.Engine.Run(story.Stage.FastForwardCharacterAction(Analyzed(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime))));
        story.Engine.Run(story.Stage.FastForwardCharacterAction(Analyzed(Lin(Character_Expressions_Kesmir_Adult.Idle))));
        var irene = Host<CharacterAction_Ilvara>();
        var lin = Host<CharacterAction_Kesmir>();
        // Passing true includes inactive objects. The talking layers are switched off for a silent
        // character, yet their materials have to be separate and greyed as well.
        var renderers = irene.GetComponentsInChildren<SpriteRenderer>(true).Concat(lin.GetComponentsInChildren<SpriteRenderer>(true)).ToList();
        // Every renderer draws with its own copy of the character material, so greying one host never reaches another.
        Assert.Equal(renderers.Count, renderers.Select(r => r.SharedMaterial).Distinct().Count());
        Assert.All(renderers, r => Assert.True(r.SharedMaterial!.IsKeywordEnabled(StageCharacterHost.AtlasOn)));

        story.Stage.PushDialogueAction(Said(101));
        story.Engine.Step(10);

        Assert.Equal((true, false), (irene.Speaking, lin.Speaking));
        // 0 is full colour and 0.3 the grey of a listener. Grey reads one value per host and
        // throws if that host's renderers disagree, so this covers the hidden layers too.
        Assert.Equal((0f, 0.3f), (Grey(irene), Grey(lin)));
        Assert.Equal((true, 1f), (irene.Root.ExpTalkingRenderer!.GameObject.ActiveSelf, irene.Root.ExpTalkingRenderer.Color.A));
        Assert.Equal("Irene_Exp_A_Idle_Talking", irene.Root.ExpTalkingRenderer.Sprite!.Name);
        Assert.False(lin.Root.ExpTalkingRenderer!.GameObject.ActiveSelf);
        // Speaking also moves a host to the end of the stage's list. Here Irene was shown before
        // Lin and would otherwise come first.
        Assert.Same(irene, story.Stage.CharacterHosts[^1]);

        story.Stage.PushDialogueAction(Said(102));
        story.Engine.Step(10);
        Assert.Equal((0.3f, 0f), (Grey(irene), Grey(lin)));
        // Both the object and its alpha have to be reset. With the alpha left at 1, the talking
        // face would be at full strength the moment its object was switched on again.
        Assert.Equal((false, 0f), (irene.Root.ExpTalkingRenderer.GameObject.ActiveSelf, irene.Root.ExpTalkingRenderer.Color.A));
        Assert.Same(lin, story.Stage.CharacterHosts[^1]);

        // The narrator: nobody speaks and nobody is greyed.
        var narrator = story.Line("n", "narration");
        narrator.SpeakerNameId = 0;
        story.Stage.PushDialogueAction(narrator);
        story.Engine.Step(10);
        Assert.Equal((false, false, 0f, 0f), (irene.Speaking, lin.Speaking, Grey(irene), Grey(lin)));

        // A restore keeps the speaking state and the grey.
        story.Stage.PushDialogueAction(Said(102));
        // The host is restored from a snapshot of itself taken while Lin speaks. No frame is
        // stepped in between, so both values must already hold when Rewind returns.
        irene.Rewind(irene.GetCharacterHostCache());
        Assert.Equal((false, 0.3f), (irene.Speaking, Grey(irene)));

        // Going back to the pool releases the material of each renderer, hidden ones included, so
        // a pooled host keeps none of its per-host copies.
        irene.ReturnPool();
        Assert.All(irene.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.False(r.HasMaterial));
    }

    // [show idle][show smile][hide][hide again], played to the end: the second hide finds nobody to hide and
    // changes nothing, so stepping back over it changes nothing either, and each further step back gives the look
    // that step had.
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "Irene Irene_Body_A_Usual Irene_Exp_A_Smile (-5, 0) 1")]
    [InlineData(3, "Irene Irene_Body_A_Usual Irene_Exp_A_Idle (-5, 0) 1")]
    public void AHideOfACharacterNotOnStageChangesNothingAndSoDoesItsRewind(int rewinds, string look)
    {
        // The two hides need Guids of their own because they are separate steps of one play,
        // although they aim at the same character.
        var hide = new CharacterAction_Ilvara { Guid = "irene-out", Operation = CharacterAction.Operations.Hide };
        var again = new CharacterAction_Ilvara { Guid = "irene-out-again", Operation = CharacterAction.Operations.Hide };
        story.Load(StoryFixture.Play("chars", StoryFixture.Blank(), Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Instant), story.Line("l1", "one"),
            Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Instant), story.Line("l2", "two"),
            hide, story.Line("l3", "three"), again, story.Line("l4", "four")));
        // Five moves rest on the blank and then on l1 to l4. One step back lands on l3 with Irene
        // gone, two on l2 with the smile and three on l1 with the idle face.
        for (var i = 0; i < 5; i++)
        {
            story.Next();
            Still();
        }
        // The hide without a target is reported as a warning and the play carries on.
        Assert.Contains("Trying to hide character which is not showing, name:Irene.", story.Warnings);

        for (var i = 0; i < rewinds; i++)
        {
            story.Back();
            Still();
        }

        // With nobody on stage Look joins an empty sequence and gives an empty string, which is
        // what the case of one rewind expects.
        Assert.Equal(look, Look());
    }

    // A character who comes on in the step of her own first line speaks it, on the first pass as after a rewind.
    [Fact]
    public void ACharacterWhoEntersWithHerOwnLineIsTheSpeaker()
    {
        // Both shows and the line lie between the same two rest points. Irene's host must
        // therefore be on stage before the line picks its speaker, or nobody would be marked as
        // speaking.
        story.Load(StoryFixture.Play("chars", StoryFixture.Blank(), Lin(Character_Expressions_Kesmir_Adult.Idle), Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime), Said(101)));
        story.Next();

        story.Next();
        Still();
        var first = Arrangement();
        Assert.True(Host<CharacterAction_Ilvara>().Speaking);
        Assert.False(Host<CharacterAction_Kesmir>().Speaking);
        Assert.Equal(new (Type?, int)[] { (typeof(CharacterAction_Kesmir), 0), (typeof(CharacterAction_Ilvara), 1) }, first);

        // Going back removes both characters and going forward brings them on again, so the second
        // pass repeats the entrance from an empty stage.
        story.Back();
        story.Next();
        Still();
        Assert.True(Host<CharacterAction_Ilvara>().Speaking);
        Assert.Equal(first, Arrangement());
    }

    // Speakers reorder the hosts and a hide takes one out; every rest point stepped back to draws the characters in
    // the order play drew them, each with an order of its own.
    [Fact]
    public void RewindsGiveBackTheDrawingOrderOfEachStep()
    {
        var hide = new CharacterAction_Ilvara { Guid = "irene-out", Operation = CharacterAction.Operations.Hide };
        // The six rest points are l1, the lines of 102, 101 and 102, l2 after the hide, and l3
        // after Irene's return. The speaker changes three times, so an order rebuilt from the
        // order of entry would be wrong at some of them.
        story.Load(StoryFixture.Play("chars", StoryFixture.Blank(), Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Instant),
            Lin(Character_Expressions_Kesmir_Adult.Idle), story.Line("l1", "one"), Said(102), Said(101), Said(102), hide, story.Line("l2", "two"),
            Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Instant), story.Line("l3", "three")));
        story.Next();
        var arrangements = new List<(Type?, int)[]>();
        for (var i = 0; i < 6; i++)
        {
            story.Next();
            Still();
            var arrangement = Arrangement();
            // Two hosts with the same sorting order would have no defined front and back, so the
            // orders must be distinct at each rest point.
            Assert.Equal(arrangement.Length, arrangement.Select(a => a.Item2).Distinct().Count());
            arrangements.Add(arrangement);
        }

        for (var i = arrangements.Count - 2; i >= 0; i--)
        {
            story.Back();
            Still();
            Assert.Equal(arrangements[i], Arrangement());
        }
    }

    /// <summary>
    /// A cancelled token stands for the click. It must finish the change early and not abandon it:
    /// the task has to complete successfully, with the look that the full fade would have reached.
    /// </summary>
    [Fact]
    public void AClickDuringABodyChangeEndsTheShowWithTheNewBodyAndNoOldOne()
    {
        story.Load(StoryFixture.Play("chars", story.Line("l1", "one")));
        story.Engine.Run(story.Stage.FastForwardCharacterAction(Analyzed(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime))));
        var host = Host<CharacterAction_Ilvara>();
        var change = Analyzed(Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Overtime, Character_Clothes_Ilvara_Adult.Shirt));
        using var cts = new CancellationTokenSource();

        var task = story.Stage.PlayCharacterAction(change, cts);
        // 20 of the 30 frames of a 0.5 second change. The new body is partly faded in on the
        // overlay while the old one beneath stays opaque, so the background does not shine through
        // the character.
        story.Engine.Step(20);
        Assert.InRange(host.Root.BodyOverRenderer!.Color.A, 0.1f, 0.9f);
        Assert.Equal(1f, host.BodySpriteRenderer!.Color.A);
        cts.Cancel();
        story.Engine.Step();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(("Irene_Body_A_Shirt", "Irene_Exp_A_Smile"), (host.BodySpriteRenderer.Sprite!.Name, host.ExpSpriteRenderer!.Sprite!.Name));
        Assert.Equal((Color.White, Color.White), (host.BodySpriteRenderer.Color, host.ExpSpriteRenderer.Color));
        Assert.Null(host.Root.BodyOverRenderer.Sprite);
    }

    [Theory]
    [InlineData(CharacterAliasAction.Operations.Bind, true, false)]
    [InlineData(CharacterAliasAction.Operations.Unbind, false, true)]
    public void AnAliasStepBindsOrUnbindsTheNameAndItsRewindDoesTheOpposite(CharacterAliasAction.Operations operation, bool afterPlay, bool afterRewind)
    {
        var alias = new CharacterAliasAction { Guid = "alias", Operation = operation, NameId = 7, CharacterId = 101 };
        story.Load(StoryFixture.Play("alias", StoryFixture.Blank(), alias, story.Line("l1", "one")));
        story.Next();
        // Unbinding needs a binding to remove. It is made after the blank has been reached and
        // before the alias step runs, so the step finds it and the rewind has something to
        // restore.
        if (operation == CharacterAliasAction.Operations.Unbind)
        {
            story.Stage.BindCharacterAlias(7, 101);
        }

        story.Next();
        var played = story.Stage.TryGetCharacterAlias(7, out _);
        story.Back();

        // Tuple elements are evaluated from left to right, so the lookup after the rewind happens
        // here and also fills character, which the next line checks. A failed lookup leaves it at
        // 0.
        Assert.Equal((afterPlay, afterRewind), (played, story.Stage.TryGetCharacterAlias(7, out var character)));
        Assert.Equal(afterRewind ? 101 : 0, character);
    }

    /// <summary>
    /// The Guid is built from the arguments, so two different looks in one play get different ids,
    /// while two calls with equal arguments would share one.
    /// </summary>
    private static CharacterAction_Ilvara Irene(Character_Expressions_Ilvara_Adult expression, CharacterAction.DisplayModes mode,
        Character_Clothes_Ilvara_Adult clothes = Character_Clothes_Ilvara_Adult.Usual) => new()
    {
        Guid = $"irene-{clothes}-{expression}-{mode}",
        PresentPosition = CharacterAction.PresentPositions.Left,
        Cloth_Adult = clothes,
        Expression_Adult = expression,
        DisplayMode = mode,
        Duration = 0.5f,
    };

    private static CharacterAction_Kesmir Lin(Character_Expressions_Kesmir_Adult expression) => new()
    {
        Guid = $"lin-{expression}",
        PresentPosition = CharacterAction.PresentPositions.Right,
        Cloth_Adult = Character_Clothes_Kesmir_Adult.Usual,
        Expression_Adult = expression,
        DisplayMode = CharacterAction.DisplayModes.Overtime,
        Duration = 0.5f,
    };

    /// <summary>
    /// Needed for actions handed straight to the stage: it has the action work out its sprite data
    /// before being shown. Actions given to the fixture's play are passed without it.
    /// </summary>
    private static T Analyzed<T>(T action) where T : CharacterAction
    {
        action.AnalyzeSpritesData(true);
        return action;
    }

    /// <summary>
    /// Links the line to a character entry in the configuration, which is how the stage finds the
    /// host that speaks. Lines without this link are plain text in these tests.
    /// </summary>
    private DialogueAction Said(int characterId)
    {
        var line = story.Line($"said-{characterId}", "words");
        line.ReferenceCharacter = true;
        line.Character = CharacterCollectionConfig.Instance!.Characters[characterId];
        return line;
    }

    // The first take loads the host template from its bundle, which takes a few frames.
    private StageCharacterHost WaitForHost<T>() where T : CharacterAction
    {
        // The cap of 600 frames, 10 seconds, keeps a failed load from hanging the run. If no host
        // has come by then, Host throws because Single finds nothing.
        for (var frame = 0; frame < 600 && !story.Stage.CharacterHosts.Any(h => h.CharacterActionType == typeof(T)); frame++)
        {
            story.Engine.Step();
        }
        return Host<T>();
    }

    /// <summary>
    /// Single also guards against doubles: a second host for the same action type makes the test
    /// throw.
    /// </summary>
    private StageCharacterHost Host<T>() where T : CharacterAction =>
        story.Stage.CharacterHosts.OfType<StageCharacterHost>().Single(h => h.CharacterActionType == typeof(T));

    // The hosts in drawing order with their sorting orders.
    private (Type?, int)[] Arrangement() => story.Stage.CharacterHosts.Select(h => (h.CharacterActionType, h.SortingOrder)).ToArray();

    // Steps frames until every host has come from the pool and no layer fades.
    private void Still()
    {
        // Two conditions are needed: pending tasks cover hosts still on their way from the pool,
        // and the stage's current track covers fades. Reaching the cap is not an error here, so
        // the assertions that follow have to notice it.
        for (var frame = 0; frame < 600 && (Norvane.Engine.Tasks.FrameTask.OffFrameCount > 0 || story.Stage.CurrentTrack.IsPlaying); frame++)
        {
            story.Engine.Step();
        }
    }

    /// <summary>
    /// Distinct followed by Single turns the read into a check, since a host greyed on some of its
    /// layers would give two values and throw. Inactive renderers count as well.
    /// </summary>
    private static float Grey(StageCharacterHost host) =>
        host.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.Material!.GetFloat(StageCharacterHost.GreyscaleBlend)).Distinct().Single();

    // Each host on stage, by character: its body and expression, place and scale, all fully shown.
    private string Look() => string.Join(" | ", story.Stage.CharacterHosts.OfType<StageCharacterHost>()
        .OrderBy(h => h.Action!.Name, StringComparer.Ordinal)
        .Select(h =>
        {
            // Reading a look also asserts that it is at rest, so a half-faded layer fails here and
            // not as a puzzling difference in the text. Hosts are sorted by name beforehand, which
            // keeps changes of drawing order out of the comparison.
            Assert.Equal(Color.White, h.BodySpriteRenderer!.Color);
            Assert.Equal(Color.White, h.ExpSpriteRenderer!.Color);
            var p = h.Transform.LocalPosition;
            return $"{h.Action!.Name} {h.BodySpriteRenderer.Sprite?.Name} {h.ExpSpriteRenderer.Sprite?.Name} ({p.X}, {p.Y}) {h.Transform.LocalScale.X}";
        }));
}
