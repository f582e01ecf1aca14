namespace Norvane.Scripts.Settings;

/// <summary>The base of the sprite id table's groups, one per atlas, so that code can name any group by one type.</summary>
public abstract class AtlasSpriteObject;
