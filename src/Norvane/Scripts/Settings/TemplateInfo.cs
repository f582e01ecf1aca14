namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a template (stage, host, debug and others): where it lies, and the text id a stage template is found by.</summary>
public sealed class TemplateInfo
{
    public string BundleName = "";

    public string AssetName = "";

    /// <summary>The stage id of a stage template; empty for other templates.</summary>
    public string Id = "";
}
