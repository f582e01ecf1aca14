/*
 * Checks the lookup of function names in the symbol table of the native Linux window library,
 * which is read from its path in the test output folder. Find returns a value for each name it
 * recognises and leaves the others out, so the tests compare both the keys and the values.
 */
using Norvane.Engine.Backends.Raylib;

namespace Norvane.Tests.Engine;

public sealed class ElfSymbolsTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheWindowLibrarysTableNamesItsHiddenButtonCallbackSetterBesideAnExportedFunction()
    {
        var found = ElfSymbols.Find(Library, "glfwSetMouseButtonCallback", "InitWindow", "noSuchFunctionAnywhere");

        Assert.Equal(new[] { "InitWindow", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        // Zero would mean a symbol without a location, and a value past the file's length could
        // not lie inside it.
        Assert.All(found.Values, v => Assert.InRange(v, 1UL, (ulong)new FileInfo(Library).Length));
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
    }

    [Fact]
    public void TheWindowLibrarysTableNamesEveryWindowLayerFunctionTheBackendAttaches()
    {
        var found = ElfSymbols.Find(Library, WindowLayer.Functions);

        Assert.Equal(WindowLayer.Functions.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        // Distinct values show that no two names were resolved to the same place.
        Assert.Equal(WindowLayer.Functions.Length, found.Values.Distinct().Count());
    }

    [Fact]
    public void AFileOfAnotherFormatNamesNothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            // 200 characters are more than an ELF header's 64 bytes, so the file is turned down
            // for its content, not its length.
            File.WriteAllText(path, new string('x', 200));
            Assert.Empty(ElfSymbols.Find(path, "InitWindow"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
