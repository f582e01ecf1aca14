namespace Norvane.Scripts.Settings;

/// <summary>One build symbol of a log channel and whether builds define it.</summary>
public sealed class ScriptSymbolObject
{
    public string Description = "";

    public string Symbol = "";

    public bool Enable;
}
