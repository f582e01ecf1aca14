using Norvane.Engine.Templates;
using Norvane.Scripts.CG;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.Scope;

/// <summary>The game's component types that templates may name: its classes marked with <see cref="TemplateComponentAttribute"/>.</summary>
/// <remarks>Named here rather than found by reading the assembly's metadata, whose reader library held about 2 MB for the one read at start-up.</remarks>
public static class GameTemplateComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(BlackBlank),
        typeof(ButtonEx),
        typeof(CG_100020),
        typeof(CG_310050),
        typeof(CG_31O160),
        typeof(CG_TakeTheStage),
        typeof(CG_TakeTheStage2),
        typeof(CG_TakeTheStage3),
        typeof(Effect_AimLab),
        typeof(Effect_Passerby),
        typeof(Effect_RainyWindow),
        typeof(ForceStretch),
        typeof(LanguageTextHandler),
        typeof(LayoutElementEx),
        typeof(ReferenceCollector),
        typeof(SimpleRaycast),
        typeof(Stage),
        typeof(StageCharacterHost),
        typeof(StageCharacterSwitch),
        typeof(StageCharacterSwitchHost),
        typeof(StageSpriteHost),
        typeof(TextOutline),
        typeof(TextUnderlay),
        typeof(ToggleEx),
        typeof(UIColorContainer),
        typeof(UIEnableNotifier),
        typeof(UIItemSelector),
        typeof(UrlButton),
    ];
}
