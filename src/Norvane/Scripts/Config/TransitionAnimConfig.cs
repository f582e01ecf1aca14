using Norvane.Engine.Assets;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Config;

/// <summary>The transition screen's timing and its animations by id.</summary>
/// <remarks>Loaded by the transition screen itself from the catalogue's data asset 75, not through a configuration Init.</remarks>
public sealed class TransitionAnimConfig : DataAsset
{
    /// <summary>Seconds the transition screen shows.</summary>
    public float TransitionDuration = 3f;

    /// <summary>Seconds between two frames of an animation.</summary>
    public float AnimFrequency = 0.5f;

    public SerializableDictionary<int, AnimData> AnimDatas = new();
}
