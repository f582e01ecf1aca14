namespace Norvane.Engine.Templates;

/// <summary>A component that rebuilds state derived from its template fields (lookup tables, say) once they are set.</summary>
public interface IAfterTemplateLoad
{
    /// <remarks>Runs on the frame thread once every field of the new copy is set, before any of its components wakes.</remarks>
    void OnAfterTemplateLoad();
}
