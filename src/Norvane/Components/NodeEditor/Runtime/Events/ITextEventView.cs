namespace Norvane.NodeEditor.Runtime;

/// <summary>What a text event asks of the older dialogue view while that view is shown.</summary>
public interface ITextEventView
{
    /// <summary>Completes the running text reveal.</summary>
    void StopTextEvent();

    /// <summary>Fades the full-screen text out.</summary>
    void HideNvlNode();
}
