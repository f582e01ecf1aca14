/*
 * Checks material lookup by name and what the root scope can resolve once the first scene has
 * loaded. xUnit makes a new instance of the class for each test, so each one gets its own
 * TestEngine and Dispose ends it.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module;

namespace Norvane.Tests.Game;

public sealed class MaterialLoaderTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void MaterialsAreFoundByTheirExactNameFirstMatchFirst()
    {
        var loader = new GameObject("Materials").AddComponent<MaterialLoader>();
        var first = new Material("Norvane/Sprite") { Name = "Glow" };
        // "Other" stands first to show that the name decides, and the second "Glow" shows that the
        // earlier of two equal names wins.
        loader.Materials = [new Material("Norvane/Sprite") { Name = "Other" }, first, new Material("Norvane/Sprite") { Name = "Glow" }];

        Assert.Same(first, loader.FindMaterial("Glow"));
        Assert.Null(loader.FindMaterial("glow"));
        Assert.Null(loader.FindMaterial(MaterialLoader.SourceHanSansSCUnderlay));
    }

    [Fact]
    public void TheRootScopeHoldsTheSceneMaterialsAndTheCaches()
    {
        var scope = engine.LoadFirstScene();
        var loader = scope.Container.Resolve<MaterialLoader>();

        foreach (var name in new[] { MaterialLoader.SpriteEffectShader, MaterialLoader.StageSpriteHostUnderRenderer, MaterialLoader.StageCharacterHostRenderer })
        {
            var material = loader.FindMaterial(name)!;
            var copy = new Material(material);
            // Writing 1 to the copy must leave the scene's material at 0, since later lookups hand
            // out that same shared object.
            copy.SetFloat("_GreyscaleBlend", 1f);
            Assert.Equal((name, 0f), (material.Name, material.GetFloat("_GreyscaleBlend")));
            Assert.Same(material, loader.FindMaterial(name));
        }
        Assert.Same(scope.Container.Resolve<SpriteManager>(), scope.Container.Resolve<SpriteManager>());
        Assert.NotNull(scope.Container.Resolve<FeedbacksManager>());
        Assert.NotNull(scope.Container.Resolve<TemplatePoolManager>());
        // The pool and feedback objects must outlive a scene change.
        Assert.True(GameObject.Find("[TemplatePool]")!.SurvivesSceneLoad);
        Assert.True(GameObject.Find("Feedbacks")!.SurvivesSceneLoad);
    }
}
