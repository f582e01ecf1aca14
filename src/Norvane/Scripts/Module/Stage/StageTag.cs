namespace Norvane.Scripts.Module.Stage;

/// <summary>A tag the screenplay puts on the stage; the backlog picks avatars by the current one.</summary>
public enum StageTag
{
    None = 0,
    Adult_Usual_Cloth = 1,
}
