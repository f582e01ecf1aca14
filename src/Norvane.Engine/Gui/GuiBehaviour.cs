namespace Norvane.Engine.Gui;

/// <summary>A behaviour that draws with the immediate-mode GUI.</summary>
public abstract class GuiBehaviour : Core.Behaviour
{
    /// <remarks>Every drawn frame, after the world and the canvases, while active and enabled.</remarks>
    protected abstract void OnGui(ImmediateGui gui);

    internal void InvokeOnGui(ImmediateGui gui) => OnGui(gui);
}
