namespace Norvane.Engine.Input;

/// <summary>A resolved binding of an action: its source and, when it has one, the interaction that decides its phases.</summary>
internal sealed class ActionBinding
{
    public ActionBinding(BindingSource source, InputInteraction? interaction)
    {
        Source = source;
        Interaction = interaction;
    }

    public BindingSource Source { get; }

    public InputInteraction? Interaction { get; }
}
