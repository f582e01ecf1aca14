/*
 * Makes the aiming lab from its template, runs its steps by name and reads back which target
 * stands. A demo target is shown first; the matching step swaps it for a live one, which jumps
 * when its stay runs out or when it is clicked, and rewinding that step swaps them back. Other
 * tests step the clock by hand to measure the stay, and check the target pool and the lab's
 * parent. Targets counts the standing children, so that a step run twice can be seen to leave no
 * extra one.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.Menus;

namespace Norvane.Tests.SceneScripts;

/// <summary>The aiming mini-game on its shipped template: its steps played, fast-forwarded and rewound, its live target's timer and clicks.</summary>
public sealed class AimLabTests : SceneScriptFixture
{
    [Fact]
    public void TheDemoTargetFadesInAndMovesThenTheLiveTargetTakesItsPlaceAndARewindBringsTheDemoBack()
    {
        var lab = Make("aim_lab").GetComponent<Effect_AimLab>()!;
        // Moving a demo target that does not exist yet must neither fail nor create one.
        lab.CustomPlay(null, "ChangeDemoTargetPosition");
        Assert.Null(lab.DemoTarget);

        lab.CustomPlay(null, "ShowDemoTarget");
        var demo = lab.DemoTarget!;
        var image = demo.GetComponent<Image>()!;
        // The target starts transparent and takes no raycasts, so the demo cannot be clicked.
        Assert.Equal((new Vector2(0f, 130f), 0f, false), (((RectTransform)demo.Transform).AnchoredPosition, image.Color.A, image.RaycastTarget));
        Engine.Until(() => image.Color.A >= 1f);
        // The place is known only by its bounds, so twenty moves are sampled instead of one.
        for (var i = 0; i < 20; i++)
        {
            lab.CustomFastForward("ChangeDemoTargetPosition");
            var at = ((RectTransform)demo.Transform).AnchoredPosition;
            Assert.InRange(at.X, -180f, 400f);
            Assert.InRange(at.Y, -80f, 300f);
        }

        // Played twice (a step replayed after a rewind), one demo target stands; then the live one replaces it.
        lab.CustomPlay(null, "ShowDemoTarget");
        lab.CustomPlay(null, "ReleaseDemoTargetAndStartMatching");
        Engine.Step();
        Assert.Equal((true, (GameObject?)null), (lab.Matching, lab.DemoTarget));
        Assert.Equal(1, Targets(lab));

        // Rewinding a move does not leave the matching phase; only the rewind of the step that
        // began it brings the demo target back.
        lab.CustomRewind("ChangeDemoTargetPosition");
        Assert.True(lab.Matching);
        lab.CustomRewind("ReleaseDemoTargetAndStartMatching");
        Engine.Step();
        Assert.Equal((false, (GameObject?)null), (lab.Matching, lab.MatchTarget));
        Assert.NotNull(lab.DemoTarget);
        Assert.Equal(1, Targets(lab));

        // The same step is run twice, first fast-forwarded and then played, and must still leave
        // one live target.
        lab.CustomFastForward("ReleaseDemoTargetAndStartMatching");
        lab.CustomPlay(null, "ReleaseDemoTargetAndStartMatching");
        Engine.Step();
        Assert.Equal(1, Targets(lab));
        Assert.NotNull(lab.MatchTarget);
    }

    [Fact]
    public void AnUnclickedLiveTargetJumpsAfterItsStayAndAClickJumpsItAndStartsTheStayAgain()
    {
        var lab = Make("aim_lab").GetComponent<Effect_AimLab>()!;
        lab.CustomPlay(null, "ReleaseDemoTargetAndStartMatching");
        var target = (RectTransform)lab.MatchTarget!.Transform;
        // Set to the 0.02 s frame length used below, so that one Step moves the stay timer by one
        // tick.
        EngineHost.Clock.FixedDeltaTime = 0.02f;
        var where = target.AnchoredPosition;
        var stayed = 0f;
        // Frames of the fixed step's length; the stay before the jump is what the timer held a step earlier.
        while (target.AnchoredPosition == where)
        {
            stayed = lab.CurTargetExistDuration;
            Engine.Step(1, 0.02f);
        }
        // 1.74 is 87 ticks of 0.02 s. The next tick would make 1.76, past the 1.75 that tops the
        // range checked below, and on that tick the target jumps and the timer returns to 0.
        Assert.Equal(1.74f, stayed, 0.001f);
        Assert.Equal(0f, lab.CurTargetExistDuration);
        Assert.InRange(lab.TargetExistDuration, 1f, 1.75f);

        // Ten ticks make 0.2 s, well under the 1 s minimum stay, so the timer is running and the
        // next jump can only come from the click.
        Engine.Step(10, 0.02f);
        Assert.True(lab.CurTargetExistDuration > 0f);
        where = target.AnchoredPosition;
        // Invokes the button's listeners directly, with no pointer or raycast involved.
        lab.MatchTarget.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(0f, lab.CurTargetExistDuration);
        Assert.NotEqual(where, target.AnchoredPosition);
        Assert.InRange(target.AnchoredPosition.X, -400f, 400f);
        Assert.InRange(target.AnchoredPosition.Y, -80f, 300f);
    }

    [Fact]
    public void PooledTargetsAreReusedAndTheLabSitsUnderTheShowingDialogueView()
    {
        var lab = Make("aim_lab").GetComponent<Effect_AimLab>()!;
        Assert.Null(lab.Transform.Parent);
        var first = lab.GenerateRandomTarget()!;
        var second = lab.GenerateRandomTarget()!;
        lab.ReleaseTarget(first);
        Assert.Equal((1, 1, false), (lab.ActiveTargets.Count, lab.PooledCount, first.ActiveSelf));
        Assert.Same(first, lab.GetTarget());
        Assert.True(first.ActiveSelf);
        // A target taken back from the pool joins the end of the active list, so the first one
        // made now stands second.
        Assert.Equal([second, first], lab.ActiveTargets);

        var views = Scope.Container.Resolve<UIManager>();
        var older = Engine.Run(views.ShowUIAsync<DialogueView>(UIViewInfoReference.DialogueView.ToUIViewInfo()))!;
        // The view has to be fully shown before the next lab is made, as the parent is checked
        // straight after Make. The first lab, made with no view showing, has no parent.
        Engine.Until(() => older.UIState == EnumViewState.Shown);
        var placed = Make("aim_lab");
        Assert.Same(older.SceneObject!.Transform, placed.Transform.Parent);
    }

    /// <summary>
    /// Leaves out inactive children, as a released target is, and objects already destroyed but
    /// still listed under the lab.
    /// </summary>
    private static int Targets(Effect_AimLab lab) => lab.Transform.Children.Count(c => c.GameObject.ActiveSelf && EngineObject.Alive(c.GameObject));
}
