using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Backends.Headless;

namespace Norvane.Tests;

/// <summary>A fresh headless engine per test, with its own temporary data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "norvane-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        EngineHost.Boot(Backend, new AppInfo("Norvane", "0.1.0", DataPath, Path.Combine(AppContext.BaseDirectory, "StreamingAssets")));
    }

    public HeadlessBackend Backend { get; }

    public string DataPath { get; }

    /// <summary>Runs frames of a fixed length.</summary>
    public void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineHost.Loop.Step(delta);
        }
    }

    public void Dispose()
    {
        EngineHost.Shutdown();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
    }
}
