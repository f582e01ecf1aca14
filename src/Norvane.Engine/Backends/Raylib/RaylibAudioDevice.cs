using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Norvane.Engine.Audio;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>
/// The desktop sound output: one stereo stream of the platform's audio device, filled by our mixer on the device's thread.
/// Without a device (no sound card), one warning is logged and the mixer runs silently on the frame clock.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // The stream callback carries no user data, so the one open device's mixer is kept here.
    private static volatile AudioMixer? pulling;
    private static Exception? fault;

    private Raylib_cs.AudioStream stream;
    private SilentOutput? silent;
    private bool opened;

    public bool IsAudible => opened;

    /// <remarks>Once per engine boot, when the mixer is first used: opens the device and starts the stream.</remarks>
    public void Start(AudioMixer mixer)
    {
        if (opened)
        {
            pulling = mixer;
            return;
        }
        if (silent is not null)
        {
            silent = new SilentOutput(mixer);
            return;
        }
        SoundLibraryQuiet.Apply();
        // The window library's own device warning would say again what the one line below says.
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Rl.InitAudioDevice();
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (Rl.IsAudioDeviceReady())
        {
            stream = Rl.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (Rl.IsAudioStreamValid(stream))
            {
                pulling = mixer;
                Rl.SetAudioStreamCallback(stream, &Pull);
                Rl.PlayAudioStream(stream);
                opened = true;
                return;
            }
            Rl.CloseAudioDevice();
        }
        EngineHost.Log.Warning("No audio device could be opened; the game plays without sound.");
        silent = new SilentOutput(mixer);
    }

    /// <remarks>Every frame, after late update: advances a silent mixer, and logs a fault of the device's thread.</remarks>
    public void Update(float unscaledDelta)
    {
        silent?.Advance(unscaledDelta);
        if (Interlocked.Exchange(ref fault, null) is { } e)
        {
            EngineHost.Log.Exception(e);
        }
    }

    public void Dispose()
    {
        silent = null;
        if (!opened)
        {
            return;
        }
        // Unloading waits for a running callback, so no pull happens after this.
        Rl.UnloadAudioStream(stream);
        Rl.CloseAudioDevice();
        pulling = null;
        opened = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (pulling is { } mixer)
            {
                mixer.Render(output);
            }
            else
            {
                output.Clear();
            }
        }
        catch (Exception e)
        {
            // An exception must not leave a native callback; the frame thread logs it.
            output.Clear();
            Interlocked.CompareExchange(ref fault, e, null);
        }
    }
}
