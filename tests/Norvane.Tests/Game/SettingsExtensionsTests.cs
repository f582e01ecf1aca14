/*
 * Checks the conversions behind the settings screen, the stepping through enumeration values, the
 * text scrambler and the application paths. Screen sizes come from the TestEngine backend, so a
 * test sets them there before it calls the code that reads them. The other tests call the
 * extension methods directly on values.
 */
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>Resolution conversions, enumeration stepping, the scrambler and the path settings.</summary>
public sealed class SettingsExtensionsTests : IDisposable
{
    private readonly TestEngine engine = new();

    /// <summary>
    /// Has no members, so there is no value to step to.
    /// </summary>
    private enum Empty;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A height within 100 of a resolution gives that resolution, both ends included: 620 and 820
    /// give 720, while 821 already gives 1080. A height that fits none, such as 4000, gives 1080 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(1200, ResolutionEnum._1080)]
    [InlineData(820, ResolutionEnum._720)]
    [InlineData(821, ResolutionEnum._1080)]
    [InlineData(620, ResolutionEnum._720)]
    [InlineData(1340, ResolutionEnum._1440)]
    [InlineData(1540, ResolutionEnum._1440)]
    [InlineData(2060, ResolutionEnum._2160)]
    [InlineData(1080, ResolutionEnum._1080)]
    [InlineData(4000, ResolutionEnum._1080)]
    public void ScreenHeightGivesTheNearestResolution(int height, ResolutionEnum expected)
    {
        Assert.Equal(expected, GameSettingsExtensions.ToResolutionEnum(height));

        // A new GameSettings takes its default resolution from the current screen height, so the
        // height has to be set first.
        engine.Backend.ScreenHeight = height;
        Assert.Equal(expected, new GameSettings().ResolutionEnum);
    }

    [Theory]
    [InlineData(ResolutionEnum._720, 1280, 720, "1280x720")]
    [InlineData(ResolutionEnum._1080, 1920, 1080, "1920x1080")]
    [InlineData(ResolutionEnum._1440, 2560, 1440, "2560x1440")]
    [InlineData(ResolutionEnum._2160, 3840, 2160, "3840x2160")]
    public void ResolutionsGiveTheirSizeAndText(ResolutionEnum resolution, int width, int height, string text)
    {
        Assert.Equal((width, height), resolution.ToResolution());
        Assert.Equal(text, resolution.ToText());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ValuesOutsideTheFourResolutionsAreRejected(int value)
    {
        var resolution = (ResolutionEnum)value;

        // The parameter name is checked too, so renaming the parameter breaks this test.
        Assert.Equal("resolutionEnum", Assert.Throws<ArgumentOutOfRangeException>(() => resolution.ToResolution()).ParamName);
        Assert.Equal("resolutionEnum", Assert.Throws<ArgumentOutOfRangeException>(() => resolution.ToText()).ParamName);
    }

    /// <summary>
    /// The tighter side decides. At 2520x1080 the height limits the width to 1080 * 16 / 9 = 1920;
    /// at 1024x768 the width limits the height to 1024 * 9 / 16 = 576. Uneven results lose their
    /// fraction: 1365.33 gives 1365 and 562.5 gives 562.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(2520, 1080, 1920, 1080)]
    [InlineData(1024, 768, 1024, 576)]
    [InlineData(1280, 1024, 1280, 720)]
    [InlineData(1366, 768, 1365, 768)]
    [InlineData(1000, 600, 1000, 562)]
    public void FullScreenSizeIsTheLargest16By9ThatFits(int screenWidth, int screenHeight, int width, int height)
    {
        engine.Backend.ScreenWidth = screenWidth;
        engine.Backend.ScreenHeight = screenHeight;

        Assert.Equal((width, height), GameSettingsExtensions.GetFullScreenResolution());
    }

    /// <summary>
    /// The order is Chs, En, None. Forward from None wraps to Chs, and back from Chs wraps to None.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.Chs, true, LanguageEnum.En)]
    [InlineData(LanguageEnum.En, true, LanguageEnum.None)]
    [InlineData(LanguageEnum.None, true, LanguageEnum.Chs)]
    [InlineData(LanguageEnum.Chs, false, LanguageEnum.None)]
    [InlineData(LanguageEnum.None, false, LanguageEnum.En)]
    public void SideEnumStepsInUnsignedOrderAndWraps(LanguageEnum value, bool forward, LanguageEnum expected) =>
        Assert.Equal(expected, value.GetSideEnum(forward));

    [Fact]
    public void SideEnumRejectsAValueOutsideTheEnumerationAndAnEmptyEnumeration()
    {
        var absent = Assert.Throws<ArgumentException>(() => ((LanguageEnum)7).GetSideEnum(true));
        Assert.Equal("enumValue", absent.ParamName);
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("提供的值不在枚举中", absent.Message);

        var empty = Assert.Throws<InvalidOperationException>(() => default(Empty).GetSideEnum(false));
        Assert.Equal("无法获取枚举值列表", empty.Message);
    }

    [Fact]
    public void TheScramblerUndoesItself()
    {
        const string text = "Kelpa 雨夜 0123456789";

        var scrambled = PlayerSettingsManager.Encrypt(text);

        Assert.NotEqual(text, scrambled);
        Assert.Equal(text.Length, scrambled.Length);
        Assert.Equal(text, PlayerSettingsManager.Decrypt(scrambled));
        // Encrypt and Decrypt do the same operation, so applying Decrypt to plain text scrambles
        // it.
        Assert.Equal(scrambled, PlayerSettingsManager.Decrypt(text));
    }

    [Fact]
    public void PathSettingsComeFromTheBuiltInResourcesAndTheApplicationFolders()
    {
        var settings = PathSettings.Instance;

        Assert.NotNull(settings);
        Assert.Contains(settings.Path, entry => entry.Name == "PlayerSettings" && entry.Description.Length > 0);
        Assert.Same(settings, PathSettings.Instance);
        // The trailing slash is part of the path.
        Assert.Equal(engine.DataPath + "/", PathSettings.PlayerSettingsPath);
        Assert.Equal(PathSettings.PlayerSettingsPath, PathSettings.ArchivePath);
        // The last part is joined with a plain slash, even where Path.Combine uses another
        // separator.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets") + "/AssetBundles", PathSettings.AssetBundlesPath);
        // Checks that the files are really there, not only that the path text is right.
        Assert.True(File.Exists(Path.Combine(PathSettings.AssetBundlesPath, PathSettings.AssetBundles)));
        Assert.True(File.Exists(Path.Combine(PathSettings.StreamingAssetsPath, Resources.BundleFileName)));
    }
}
