namespace Norvane.Engine.Injection;

/// <summary>An entry point whose initialise step runs when its container is built, in registration order.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>An entry point whose start step runs in the initialisation phase of the frame after the build.</summary>
public interface IStartable
{
    void Start();
}

/// <summary>An entry point ticked in the update phase of every frame while its scope lives.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>An entry point whose asynchronous start runs in the initialisation phase of the frame after the build.</summary>
public interface IAsyncStartable
{
    Task StartAsync(CancellationToken cancellation);
}

/// <summary>An entry point ticked once per fixed step of the frame loop while its scope lives.</summary>
public interface IFixedTickable
{
    void FixedTick();
}
