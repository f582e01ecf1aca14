using System.Numerics;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>Timing of the characters' expression, talking and wink changes, and the speaker names the talking logic ignores.</summary>
public sealed class CharacterSettings : DataAsset
{
    /// <summary>Seconds.</summary>
    public float ExpressionTransitionDuration;

    /// <summary>Seconds.</summary>
    public float TalkingTransitionDuration;

    /// <summary>Seconds.</summary>
    public float WinkDuration;

    /// <summary>The range of seconds between winks.</summary>
    public Vector2 WinkFrequency;

    /// <summary>Text ids of speaker names that are nobody's voice; lines are compared with them by their texts in the current language.</summary>
    public List<int> TalkingIgnoreIds = new();

    /// <summary>The built-in "CharacterSettings", loaded on first use; null when the resources lack it.</summary>
    public static CharacterSettings? Instance => BuiltInSettings<CharacterSettings>.Instance;
}
