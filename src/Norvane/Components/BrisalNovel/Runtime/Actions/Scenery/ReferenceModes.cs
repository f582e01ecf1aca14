namespace BrisalNovel.Actions.Scenery;

/// <summary>How a scene-object action finds its object.</summary>
public enum ReferenceModes
{
    /// <summary>By key, in the stage's reference list.</summary>
    Key = 0,

    /// <summary>The stage's instance of a scene-object template.</summary>
    Template = 1,
}
