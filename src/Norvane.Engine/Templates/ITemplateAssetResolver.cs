using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>Loads the assets a template refers to by bundle and asset name; the game answers through its bundle manager.</summary>
public interface ITemplateAssetResolver
{
    /// <summary>The asset, loaded now, or null when there is none; <paramref name="type"/> is the type the field holds.</summary>
    EngineObject? Resolve(string bundle, string asset, Type type);

    /// <summary>The asset for an asynchronous instantiation; by default the answer of <see cref="Resolve"/>.</summary>
    Task<EngineObject?> ResolveAsync(string bundle, string asset, Type type) => Task.FromResult(Resolve(bundle, asset, type));
}
