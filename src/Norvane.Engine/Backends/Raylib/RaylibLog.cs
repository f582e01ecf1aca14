using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Prints the native layer's messages, and ends the process cleanly when the window layer reports that it failed while the window was opening.</summary>
/// <remarks>The native layer does not stop when its platform fails to start: its failure message is the last moment anything can be done.</remarks>
internal static unsafe class RaylibLog
{
    private static readonly string[] OpeningFailures = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    /// <summary>Routes the native messages here from now on.</summary>
    public static void Install() => Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.Out.WriteLine($"{(TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING",
            TraceLogLevel.Error => "ERROR",
            TraceLogLevel.Fatal => "FATAL",
            TraceLogLevel.Debug => "DEBUG",
            _ => "INFO",
        }}: {message}");
        if (WindowOpening.InProgress && OpeningFailures.Any(failure => message.StartsWith(failure, StringComparison.Ordinal)))
        {
            // Never back into the native layer, which would crash on its missing drawing context.
            WindowOpening.Fail($"the display went away or refused the window while it was opening ({message})");
        }
    }
}
