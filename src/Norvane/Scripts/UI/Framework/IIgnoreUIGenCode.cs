namespace Norvane.Scripts.UI.Framework;

/// <summary>Tells the authoring tool that generates presenters' bound fields to skip the component that carries it.</summary>
public interface IIgnoreUIGenCode
{
}
