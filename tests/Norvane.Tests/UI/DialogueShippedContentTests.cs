/*
 * Checks that the dialogue box, the choice list and the backlog work when built from the game's
 * own bundles. LoadItem builds one item under the window root in a container scope of its own, and
 * the tests then hand it actions directly, with no dialogue view in between. Typing, loading and
 * sound move on with engine frames, so a test steps the engine or runs a task to its end before it
 * reads the result.
 */
using BrisalNovel;
using BrisalNovel.Actions.Flow;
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

public sealed class DialogueShippedContentTests : FirstSceneFixture
{
    [Fact]
    public void TheBoxTheChoiceListAndTheBacklogLoadFromTheGamesContent()
    {
        var box = LoadItem<DialogueItem>(UIItemInfoReference.DialogueItem);
        var choices = LoadItem<DialogueChoicesItem>(UIItemInfoReference.DialogueChoicesItem);
        var history = Engine.Run(Scope.Container.Resolve<UIManager>().ShowUIAsync<HistoryView2>(UIViewInfoReference.HistoryView2.ToUIViewInfo()))!;
        Engine.Step(3);

        var line = new DialogueAction { Guid = "l", LanguageId = 1, ReferenceCharacter = false, DisplayMode = DialogueAction.DisplayModes.Nvl };
        box.FastForwardDialogueAction(line, "夜色渐深。", false, false);
        Assert.Equal("夜色渐深。", box.NvlContentText!.Value);

        choices.SceneObject!.SetActive(true);
        // The returned task stays open until an option is picked, so it is kept here and run only
        // after the submit. The option with BranchIndex 5 has the higher DisplayOrder and so comes
        // last, which makes 5 the expected answer.
        var answer = choices.OnChoices([new BranchInfo { LanguageId = 1, BranchIndex = 4 }, new BranchInfo { LanguageId = 1, BranchIndex = 5, DisplayOrder = 1 }], null, null);
        Engine.Step();
        Assert.Equal(2, choices.Choices.Count());
        choices.Choices.Last().Button!.OnSubmit(null);
        Assert.Equal(5, Engine.Run(answer));

        Assert.Equal(EnumViewState.Shown, history.UIState);
        Assert.NotNull(history.ScrollView);
        // The view manager gives a view its sprites from the view's bundle.
        Assert.NotNull(history.VisualRoot!.Find("Root/Return")!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.DoesNotContain(Log, l => l.Text.Contains("could not resolve", StringComparison.Ordinal));
        Assert.DoesNotContain(Log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void TheSpeakingSoundPlaysWhileACharactersLineIsRevealedAndStopsAfterIt()
    {
        var box = LoadItem<DialogueItem>(UIItemInfoReference.DialogueItem);
        Engine.Step();

        // An instant line is over before the sound has loaded: the late sound must not loop on.
        var quick = Spoken("一句", DialogueAction.TypingModes.Instant);
        // The returned task is not awaited; the 30 frames that follow give the sound time to
        // finish loading after the line is already over.
        box.PlayDialogueAction(quick, "一句", null, false);
        Engine.Run(FrameTask.DelayFrame(30));
        Assert.Empty(Speaking());

        var slow = Spoken("这一句话说得很慢很慢很慢", DialogueAction.TypingModes.OverTime);
        // The reveal is held, not run, so that ten frames later the line is still being typed and
        // the sound can be caught playing.
        var reveal = box.PlayDialogueAction(slow, "这一句话说得很慢很慢很慢", null, false);
        Engine.Step(10);
        Assert.Single(Speaking());
        Engine.Run(reveal);
        Engine.Step(20);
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

    /// <summary>
    /// Filtering by clip name keeps other sounds on the same object out of the count, and ToList
    /// fixes the result at the moment of the call.
    /// </summary>
    private static List<AudioSource> Speaking() =>
        GameObject.Find(AudioManager.ObjectName)!.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip?.Name == "character_speak").ToList();

    // As a view makes the item of a catalogue record: the template from its bundle, a presenter in a scope of its own.
    private T LoadItem<T>(int id) where T : UIItemPresenter
    {
        var info = id.ToUIItemInfo()!;
        var template = Engine.Run(Scope.Container.Resolve<AssetBundleManager>().LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName))!;
        var copy = Instantiator.Instantiate(template, Scope.Container.Resolve<UIManager>().UiWindowRoot, assets: new BundleTemplateAssetResolver(Scope.Container.Resolve<AssetBundleManager>()));
        // The copy is off while its presenter is created and set up, so activation reaches a
        // presenter that is ready. It then gets back the flag it came with: a template stored
        // inactive stays inactive until a test switches it on.
        var active = copy.ActiveSelf;
        copy.SetActive(false);
        var itemScope = Scope.Container.CreateScope(builder => builder.RegisterEntryPoint(typeof(T)).AsSelf());
        var presenter = itemScope.Resolve<T>();
        presenter.Setup(copy, itemScope, info, copy.GetComponent<UIItemSelector>()!);
        copy.SetActive(active);
        return presenter;
    }
}
