namespace Norvane.NodeEditor.Runtime;

/// <summary>Where a text event finds the older dialogue view it completes and fades.</summary>
public interface ITextEventViewSource
{
    /// <summary>The older dialogue view while it is shown, or none.</summary>
    ITextEventView? GetShowingTextEventView();
}
