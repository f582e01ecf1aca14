namespace Norvane.Scripts.Config;

/// <summary>The character viewer's current selection: an age, a cloth, an expression and the dynamic parts switched on.</summary>
public struct CharacterAppreciationProcessData
{
    public string Age;

    public string Cloth;

    public string Expression;

    /// <summary>The dynamic parts on; created on first use.</summary>
    public List<string>? Dynamic;

    /// <summary>Empties the selection: the three keys blank, the dynamic parts none.</summary>
    public void ClearData()
    {
        Age = "";
        Cloth = "";
        Expression = "";
        Dynamic?.Clear();
    }
}
