/*
 * Drives the character viewer of the collection through its toggles and checks that menus,
 * recorded selection, character action and drawn host stay in agreement. Setting the id starts a
 * refresh that fills the menus for age, clothes, expression and dynamic parts, and switching a
 * toggle updates the selection and the action from which the scene draws its host. The scene
 * manager owns that host and a camera whose texture the viewer displays. Selection, Keys and Body
 * give the tests short forms to compare.
 */
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.Collection;

public sealed class CharacterViewerTests : IDisposable
{
    private readonly CollectionFixture fixture = new();
    private readonly CharacterAppreciationItem viewer;
    private readonly CharacterAppreciationSceneManager scene;

    /// <summary>
    /// The order matters: setting the id starts the refresh, and the menus exist once that task has
    /// run. Tests that switch toggles also depend on the two frames stepped afterwards.
    /// </summary>
    public CharacterViewerTests()
    {
        scene = fixture.Scene.Scope.Container.Resolve<CharacterAppreciationSceneManager>();
        viewer = fixture.Load<CharacterAppreciationItem>(UIItemInfoReference.CharacterAppreciationItem);
        viewer.CharacterId = 1;
        fixture.Engine.Run(viewer.Refreshing);
        // The option toggles made now are wired at their first start.
        fixture.Engine.Step(2);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Read anew at each use, because the viewer's configuration is null while it is hidden. It
    /// must not be used after hiding and before the next refresh.
    /// </summary>
    private CharacterAction_Ilvara Action => (CharacterAction_Ilvara)viewer.Config!.CharacterAction!;

    private static string[] Keys(IEnumerable<CharacterAppreciationItem_Toggle> items) => items.Select(t => t.Key).ToArray();

    /// <summary>
    /// Looks the sprite up in the configuration under character 101, so the tests can compare by
    /// reference with what the host displays.
    /// </summary>
    private static Sprite? Body(CharacterGroups table, string key) =>
        CharacterCollectionConfig.Instance!.Characters[101].SpritesData[table][CharacterSpriteGroup.Body][key].Sprite;

    /// <summary>
    /// Goes through the toggle's own state, as a click would, so the viewer's handlers run and not
    /// just the stored value changes.
    /// </summary>
    private static void Switch(CharacterAppreciationItem_Toggle item, bool on) => item.Toggle!.IsOn = on;

    /// <summary>
    /// A missing list of dynamic parts and an empty one both read as an empty string, so tests that
    /// care about the difference look at the list itself.
    /// </summary>
    private (string, string, string, string) Selection() =>
        (viewer.ProcessData.Age, viewer.ProcessData.Cloth, viewer.ProcessData.Expression, string.Join("+", viewer.ProcessData.Dynamic ?? []));

    [Fact]
    public void TheViewerOpensOnTheFirstAgeClothAndExpressionAndShowsTheHostDrawnIntoTheScenesTexture()
    {
        Assert.Equal(["Adult", "Child"], Keys(viewer.AgeItems));
        Assert.Equal(["Usual", "Shirt"], Keys(viewer.ClothItems));
        Assert.Equal(["Idle", "Smile", "Doubt"], Keys(viewer.ExpressionItems));
        Assert.Equal(["Choker"], Keys(viewer.DynamicItems));
        Assert.Equal(5301.ToLanguage(), viewer.AgeItems[0].Label!.Value);
        Assert.True(viewer.AgeItems[0].Toggle!.IsOn && viewer.ClothItems[0].Toggle!.IsOn && viewer.ExpressionItems[0].Toggle!.IsOn);
        Assert.Equal(("Adult", "Usual", "Idle", ""), Selection());
        // The text keys chosen in the menus must have been turned into the matching enum values on
        // the action, since the sprites are picked from those.
        Assert.Equal((CharacterGroups.Adult, Character_Clothes_Ilvara_Adult.Usual, Character_Expressions_Ilvara_Adult.Idle), (Action.CharacterGroup, Action.Cloth_Adult, Action.Expression_Adult));

        Assert.True(scene.Showing);
        Assert.True(scene.Root!.ActiveSelf);
        Assert.Same(Body(CharacterGroups.Adult, "Body_A_Usual"), scene.Host!.BodySpriteRenderer!.Sprite);
        var texture = scene.Camera!.TargetTexture!;
        Assert.Same(texture, viewer.Picture!.Texture);
        // The texture gets its picture when a frame is rendered, so one frame is stepped before
        // its pixels are read.
        fixture.Engine.Step();
        Assert.Contains(texture, fixture.Engine.Backend.LastFrameTargets);
        var pixels = fixture.Engine.Backend.ReadPixels(texture);
        // The character covers the middle of the picture; the corners stay clear for the panel beneath.
        var middle = (texture.Height / 2 * texture.Width + texture.Width / 2) * 4;
        // The buffer has four bytes a pixel with alpha last. For a 4 by 4 texture the middle would
        // be (2 * 4 + 2) * 4 = 40 with its alpha at 43, while index 3 is the alpha of the first
        // pixel, a corner.
        Assert.True(pixels[middle + 3] > 200);
        Assert.Equal(0, pixels[3]);
        // The stage's camera leaves the viewer's layer alone.
        Assert.Equal(0, Camera.Main!.CullingMask & (1 << CharacterAppreciationSceneManager.SceneLayer));
    }

    [Fact]
    public void ChoosingTheSecondAgeRebuildsItsMenusEmptiesTheDynamicPartsAndDrawsItsFirstExpressionWithoutClothes()
    {
        // The choker is put on first so that the empty dynamic selection after the change of age
        // proves a reset and not merely an untouched start.
        Switch(viewer.DynamicItems[0], true);
        Assert.Equal(("Adult", "Usual", "Idle", "Choker"), Selection());

        Switch(viewer.AgeItems[1], true);

        Assert.False(viewer.AgeItems[0].Toggle!.IsOn);
        // The child has no choice of clothes, so the whole cloth menu is hidden and its key is
        // empty, while the action still falls back to the Usual clothes.
        Assert.False(viewer.ClothPool!.SceneObject!.ActiveSelf);
        Assert.Empty(viewer.ClothItems);
        Assert.Equal(["Idle", "Smile"], Keys(viewer.ExpressionItems));
        Assert.True(viewer.ExpressionItems[0].Toggle!.IsOn);
        Assert.Empty(viewer.DynamicItems);
        Assert.Equal(("Child", "", "Idle", ""), Selection());
        Assert.Equal((CharacterGroups.Child, Character_Clothes_Ilvara_Child.Usual, Character_Expressions_Ilvara_Child.Idle), (Action.CharacterGroup, Action.Cloth_Child, Action.Expression_Child));
        // The child's body is filed in the table for adults, under a key of its own, so the lookup
        // uses the Adult group on purpose.
        Assert.Same(Body(CharacterGroups.Adult, "Body_Child_Usual"), scene.Host!.BodySpriteRenderer!.Sprite);

        // Returning to the first age builds its menus from the start: the first clothes are chosen
        // again and the choker worn earlier is not remembered.
        Switch(viewer.AgeItems[0], true);
        Assert.True(viewer.ClothPool.SceneObject.ActiveSelf);
        Assert.Equal(("Adult", "Usual", "Idle", ""), Selection());
        Assert.True(viewer.ClothItems[0].Toggle!.IsOn);
        Assert.False(viewer.DynamicItems[0].Toggle!.IsOn);
    }

    [Fact]
    public void DynamicPartsComeAndGoWithTheirTogglesOnceEachAndAreWornOnlyWhereTheCharacterHasTheSprite()
    {
        var choker = viewer.DynamicItems[0];
        Switch(choker, true);
        // Repeats the callback with the state already on, as a second notification would. The list
        // must still hold the choker once, or a single switch-off could leave a copy behind.
        choker.OnClick!("Choker", 0, true);
        Assert.Equal(["Choker"], viewer.ProcessData.Dynamic);
        Assert.Equal(Character_Clothes_Ilvara_Adult.Usual_Choker, Action.Cloth_Adult);
        Assert.Same(Body(CharacterGroups.Adult, "Body_A_Usual_Choker"), scene.Host!.BodySpriteRenderer!.Sprite);

        // No shirt with a choker is drawn: the shirt is worn alone.
        Switch(viewer.ClothItems[1], true);
        // The selection keeps the choker although it cannot be drawn with the shirt. What was
        // chosen and what is worn are separate, and the action falls back to the plain shirt.
        Assert.Equal(("Adult", "Shirt", "Idle", "Choker"), Selection());
        Assert.Equal(Character_Clothes_Ilvara_Adult.Shirt, Action.Cloth_Adult);
        Assert.Same(Body(CharacterGroups.Adult, "Body_A_Shirt"), scene.Host.BodySpriteRenderer!.Sprite);

        Switch(viewer.ClothItems[0], true);
        // Switched off after the return to the Usual clothes, where a choker can be drawn, so the
        // change back to the plain body comes from the toggle.
        Switch(choker, false);
        Assert.Empty(viewer.ProcessData.Dynamic!);
        Assert.Same(Body(CharacterGroups.Adult, "Body_A_Usual"), scene.Host.BodySpriteRenderer!.Sprite);
    }

    [Fact]
    public void HoldingBDrawsTheCharacterAgainEveryFrame()
    {
        // Empties the host first, so a sprite found after the key press can only come from a new
        // drawing.
        scene.Host!.ReleaseResources();
        Assert.Null(scene.Host.BodySpriteRenderer!.Sprite);

        // The key has to be down while the frame is stepped, since that is when input is read. It
        // is released afterwards to leave no key held.
        fixture.Engine.Backend.Input.Press(Key.B);
        fixture.Engine.Step();
        fixture.Engine.Backend.Input.Release(Key.B);

        Assert.Same(Body(CharacterGroups.Adult, "Body_A_Usual"), scene.Host.BodySpriteRenderer!.Sprite);
    }

    [Fact]
    public void HidingTheViewerHidesItsSceneAndLeavesNoOptionOn()
    {
        // One dynamic part is switched on beside the three default choices, so that hiding has a
        // toggle of each menu to clear.
        Switch(viewer.DynamicItems[0], true);

        viewer.SceneObject!.SetActive(false);
        fixture.Engine.Step();

        Assert.False(scene.Showing);
        Assert.False(scene.Root!.ActiveSelf);
        // The host itself survives the hiding and just loses its action, ready to be filled when
        // the viewer opens again.
        Assert.Null(scene.Host!.Action);
        Assert.Null(viewer.Config);
        Assert.Equal(("", "", "", ""), Selection());
        Assert.Empty(viewer.AgeItems);
        // Inactive objects are included because the toggles have been hidden along with the
        // viewer. One left on would not report a change when it was chosen again.
        Assert.DoesNotContain(viewer.SceneObject.GetComponentsInChildren<ToggleEx>(includeInactive: true), t => t.IsOn);

        // Shown again, the page gives the id once more and the viewer opens as new.
        viewer.SceneObject.SetActive(true);
        // The id is the same as before, so assigning it must start a refresh even without a change
        // of value. The choker from the first visit is gone afterwards.
        viewer.CharacterId = 1;
        fixture.Engine.Run(viewer.Refreshing);
        Assert.True(scene.Showing);
        Assert.Equal(("Adult", "Usual", "Idle", ""), Selection());
    }
}
