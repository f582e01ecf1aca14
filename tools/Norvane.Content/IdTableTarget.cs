namespace Norvane.Content;

/// <summary>The folder of the game's id tables, and whether the build writes them or checks them against the catalogue.</summary>
public sealed record IdTableTarget(string Folder, bool Write);
