using Norvane.Engine.Templates;
using Norvane.Scripts.Scope;

namespace Norvane.Tests.Game;

public sealed class TemplateComponentListTests
{
    public static TheoryData<string> Lists => new() { "engine", "game" };

    // A class marked for templates but left out of its list would fail only when a template names it.
    [Theory]
    [MemberData(nameof(Lists))]
    public void EachListHoldsExactlyTheMarkedClassesOfItsAssembly(string list)
    {
        var (types, assembly) = list == "engine"
            ? (EngineTemplateComponents.Types, typeof(EngineTemplateComponents).Assembly)
            : (GameTemplateComponents.Types, typeof(GameTemplateComponents).Assembly);
        var marked = assembly.GetTypes().Where(t => t.IsDefined(typeof(TemplateComponentAttribute), inherit: false)).Select(t => t.FullName).Order(StringComparer.Ordinal);

        Assert.Equal(marked, types.Select(t => t.FullName).Order(StringComparer.Ordinal));
        Assert.All(types, t => Assert.Same(assembly, t.Assembly));
    }
}
