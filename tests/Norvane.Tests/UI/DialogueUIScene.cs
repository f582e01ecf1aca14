using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.UI;

/// <summary>A UI scene with a performing stage of the root stage manager and a text table the test writes.</summary>
internal sealed class DialogueUIScene : IDisposable
{
    private int nextTextId = 5000;

    public DialogueUIScene()
    {
        // The game's built-in settings (time per character, wink timing), in place of the scene's input map alone.
        const string resources = "resources.bundle";
        File.Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", resources), Path.Combine(EngineHost.Application.StreamingAssetsPath, resources), overwrite: true);
    }

    public UIScene Scene { get; } = new();

    public TestEngine Engine => Scene.Engine;

    public Stage Stage { get; private set; } = null!;

    public static GameSettings Settings => GameLifetimeScope.Instance!.GameSettings!;

    /// <summary>Starts the root scope and puts a stage on, as a stage load does.</summary>
    public void Start()
    {
        _ = Scene.Scope;
        var manager = GameLifetimeScope.Instance!.Container.Resolve<StageManager>();
        Stage = new GameObject("Stage").AddComponent<Stage>();
        Stage.Id = "ui-test";
        Stage.StartScreenplays = new Screenplays { Guid = "S", Actions = [new BlankAction { Guid = "blank" }] };
        manager.Perform(Stage, Stage.PlayModes.Normal);
    }

    /// <summary>Sets the id's text in both languages (the second text for English when given).</summary>
    public int Text(string chs, string? en = null, int? id = null)
    {
        var textId = id ?? nextTextId++;
        var language = GameLifetimeScope.Instance!.Language!;
        language.Chs[textId] = chs;
        language.En[textId] = en ?? chs;
        return textId;
    }

    /// <summary>A line of narration or of a named speaker, with its text in the table.</summary>
    public DialogueAction Line(string text, int speakerNameId = 0, DialogueAction.DisplayModes mode = DialogueAction.DisplayModes.Avg) => new()
    {
        Guid = text,
        LanguageId = Text(text),
        ReferenceCharacter = false,
        SpeakerNameId = speakerNameId,
        DisplayMode = mode,
        DurationPerChar = 1f,
    };

    public void Dispose() => Scene.Dispose();
}
