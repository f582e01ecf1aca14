using System.Collections.Concurrent;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;

namespace Norvane.Engine.Assets;

/// <summary>The registry that turns a stored asset of some kind into its object; engine services and the game add their kinds.</summary>
/// <remarks>
/// Asynchronous loads call decoders off the frame thread, so a decoder must not touch the scene or the backend:
/// anything that needs the frame thread (a texture upload, say) is done by the asset at its first use.
/// </remarks>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<string, AssetDecoder> decoders = new(StringComparer.Ordinal);

    static AssetDecoders()
    {
        Register(Templates.GameObjectTemplate.Kind, Templates.GameObjectTemplate.Decode);
        Register(TextAsset.Kind, TextAsset.Decode);
        Register(AssetBundleManifest.Kind, AssetBundleManifest.Decode);
        Register(DataAsset.Kind, JsonDataAssets.Decode);
        Register(AudioClip.Kind, AudioClip.Decode);
        Register(AudioClip.OggKind, AudioClip.DecodeOgg);
        Register(Rendering.Texture2D.Kind, Rendering.Texture2D.Decode);
        Register(Rendering.Sprite.Kind, Rendering.Sprite.Decode);
        Register(Rendering.SpriteAtlas.Kind, Rendering.SpriteAtlas.Decode);
        Register(Rendering.Material.Kind, Rendering.Material.Decode);
        Register(Animation.AnimationClip.Kind, Animation.AnimationClip.Decode);
        Register(Video.VideoClip.Kind, Video.VideoClip.Decode);
    }

    /// <summary>Makes assets of the kind decode to T; a kind can be registered once.</summary>
    public static void Register<T>(string kind, Func<AssetData, T> decode) where T : EngineObject
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        if (!decoders.TryAdd(kind, new AssetDecoder(typeof(T), data => decode(data))))
        {
            throw new InvalidOperationException($"A decoder for the asset kind '{kind}' is already registered.");
        }
    }

    internal static AssetDecoder Find(string kind) =>
        decoders.TryGetValue(kind, out var decoder)
            ? decoder
            : throw new InvalidOperationException($"No decoder is registered for the asset kind '{kind}'.");
}

/// <summary>A registered decoder and the type of what it makes.</summary>
internal sealed record AssetDecoder(Type AssetType, Func<AssetData, EngineObject> Decode)
{
    /// <summary>False when nothing this decoder makes can be a <paramref name="requested"/>, so decoding can be skipped.</summary>
    public bool MayYield(Type requested) => requested.IsAssignableFrom(AssetType) || AssetType.IsAssignableFrom(requested);
}
