using BrisalNovel;
using BrisalNovel.Actions;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.UI;

public sealed class DialogueShippedContentTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly GameLifetimeScope scope;

    public DialogueShippedContentTests()
    {
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        scope = engine.LoadFirstScene();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheBoxTheChoiceListAndTheBacklogLoadFromTheGamesContent()
    {
        var box = LoadItem<DialogueItem>(UIItemInfoReference.DialogueItem);
        var choices = LoadItem<DialogueChoicesItem>(UIItemInfoReference.DialogueChoicesItem);
        var history = engine.Run(scope.Container.Resolve<UIManager>().ShowUIAsync<HistoryView2>(UIViewInfoReference.HistoryView2.ToUIViewInfo()))!;
        engine.Step(3);

        var line = new DialogueAction { Guid = "l", LanguageId = 1, ReferenceCharacter = false, DisplayMode = DialogueAction.DisplayModes.Nvl };
        box.FastForwardDialogueAction(line, "夜色渐深。", false, false);
        Assert.Equal("夜色渐深。", box.NvlContentText!.Value);

        choices.SceneObject!.SetActive(true);
        var answer = choices.OnChoices([new BranchInfo { LanguageId = 1, BranchIndex = 4 }, new BranchInfo { LanguageId = 1, BranchIndex = 5, DisplayOrder = 1 }], null, null);
        engine.Step();
        Assert.Equal(2, choices.Choices.Count());
        choices.Choices.Last().Button!.OnSubmit(null);
        Assert.Equal(5, engine.Run(answer));

        Assert.Equal(EnumViewState.Shown, history.UIState);
        Assert.NotNull(history.ScrollView);
        // The view manager gives a view its sprites from the view's bundle.
        Assert.NotNull(history.VisualRoot!.Find("Root/Return")!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.DoesNotContain(log, l => l.Text.Contains("could not resolve", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void TheSpeakingSoundPlaysWhileACharactersLineIsRevealedAndStopsAfterIt()
    {
        var box = LoadItem<DialogueItem>(UIItemInfoReference.DialogueItem);
        engine.Step();

        // An instant line is over before the sound has loaded: the late sound must not loop on.
        var quick = Spoken("一句", DialogueAction.TypingModes.Instant);
        box.PlayDialogueAction(quick, "一句", null, false);
        engine.Run(FrameTask.DelayFrame(30));
        Assert.Empty(Speaking());

        var slow = Spoken("这一句话说得很慢很慢很慢", DialogueAction.TypingModes.OverTime);
        var reveal = box.PlayDialogueAction(slow, "这一句话说得很慢很慢很慢", null, false);
        engine.Step(10);
        Assert.Single(Speaking());
        engine.Run(reveal);
        engine.Step(20);
        Assert.Empty(Speaking());
    }

    private static DialogueAction Spoken(string text, DialogueAction.TypingModes typing) => new()
    {
        Guid = text,
        LanguageId = 1,
        ReferenceCharacter = false,
        SpeakerNameId = 2,
        TypingMode = typing,
        DurationPerChar = 1f,
    };

    private static List<AudioSource> Speaking() =>
        GameObject.Find(AudioManager.ObjectName)!.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip?.Name == "character_speak").ToList();

    // As a view makes the item of a catalogue record: the template from its bundle, a presenter in a scope of its own.
    private T LoadItem<T>(int id) where T : UIItemPresenter
    {
        var info = id.ToUIItemInfo()!;
        var template = engine.Run(scope.Container.Resolve<AssetBundleManager>().LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName))!;
        var copy = Instantiator.Instantiate(template, scope.Container.Resolve<UIManager>().UiWindowRoot, assets: new BundleTemplateAssetResolver(scope.Container.Resolve<AssetBundleManager>()));
        var active = copy.ActiveSelf;
        copy.SetActive(false);
        var itemScope = scope.Container.CreateScope(builder => builder.RegisterEntryPoint(typeof(T)).AsSelf());
        var presenter = itemScope.Resolve<T>();
        presenter.Setup(copy, itemScope, info, copy.GetComponent<UIItemSelector>()!);
        copy.SetActive(active);
        return presenter;
    }
}
