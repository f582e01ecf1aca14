namespace Norvane.Engine.Application;

/// <summary>The application object: folders, version, quit, run in background, and focus and pause notifications.</summary>
public sealed class GameApplication
{
    private readonly AppInfo info;

    public GameApplication(AppInfo info)
    {
        this.info = info;
    }

    public string ProductName => info.ProductName;

    public string Version => info.Version;

    /// <summary>The folder the game writes its files to; its writers make it when missing.</summary>
    /// <remarks>Reading it never touches the disk, so a folder that cannot be made (a file in its place) fails the write, not everything that names the path.</remarks>
    public string PersistentDataPath => info.PersistentDataPath;

    public string StreamingAssetsPath => info.StreamingAssetsPath;

    /// <summary>True while the frame loop runs; false once quitting has begun.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Whether the loop keeps running at full pace while the window has no focus.</summary>
    public bool RunInBackground { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the frame thread, before the process ends.</summary>
    public event Action? Quitting;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool>? Paused;

    /// <summary>Raised with the new focus state when the window gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quit notification once; the frame loop calls it when it stops.</summary>
    public void NotifyQuitting()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Quitting?.Invoke();
    }

    public void NotifyPause(bool paused) => Paused?.Invoke(paused);

    public void NotifyFocus(bool focused) => FocusChanged?.Invoke(focused);
}
