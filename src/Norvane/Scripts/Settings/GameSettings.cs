using System.Text.Json;
using System.Text.Json.Serialization;
using Norvane.Engine;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>The player's settings, read progress, unlocks and branch-condition values: the one record of the settings file.</summary>
/// <remarks>
/// One line a setting: its name is the file's key, its initial value the default, and <see cref="SettingRangeAttribute"/>
/// its range; a value read outside the range, or an enumeration value not defined, gets the default. Member order is
/// the file's member order; the enumerations are written by name. A map or set read as null becomes empty, so readers
/// never meet a null one.
/// </remarks>
public sealed class GameSettings
{
    // The sliders' ranges: volumes in percent; the cut-off narrows each side of a 1920-unit-wide interface by at most a quarter.
    private const int MaxVolume = 100;
    private const int MaxScreenCutoff = 480;

    [JsonConverter(typeof(EnumNameConverter<LanguageEnum>))]
    [SettingRange(LanguageEnum.Chs, LanguageEnum.En)]
    public LanguageEnum LanguageEnum { get; set; } = LanguageEnum.Chs;

    public bool MainAudioOn { get; set; } = true;

    [SettingRange(0, MaxVolume)]
    public int MainVolume { get; set; } = 100;

    public bool MusicOn { get; set; } = true;

    [SettingRange(0, MaxVolume)]
    public int MusicVolume { get; set; } = 100;

    public bool SfxOn { get; set; } = true;

    [SettingRange(0, MaxVolume)]
    public int SfxVolume { get; set; } = 100;

    [SettingRange(0, MaxScreenCutoff)]
    public int ScreenCutoffRange { get; set; }

    /// <summary>Off by default: the game opens a window, and a new record says what the player sees.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Defaults to the resolution nearest the screen height at the time the record is made.</summary>
    [JsonConverter(typeof(EnumNameConverter<ResolutionEnum>))]
    public ResolutionEnum ResolutionEnum { get; set; } = CurrentScreenResolution();

    public bool SpeakHonkOn { get; set; } = true;

    [JsonConverter(typeof(EnumNameConverter<PlayerSkipType>))]
    public PlayerSkipType PlayerSkipType { get; set; }

    /// <summary>Furthest step reached per screenplay, keyed by the screenplay's Guid.</summary>
    public Dictionary<string, int> ScreenplaysMaxSteps { get; set => field = value ?? new(); } = new();

    [SettingRange(0.5f, 5f)]
    public float AutoElapseSeconds { get; set; } = 2.0f;

    public bool RunInBackground { get; set; } = true;

    public bool DisplayVFX { get; set; } = true;

    public bool PrioritizeFramedAvatars { get; set; }

    public Dictionary<int, GalleryArchive> GalleryUnlocks { get; set => field = value ?? new(); } = new();

    /// <summary>Display-condition values of choice options, by condition name.</summary>
    public Dictionary<string, int> BranchConditions { get; set => field = value ?? new(); } = new();

    public HashSet<int> CollectionCharacterUnlocks { get; set => field = value ?? new(); } = new();

    public Dictionary<int, StorylineArchive> StorylineUnlocks { get; set => field = value ?? new(); } = new();

    /// <summary>Members this game does not know (a newer game's), written back after the known ones so a rewrite keeps them.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> UnknownMembers { get; set => field = value ?? new(); } = new();

    // A record made before the engine runs (a tool, a plain test) has no screen to measure.
    private static ResolutionEnum CurrentScreenResolution() =>
        EngineHost.IsBooted ? GameSettingsExtensions.ToResolutionEnum(EngineHost.Backend.ScreenHeight) : ResolutionEnum._1080;
}
