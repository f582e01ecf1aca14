using System.Text.Json.Serialization;
using BrisalNovel.Characters;
using Norvane.Engine.Injection;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;

namespace BrisalNovel.Actions.Flow;

/// <summary>A dialogue line: its text cut into parts at line breaks, one part shown per step, taken back one part per rewind.</summary>
/// <remarks>
/// As a break action it makes the story stay on its program until every part is shown. Showing the first part
/// makes the line the stage's current line; leaving it fully shown puts it in the backlog.
/// </remarks>
public sealed class DialogueAction : ActionBase
{
    /// <summary>The part separator.</summary>
    public const string NewLine = "\n";

    private readonly List<string> contents = new();

    [Inject]
    private IDialogueViewSource? viewSource = null;

    [Inject]
    private ILanguageText? languageText = null;

    private bool analyzed;
    private int contentIndex;
    private bool playing;

    public DialogueAction()
    {
        GameLifetimeScope.OnLanguageChanged += OnLanguageChanged;
    }

    /// <summary>How a line is shown.</summary>
    public enum DisplayModes
    {
        Avg = 0,
        Nvl = 1,
    }

    /// <summary>Whether the view reveals the text character by character.</summary>
    public enum TypingModes
    {
        Instant = 0,
        OverTime = 1,
    }

    /// <summary>The line closes its program.</summary>
    public bool Break { get; set; } = true;

    public DisplayModes DisplayMode { get; set; } = DisplayModes.Avg;

    public TypingModes TypingMode { get; set; } = TypingModes.OverTime;

    /// <summary>Reveal speed in seconds per character, scaled by the view with the language's factor.</summary>
    public float DurationPerChar { get; set; } = 0.05f;

    /// <summary>Easing of the reveal.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Keep the whole text as one part.</summary>
    public bool IgnoreLineBreak { get; set; }

    /// <summary>Text id of the line; 0 means no text.</summary>
    public int LanguageId { get; set; }

    /// <summary>Authoring preview of the text; never read while the game runs.</summary>
    public string DialogueContent { get; set; } = "";

    /// <summary>The speaker is <see cref="Character"/>.</summary>
    public bool ReferenceCharacter { get; set; } = true;

    /// <summary>The speaking character.</summary>
    public Character? Character { get; set; }

    /// <summary>Text id of the speaker's name when no character is referenced; 0 for no name plate.</summary>
    public int SpeakerNameId { get; set; }

    /// <summary>The line shows no avatar in the box.</summary>
    public bool IgnoreAvatar { get; set; }

    /// <summary>Avatar override of the line.</summary>
    public DialogueAvatarRefData AvatarRefData { get; set; } = new();

    /// <summary>Text alignment of an <see cref="DisplayModes.Nvl"/> line.</summary>
    public DialogueLayoutData LayoutData { get; set; } = DialogueLayoutData.Default;

    /// <summary>The full-screen alignment in force before this line changed it; none until the line records it.</summary>
    [JsonIgnore]
    public DialogueLayoutData? PreviousLayoutData { get; set; }

    /// <summary>The text parts, each ending in a line break unless line breaks are ignored.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Contents => contents;

    public override bool ProgramBreak => Break;

    public override float ActionDuration => LanguageId == 0 || languageText is null ? 0f : DurationPerChar * languageText.ToLanguage(LanguageId).Length;

    /// <summary>The line is on screen with parts still to show.</summary>
    public override bool ShouldPlayAgain => playing && contentIndex < contents.Count;

    /// <summary>The number of parts shown.</summary>
    public override int ShouldRewindCount => contentIndex;

    private Stage CurrentStage => StageManager?.CurrentStage ?? throw new InvalidOperationException($"The dialogue line {Guid} is played with no stage loaded.");

    public override void OnEnter()
    {
        base.OnEnter();
        AnalyzeContent(false);
    }

    public override void OnExit()
    {
        base.OnExit();
        playing = false;
        // Only leaving forward adds; what a rewind takes out of the backlog the story cursor takes, by the step it
        // lands on, since a step without a line must leave the backlog alone.
        if (contentIndex >= contents.Count)
        {
            CurrentStage.AddDialogueHistory(this);
        }
    }

