/*
 * Checks the character host that keeps two complete switches and changes its look by filling the
 * standby one and then exchanging their roles. The constructor takes a host from the template
 * pool, and the tests drive it directly: they set Action, call Show or Hide and step frames to see
 * how far the returned task has come. Look and Order read a switch's sprites and sorting order. No
 * play is loaded, because the host is exercised without a stage script.
 */
using BrisalNovel.Actions.Characters;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Tests.Story;

namespace Norvane.Tests.Characters;

/// <summary>The switch host from its template (id 16): two renderer sets that swap on every show.</summary>
public sealed class CharacterSwitchHostTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly TemplatePoolManager pool;
    private readonly StageCharacterSwitchHost host;

    public CharacterSwitchHostTests()
    {
        // The pool comes from the fixture's scope, and the same pool is asked again in the
        // snapshot test, where the hidden host has to come back out of it.
        pool = story.Scope.Container.Resolve<TemplatePoolManager>();
        host = Take();
    }

    public void Dispose() => story.Dispose();

    [Fact]
    public void AnImmediateShowReplacesTheLookAndSwapsTheSwitches()
    {
        // A fresh host counts Switch2 as the showing one although it displays nothing yet, so the
        // first look lands on Switch1.
        var first = host.ShowingSwitch;
        Assert.Same(host.Switch2, first);

        // The action is Overtime with a duration of 0.5 seconds, but the immediate flag outranks
        // it: the swap is complete when the call returns.
        Show(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime), immediately: true);

        Assert.Same(host.Switch1, host.ShowingSwitch);
        // The showing switch is sorted at 1, in front of the standby one at 0. These values have
        // to change hands together with the roles.
        Assert.Equal((1, 0), (Order(host.ShowingSwitch!), Order(host.StandbySwitch!)));
        Assert.Equal(("Irene_Body_A_Usual", "Irene_Exp_A_Idle"), Look(host.ShowingSwitch!));
        Assert.Equal(Color.White, host.ShowingSwitch!.Root.BodyRenderer!.Color);
        // The switch that steps back drops its sprite and its action, so nothing of an old look is
        // left on it when it is filled the next time.
        Assert.Null(first!.Root.BodyRenderer!.Sprite);
        Assert.Null(first.Action);
    }

    [Fact]
    public void AnInstantShowOfOnlyTheFaceKeepsTheBodyAndFadesTheOldLookOutOverItsDuration()
    {
        Show(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime), immediately: true);
        var old = host.ShowingSwitch!;
        var smile = Irene(Character_Expressions_Ilvara_Adult.Smile, CharacterAction.DisplayModes.Instant);
        // Without body data the action describes a face alone. The host then has to carry the body
        // over from the current look, as the last assertion shows with Irene_Body_A_Usual.
        smile.CharacterBaseSpriteData.Remove(BrisalNovel.Characters.CharacterSpriteGroup.Body);

        host.Action = smile;
        var task = host.Show(null, false);
        // 15 frames are half of the 0.5 second duration and catch the fade midway. The 30 frames
        // stepped later bring the total to 45, past its end.
        story.Engine.Step(15);

        Assert.False(task.IsCompleted);
        // During the fade the new look waits on the standby switch in full colour while the old
        // one fades out. Had the roles been exchanged at the start, this would read the fading
        // switch and not be white.
        Assert.Equal(Color.White, host.StandbySwitch!.Root.ExpRenderer!.Color);
        Assert.InRange(old.Root.ExpRenderer!.Color.A, 0.05f, 0.95f);
        story.Engine.Step(30);
        Assert.True(task.IsCompleted);
        Assert.NotSame(old, host.ShowingSwitch);
        Assert.Equal(("Irene_Body_A_Usual", "Irene_Exp_A_Smile"), Look(host.ShowingSwitch!));
    }

    [Fact]
    public void ASnapshotRestoresItsLookVisiblyOnAHostBackFromThePool()
    {
        Show(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Overtime), immediately: true);
        // The snapshot is taken before the hide, so it must hold its own references to the sprites
        // and the action, which the host gives up when it goes.
        var snapshot = host.GetCharacterHostCache();
        Assert.Equal(("Irene_Body_A_Usual", "Irene_Exp_A_Idle"), (snapshot.BodySprite!.Name, snapshot.ExpSprite!.Name));

        // The hide fades with the action that showed the character, and leaves its renderers transparent.
        var hide = host.Hide(null, false);
        story.Engine.Step(15);
        Assert.False(hide.IsCompleted);
        story.Engine.Step(30);
        Assert.True(hide.IsCompleted);
        Assert.Null(host.Action);

        // The same object coming back proves that the hide returned the host to the pool. Its
        // renderers are the ones that were just faded out, which is the situation under test.
        var again = Take();
        Assert.Same(host, again);
        // Rewind works at once, with no frame stepped before the checks. It must restore opacity
        // as well as sprites, or the character would be present but invisible.
        again.Rewind(snapshot);

        Assert.Equal(("Irene_Body_A_Usual", "Irene_Exp_A_Idle"), Look(again.ShowingSwitch!));
        Assert.Equal((Color.White, Color.White), (again.ShowingSwitch!.Root.BodyRenderer!.Color, again.ShowingSwitch.Root.ExpRenderer!.Color));
        Assert.Same(snapshot.Action, again.Action);
    }

    [Fact]
    public void AHideAfterAnInstantShowRemovesTheCharacterAtOnce()
    {
        // The display mode of the last shown action decides how a later hide behaves. After an
        // Instant show the hide is finished within the call, while after the Overtime show in the
        // snapshot test it takes frames.
        Show(Irene(Character_Expressions_Ilvara_Adult.Idle, CharacterAction.DisplayModes.Instant), immediately: false);
        story.Engine.Step(60);

        var hide = host.Hide(null, false);

        Assert.True(hide.IsCompleted);
        Assert.False(host.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Taking a host can need several frames, so the engine runs until the pool's task delivers it.
    /// </summary>
    private StageCharacterSwitchHost Take() =>
        story.Engine.Run(pool.Get<StageCharacterSwitchHost>(TemplateInfoReference.StageCharacterSwitchHost.ToTemplateInfo()))!;

    /// <summary>
    /// An immediate show must be complete on return, and that is asserted here for its callers.
    /// Otherwise the task is dropped and the caller has to step enough frames itself.
    /// </summary>
    private void Show(CharacterAction action, bool immediately)
    {
        host.Action = action;
        var task = host.Show(null, immediately);
        if (immediately)
        {
            Assert.True(task.IsCompleted);
        }
    }

    private static CharacterAction_Ilvara Irene(Character_Expressions_Ilvara_Adult expression, CharacterAction.DisplayModes mode)
    {
        var action = new CharacterAction_Ilvara
        {
            Guid = $"irene-{expression}-{mode}",
            Cloth_Adult = Character_Clothes_Ilvara_Adult.Usual,
            Expression_Adult = expression,
            DisplayMode = mode,
            Duration = 0.5f,
        };
        action.AnalyzeSpritesData(true);
        return action;
    }

    private static int Order(StageCharacterSwitch target) => target.GetComponent<SortingGroup>()!.SortingOrder;

    private static (string?, string?) Look(StageCharacterSwitch target) =>
        (target.Root.BodyRenderer!.Sprite?.Name, target.Root.ExpRenderer!.Sprite?.Name);
}
