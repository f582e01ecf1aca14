using System.Runtime.CompilerServices;
using BrisalNovel.Actions;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Video;

namespace BrisalNovel.Content;

/// <summary>
/// The story's asset kinds in bundles: screenplays, action assets and characters, stored as JSON.
/// </summary>
/// <remarks>
/// A screenplay is <c>{"Guid", "Actions": [...]}</c>. An entry of its actions is an action written in place,
/// <c>{"$type": kind, "Guid", ...fields}</c>, which may carry <c>"$id"</c> so that <c>{"$ref": id}</c> entries of the
/// same file stand for the same object; or an action asset, <c>{"$bundle", "$asset"}</c>. A field that holds a
/// screenplay or a character names its asset the same way, <c>{"$bundle", "$asset"}</c>, resolved while the
/// screenplay loads; the bundle is the one being read or one it depends on. Every screenplay and every action
/// written in place has a Guid.
/// </remarks>
public static class ContentDecoders
{
    public const string ScreenplayKind = "screenplay";
    public const string ActionKind = "action";
    public const string CharacterKind = "character";

    /// <summary>Registers the three kinds with the engine's decoders when the game's code is loaded.</summary>
    [ModuleInitializer]
    internal static void Register()
    {
        AssetDecoders.Register(ScreenplayKind, data => ContentSession.Decode(data, static (session, root) => session.ReadScreenplay(root)));
        AssetDecoders.Register(ActionKind, data => ContentSession.Decode(data, static (session, root) => session.ReadAction(root, "")));
        AssetDecoders.Register(CharacterKind, data => ContentSession.Decode(data, static (session, root) => session.ReadCharacter(root)));
    }

    /// <summary>The action kinds a screenplay can name in "$type": every concrete action class of the game, by class name.</summary>
    public static IReadOnlyDictionary<string, Type> ActionKinds => ActionKindTable.Kinds;

    private static class ActionKindTable
    {
        public static readonly Dictionary<string, Type> Kinds = typeof(ActionBase).Assembly.GetTypes()
            .Where(type => type is { IsAbstract: false, IsClass: true } && typeof(ActionBase).IsAssignableFrom(type))
            .ToDictionary(type => type.Name, StringComparer.Ordinal);
    }

    internal static Type? FindActionKind(string name) => ActionKindTable.Kinds.GetValueOrDefault(name);

    internal static string KindOf(Type type) =>
        type == typeof(Screenplays) ? ScreenplayKind
        : type == typeof(Character) ? CharacterKind
        : type == typeof(AudioClip) ? AudioClip.Kind
        : type == typeof(VideoClip) ? VideoClip.Kind
        : type == typeof(Sprite) ? Sprite.Kind
        : type == typeof(GameObjectTemplate) ? GameObjectTemplate.Kind
        : ActionKind;
}
