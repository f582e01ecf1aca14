namespace Norvane.Engine.Application;

/// <summary>What the host says of the program: its name (the data folder's name), version and folders.</summary>
public sealed record AppInfo(string ProductName, string Version, string PersistentDataPath, string StreamingAssetsPath)
{
    /// <summary>The platform's data folder for a product: %APPDATA% on Windows, else $XDG_DATA_HOME or ~/.local/share.</summary>
    public static string DefaultPersistentDataPath(string productName)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, productName);
    }

    /// <summary>The streaming-assets folder beside the executable.</summary>
    public static string DefaultStreamingAssetsPath() => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
}
