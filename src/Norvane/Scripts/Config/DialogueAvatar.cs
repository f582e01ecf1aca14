using Norvane.Engine.Assets;

namespace Norvane.Scripts.Config;

/// <summary>A character's dialogue-box avatar in its four looks, used by the dialogue text items.</summary>
/// <remarks>Each look is named by its sprite's catalogue name, which the sprite cache loads by name.</remarks>
public sealed class DialogueAvatar : DataAsset
{
    public int Character_Id;

    public string Normal = "";

    public string Wink = "";

    public string Dumbness = "";

    public string DumbnessWink = "";
}
