namespace Norvane.Engine.UI.Layout;

/// <summary>Lets an object stay out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
