/*
 * Plays the demo stage click by click and records, under the text of each line, the effect values
 * read from the background and character materials once that line has settled. Line supplies the
 * key and Look the value. Both read the live state of the shared fixture, so frames must run
 * before they are called. The test compares the records with fixed strings, then steps back twice
 * and reads the live stage again.
 */
using System.Globalization;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>The demo's sprite-effect scene from the shipped content: each effect is on at its line and gone again by the scene after it.</summary>
public sealed class DemoSpriteEffectsTests : IDisposable
{
    private readonly StoryFixture story = new();

    public DemoSpriteEffectsTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    [Fact]
    public void ClicksShowEachEffectAtItsLineAndLeaveEverySpriteAsItWasAndSteppingBackBringsThemBack()
    {
        // Answer 1 takes the second option of the demo's branch, the waiting one, which runs on
        // into the harbour scene. It is queued before any click can reach the branch.
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var looks = new Dictionary<string, string>();
        string? after = null;
        // Ends at the first line after Bell. The cap of 100 clicks turns a stuck story into a
        // failed assertion instead of an endless loop.
        for (var click = 0; click < 100 && after is null; click++)
        {
            story.Click();
            for (var frame = 0; frame < 600 && story.Manager.CurrentStage?.CurrentTrack.IsPlaying == true; frame++)
            {
                story.Engine.Step();
            }
            story.Engine.Step(60);
            // TryAdd keeps the first look of a line, so a click that leaves the same line showing
            // cannot overwrite it.
            looks.TryAdd(Line(), Look());
            after = looks.ContainsKey(Bell) && Line() != Bell ? Line() : null;
        }

        // Background: chroma glow ghost fade; characters: ghost hit.
        Assert.Equal("0.6 0 0 0 | 0 0", looks["Through the last of the mist, the ferry's lamps split into colours."]);
        Assert.Equal("0 6 0 0 | 0 0", looks["The lamps are burning brighter."]);
        Assert.Equal("0 0 1 0 | 0 0", looks["For a breath the pier turns pale, like a memory of itself."]);
        Assert.Equal("0 0 0 0.75 | 0 0", looks["Then the whole harbour melts away into the dark..."]);
        Assert.Equal("0 0 0 0 | 1 0", looks["...and for a moment, so do we."]);
        Assert.Equal("0 0 0 0 | 0 0", looks[Bell]);
        Assert.NotNull(after);
        Assert.Equal("0 0 0 0 | 0 0", looks[after]);

        // The first step back goes from the next scene to Bell, the second from Bell to the line
        // before it, whose ghost value of 1 must return.
        for (var i = 0; i < 2; i++)
        {
            story.Settle(story.Manager.CurrentStage!.MoveToPrevious());
        }
        Assert.Equal(("...and for a moment, so do we.", "0 0 0 0 | 1 0"), (Line(), Look()));
        Assert.Empty(story.Errors);
    }

    // The scene's last line; the line read after it belongs to the next scene.
    private const string Bell = "Ow! That bell is right above us.";

    private string Line() => story.View.Text.TrimEnd('\n').Split('\n')[^1];

    /// <summary>
    /// Gives four background values, a bar and two character values, such as "0 0 0 0.75 | 0 0".
    /// The invariant culture keeps the decimal point on every machine. Exactly two hosts are
    /// required, and Same throws if their sprites differ in a value.
    /// </summary>
    private string Look()
    {
        var stage = story.Manager.CurrentStage!;
        var background = stage.Root.Background!.Material!;
        var characters = stage.CharacterHosts.SelectMany(h => h.Transform.GetComponentsInChildren<SpriteRenderer>()).Select(r => r.Material!).ToList();
        Assert.Equal(2, stage.CharacterHosts.Count);
        return string.Create(CultureInfo.InvariantCulture,
            $"{background.GetFloat(SpriteEffects.ChromAberrAmount)} {background.GetFloat(SpriteEffects.Glow)} {background.GetFloat(SpriteEffects.GhostBlend)} {background.GetFloat(SpriteEffects.FadeAmount)} | {Same(characters, SpriteEffects.GhostBlend)} {Same(characters, SpriteEffects.HitEffectBlend)}");
    }

    // The value every character sprite shares.
    private static float Same(List<Material> materials, string name) => materials.Select(m => m.GetFloat(name)).Distinct().Single();
}
