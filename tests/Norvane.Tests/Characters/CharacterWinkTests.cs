/*
 * Times the blinking of a layered character host and checks when it must stay off. The constructor
 * fixes the wink settings before a character appears, and Show then puts a Look on stage, a small
 * action that carries its sprites itself. The tests step single frames and watch whether the wink
 * renderer's object is active.
 */
using System.Numerics;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Tests.Story;

namespace Norvane.Tests.Characters;

/// <summary>The wink of a layered host: its timers, and that it never shows during a transition or without a sprite.</summary>
public sealed class CharacterWinkTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly Sprite body = Picture("body");
    private readonly Sprite wink = Picture("wink");

    public CharacterWinkTests()
    {
        // Both ends of the waiting time are set to 1 second, which makes the first wink
        // predictable: about 60 frames until the eyes close and, with the duration below, about 30
        // until they open.
        CharacterSettings.Instance!.WinkFrequency = new Vector2(1f, 1f);
        CharacterSettings.Instance.WinkDuration = 0.5f;
        story.Load(StoryFixture.Play("wink", story.Line("l1", "one")));
    }

    public void Dispose() => story.Dispose();

    [Fact]
    public void TheEyesCloseAfterTheFrequencyAndOpenAfterTheDuration()
    {
        var host = Show(new Look(body, wink));
        var renderer = host.Root.ExpWinkRenderer!;

        var shut = new List<bool>();
        // 150 frames are 2.5 seconds, enough to hold the closing near 1 second and the opening
        // near 1.5 seconds.
        for (var frame = 0; frame < 150; frame++)
        {
            story.Engine.Step();
            shut.Add(renderer.GameObject.ActiveSelf);
        }

        // IndexOf gives -1 if the eyes did not close at all, which the range check rejects. The
        // second search starts at this index, so the open eyes before the wink are not mistaken
        // for the opening after it.
        var first = shut.IndexOf(true);
        Assert.InRange(first, 58, 62);
        Assert.InRange(shut.IndexOf(false, first), first + 29, first + 32);
        Assert.Same(wink, renderer.Sprite);
    }

    [Fact]
    public void NoWinkDuringAMoveNorWithoutAWinkSprite()
    {
        var host = Show(new Look(body, wink));
        // The sprites stay the same and just the position changes, so the transition alone must
        // hold the wink back. UsePresentPosition is off so that the free position is used.
        var move = new Look(body, wink) { UsePresentPosition = false, Position = new Vector2(3f, 0f), DisplayMode = CharacterAction.DisplayModes.Overtime, Duration = 3f };
        var task = story.Stage.PlayCharacterAction(move, null);
        // The move lasts 3 seconds, 180 frames. Watching 170 of them spans two full wink intervals
        // and most of a third, yet stays inside the move.
        for (var frame = 0; frame < 170; frame++)
        {
            story.Engine.Step();
            Assert.False(host.Root.ExpWinkRenderer!.GameObject.ActiveSelf);
        }
        // Proves that the watched frames all fell within the move. A move that ended early would
        // make the loop above test something else.
        Assert.False(task.IsCompleted);
        story.Engine.Run(task);

        var plain = new Look(body, null);
        story.Engine.Run(story.Stage.FastForwardCharacterAction(plain));
        // 200 frames are more than three intervals of 1 second, so a timer still running from the
        // earlier look would have fired by now.
        for (var frame = 0; frame < 200; frame++)
        {
            story.Engine.Step();
            Assert.False(host.Root.ExpWinkRenderer!.GameObject.ActiveSelf);
        }
        // The host was reused for the look without a wink, so the previous wink had to be switched
        // off on it and not just be missing from a new host.
        Assert.Same(host, story.Stage.CharacterHosts.Single());
        Assert.False(host.WinkEnabled);
    }

    private StageCharacterHost Show(Look look)
    {
        story.Engine.Run(story.Stage.FastForwardCharacterAction(look));
        return story.Stage.CharacterHosts.OfType<StageCharacterHost>().Single();
    }

    /// <summary>
    /// A blank texture of 2 by 2 pixels is enough, as the tests compare sprite references and do
    /// not look at what is drawn.
    /// </summary>
    private static Sprite Picture(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    // A look with a wink sprite, which no character of the story's tables has.
    private sealed class Look : CharacterAction
    {
        /// <summary>
        /// Fills in the sprite data directly, which is why Show does not analyse the action first.
        /// A null wink keeps the group but leaves its data null, and that is how a look without a
        /// wink is expressed.
        /// </summary>
        public Look(Sprite body, Sprite? wink)
        {
            Guid = "look";
            CharacterBaseSpriteData[CharacterSpriteGroup.Body] = new CharacterSpriteData { Sprite = body };
            CharacterWinkSpriteData = (CharacterSpriteGroup.Wink, wink is null ? null : new CharacterSpriteData { Sprite = wink, Position = new Vector2(0f, 2f) });
        }
    }
}
