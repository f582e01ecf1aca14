namespace Norvane.Engine.Injection;

/// <summary>A container scope its owner disposes: disposing it stops its entry points and disposes what it created.</summary>
public interface IScopedObjectResolver : IObjectResolver, IDisposable
{
}
