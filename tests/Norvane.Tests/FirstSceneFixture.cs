using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;

namespace Norvane.Tests;

/// <summary>The game's first scene booted on the shipped content, with every log message written from the boot on kept in order.</summary>
public class FirstSceneFixture : IDisposable
{
    public FirstSceneFixture()
    {
        EngineHost.Log.MessageReceived += (text, _, level) => Log.Add((text, level));
        Scope = Engine.LoadFirstScene();
    }

    /// <summary>The headless engine the scene runs on.</summary>
    public TestEngine Engine { get; } = new();

    /// <summary>The root scope of the first scene.</summary>
    public GameLifetimeScope Scope { get; }

    /// <summary>The log messages with their levels.</summary>
    public List<(string Text, LogLevel Level)> Log { get; } = new();

    /// <summary>Shuts the engine down.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
