using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Config;

/// <summary>The choices the character viewer offers for one age: its label and the clothes, expressions and dynamic parts by option key and label text id.</summary>
public sealed class CharacterAppreciationDisplayData
{
    /// <summary>The age's key.</summary>
    public string Age = "";

    /// <summary>The text id of the age's label.</summary>
    public int AgeLanguageId;

    public SerializableDictionary<string, int> ClothesDict = new();

    public SerializableDictionary<string, int> ExpressionsDict = new();

    public SerializableDictionary<string, int> DynamicDict = new();
}