    /// <summary>Cuts the text into parts; only once unless forced.</summary>
    public void AnalyzeContent(bool force)
    {
        if (analyzed && !force)
        {
            return;
        }
        var text = (languageText ?? throw new InvalidOperationException($"The dialogue line {Guid} has not been injected.")).ToLanguage(LanguageId);
        if (IgnoreLineBreak)
        {
            contents.Add(text);
        }
        else
        {
            // Cut without splitting first: a part that already ends in its line break is taken as it stands.
            var start = 0;
            while (true)
            {
                var end = text.IndexOf(NewLine, start, StringComparison.Ordinal);
                var piece = text.AsSpan(start, (end < 0 ? text.Length : end) - start);
                var trimmed = piece.TrimStart();
                contents.Add(end >= 0 && trimmed.Length == piece.Length
                    ? text.Substring(start, end - start + NewLine.Length)
                    : string.Concat(trimmed, NewLine));
                if (end < 0)
                {
                    break;
                }
                start = end + NewLine.Length;
            }
        }
        analyzed = true;
    }

    protected override Task CustomPlay(CancellationTokenSource? cts) => ShowNextPart(cts, fastForward: false);

    protected override void CustomFastForward() => ShowNextPart(null, fastForward: true);

    protected internal override void CustomRewind()
    {
        // Nothing was shown (no view was showing when it played), so there is no part to take back.
        if (contentIndex <= 0)
        {
            return;
        }
        contentIndex--;
        var view = viewSource?.GetShowingDialogueView();
        if (contentIndex <= 0)
        {
            var stage = CurrentStage;
            var removed = stage.PopDialogueAction() ?? this;
            var current = stage.PeekDialogueAction();
            if (current is not null)
            {
                current.playing = true;
            }
            view?.RewindToPreviousDialogueAction(removed, current);
        }
        else
        {
            // The line stays on screen with parts to show again, also when the story stepped back onto it
            // without playing it.
            playing = true;
            view?.RewindDialogueAction(this, string.Concat(contents.Take(contentIndex)));
        }
    }

    protected override void DestroySelf()
    {
        GameLifetimeScope.OnLanguageChanged -= OnLanguageChanged;
        base.DestroySelf();
    }

    private Task ShowNextPart(CancellationTokenSource? cts, bool fastForward)
    {
        playing = true;
        if (contentIndex >= contents.Count)
        {
            // A fully shown line starts again from its first part.
            contentIndex = 0;
        }
        var view = viewSource?.GetShowingDialogueView();
        if (view is null)
        {
            return Task.CompletedTask;
        }
        var index = contentIndex;
        contentIndex = index + 1;
        if (index == 0)
        {
            RecordLayoutData(view);
            CurrentStage.PushDialogueAction(this);
        }
        if (fastForward)
        {
            view.FastForwardDialogueAction(this, index, index > 0, false);
            return Task.CompletedTask;
        }
        return view.PlayDialogueAction(this, index, cts, index > 0);
    }

    // Kept so that taking this line away can put back the alignment it is about to change.
    private void RecordLayoutData(IDialogueLineView view)
    {
        if (!LayoutData.Enabled)
        {
            return;
        }
        var previous = DialogueLayoutData.Default;
        if (DisplayMode == DisplayModes.Nvl && view.NvlContentText is { } label)
        {
            previous.NvlHorizontalAlignment = label.HorizontalAlignment;
            previous.NvlVerticalAlignment = label.VerticalAlignment;
        }
        PreviousLayoutData = previous;
    }

    // The line on screen starts again with its first part in the new language; the other parts follow step by step.
    private void OnLanguageChanged()
    {
        if (!analyzed)
        {
            return;
        }
        var shown = contentIndex;
        contents.Clear();
        AnalyzeContent(true);
        if (shown > 0)
        {
            contentIndex = contents.Count;
        }
        if (!playing)
        {
            return;
        }
        contentIndex = 0;
        if (viewSource?.GetShowingDialogueView() is { } view)
        {
            view.FastForwardDialogueAction(this, 0, false, true);
            contentIndex = 1;
        }
    }
}
