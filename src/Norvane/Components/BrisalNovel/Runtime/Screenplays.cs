using BrisalNovel.Actions;
using Norvane.Engine.Assets;

namespace BrisalNovel;

/// <summary>A screenplay asset: its identity and its actions in authoring order.</summary>
/// <remarks>Shared and read-mostly: cutting it into programs never changes it.</remarks>
public sealed class Screenplays : Asset
{
    /// <summary>The screenplay's identity; reading progress is kept under it.</summary>
    public string Guid { get; set; } = "";

    /// <summary>The actions in authoring order.</summary>
    public List<ActionBase> Actions { get; set; } = new();
}
