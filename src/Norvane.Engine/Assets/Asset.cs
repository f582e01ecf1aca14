using Norvane.Engine.Core;

namespace Norvane.Engine.Assets;

/// <summary>Base of loaded content (texts, manifests, and the kinds later decoders add); destroying it only marks it dead.</summary>
/// <remarks>Assets are not scene objects, so they may be made on any thread; a subclass holding native resources overrides <see cref="DestroySelf"/> and calls the base.</remarks>
public abstract class Asset : EngineObject
{
    protected override void DestroySelf() => MarkDestroyed();
}
