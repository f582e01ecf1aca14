/*
 * Covers the life of a dialogue line: cutting its text into parts, showing one part a step,
 * entering and leaving the backlog, and restarting after a language change. The tests load a short
 * screenplay into the fixture's stage, move it with Next and Back, then compare the line's
 * counters, the stage's history and the text kept by the fake view. The cut parts are read from
 * Contents after a step has played the line.
 */
using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Scope;

namespace Norvane.Tests.Story;

public sealed class DialogueLineTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    /// <summary>
    /// The cut drops leading whitespace and ends each part with a line break. "A\n" gives two parts
    /// because the empty piece after the break counts as well. With IgnoreLineBreak the text stays
    /// whole and gets no break added.
    /// </summary>
    public static TheoryData<string, bool, string[]> Texts => new()
    {
        { "A\n  B\nC", false, new[] { "A\n", "B\n", "C\n" } },
        { "A\n", false, new[] { "A\n", "\n" } },
        { "A\nB", true, new[] { "A\nB" } },
        { "\tsolo", false, new[] { "solo\n" } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheTextIsCutIntoPartsAtLineBreaks(string text, bool ignoreLineBreak, string[] parts)
    {
        var line = story.Line("L", text);
        line.IgnoreLineBreak = ignoreLineBreak;
        story.Load(StoryFixture.Play("S", line, StoryFixture.Blank()));

        story.Next();

        Assert.Equal(parts, line.Contents);
    }

    [Fact]
    public void AMissingTextIsCutLikeAnyOther()
    {
        var line = new DialogueAction { LanguageId = 424242, ReferenceCharacter = false };
        story.Load(StoryFixture.Play("S", line, StoryFixture.Blank()));

        story.Next();

        Assert.Equal(new[] { "MissingString\n" }, line.Contents);
    }

    [Fact]
    public void WithoutAShowingViewAPartIsNotConsumed()
    {
        var line = story.Line("L", "a\nb");
        story.Load(StoryFixture.Play("S", line, StoryFixture.Blank()));
        // With Showing off the view source returns null, so the step leaves the count at 0 and the
        // next one still starts with part "a".
        story.View.Showing = false;

        story.Next();

        Assert.Equal(0, line.ShouldRewindCount);
        Assert.True(line.ShouldPlayAgain);
        Assert.Null(story.Stage.PeekDialogueAction());
        story.View.Showing = true;
        story.Next();
        Assert.Equal("a\n", story.View.Text);
    }

    /// <summary>
    /// Without the break the program does not stop at the line, so the second step moves on instead
    /// of showing "b".
    /// </summary>
    [Fact]
    public void ALineThatIsNotTheBreakShowsOnlyItsFirstPartAndNeverReachesTheBacklog()
    {
        story.Load(StoryFixture.Play("S", story.Line("L", "a\nb", isBreak: false), StoryFixture.Blank(), StoryFixture.Blank()));

        story.Next();
        story.Next();

        Assert.Equal("a\n", story.View.Text);
        Assert.Empty(story.Stage.DialogueHistory);
    }

    [Fact]
    public void LinesEnterTheBacklogWhenLeftAndLeaveItWhenTakenBack()
    {
        // Four steps show a, b1, b2 and c. A enters the backlog at step two and B at step four.
        // The first Back returns to B and removes it, the second takes off b2, and the third
        // returns to A and removes that too.
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b1\nb2"), story.Line("C", "c"), StoryFixture.Blank()));
        story.Next();
        story.Next();
        Assert.Single(story.Stage.DialogueHistory);
        story.Next();
        story.Next();
        Assert.Equal(2, story.Stage.DialogueHistory.Count);

        story.Back();
        Assert.Single(story.Stage.DialogueHistory);
        story.Back();
        story.Back();

        Assert.Empty(story.Stage.DialogueHistory);
        Assert.Equal("a\n", story.View.Text);
        Assert.Equal("back B to A", story.View.Calls[^1]);
    }

    [Fact]
    public void ALanguageChangeRestartsTheLineOnScreenInTheNewLanguage()
    {
        var shown = story.Line("A", "a1\na2");
        var onScreen = story.Line("B", "b1\nb2\nb3");
        story.Load(StoryFixture.Play("S", shown, onScreen, StoryFixture.Blank()));
        story.Next();
        story.Next();
        story.Next();
        story.Next();
        Assert.Equal(2, onScreen.ShouldRewindCount);
        story.Relabel(shown, "x1\nx2\nx3");
        story.Relabel(onScreen, "y1\ny2");
        story.View.Calls.Clear();

        GameLifetimeScope.RaiseLanguageChanged();

        // The visible line is fast-forwarded from part 0 with force, not played again.
        Assert.Equal(new[] { "ff B 0 force" }, story.View.Calls);
        Assert.Equal("y1\n", story.View.Text);
        Assert.Equal(1, onScreen.ShouldRewindCount);
        // A was passed in full, so its count follows the new text from two parts to three, while B
        // starts over with one part shown.
        Assert.Equal(3, shown.ShouldRewindCount);
        story.Next();
        Assert.Equal("y1\ny2\n", story.View.Text);
    }
}
