using System.Runtime.CompilerServices;
using Norvane.Engine.Assets;

namespace Norvane.NodeEditor.Runtime;

/// <summary>Registers the dialogue tree with its node and event kinds, so that a tree's data asset decodes to them.</summary>
internal static class DialogueTreeDataAssets
{
    /// <remarks>When the game's assembly is first used, before any of its code runs.</remarks>
    [ModuleInitializer]
    internal static void Register()
    {
        JsonDataAssets.Register<DialogueTree>();
        JsonDataAssets.RegisterDerived<Node, RootDialogue>(nameof(RootDialogue));
        JsonDataAssets.RegisterDerived<Node, BranchDialogue>(nameof(BranchDialogue));
        JsonDataAssets.RegisterDerived<Node, NormalDialogue>(nameof(NormalDialogue));
        JsonDataAssets.RegisterDerived<DialogueEvent, EmptyEvent>(nameof(EmptyEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, PauseEvent>(nameof(PauseEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, HoldingPauseEvent>(nameof(HoldingPauseEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, UIDisplayEvent>(nameof(UIDisplayEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, BackgroundEvent>(nameof(BackgroundEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, CharacterEvent>(nameof(CharacterEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, SpriteEvent>(nameof(SpriteEvent));
        JsonDataAssets.RegisterDerived<DialogueEvent, TextEvent>(nameof(TextEvent));
    }
}
