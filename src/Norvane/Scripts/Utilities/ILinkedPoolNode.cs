namespace Norvane.Scripts.Utilities;

/// <summary>An item that carries the link to the next item of a <see cref="LinkedPool{T}"/>, so the pool needs no storage of its own.</summary>
public interface ILinkedPoolNode<T>
    where T : class
{
    /// <summary>The slot inside the item that holds the next pooled item.</summary>
    ref T? NextNode { get; }
}
