using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>Tunables built into the game: the archive version stamps and the per-language text timing and sizes.</summary>
public sealed class GameInternalSettings : DataAsset
{
    /// <summary>Stamped into every archive: the archive format's current version unless the asset sets another.</summary>
    public int ArchiveVersion = ArchiveFormat.CurrentVersion;

    /// <summary>Stamped into every archive: the archive format's current subversion unless the asset sets another.</summary>
    public int ArchiveSubVersion = ArchiveFormat.CurrentSubversion;

    public int AutoSaveElapseSteps;

    /// <summary>Seconds per revealed character, by language.</summary>
    public Dictionary<LanguageEnum, float> LanguageDurationPerChar = new();

    /// <summary>The largest font size of choice texts, by language.</summary>
    public Dictionary<LanguageEnum, float> LanguageChoiceFontMaxSize = new();

    /// <summary>The special-support languages: a gallery entry limited to one is listed only when its language is here.</summary>
    public List<LanguageEnum> LanguageSpecialSupply = new();

    /// <summary>The built-in "GameInternalSettings", loaded on first use; null when the resources lack it.</summary>
    public static GameInternalSettings? Instance => BuiltInSettings<GameInternalSettings>.Instance;
}
