/*
 * Stamps text with Unix seconds and thread id on standard error.
 */
namespace Norvane.Engine;

public static class T0
{
    public static void M(string what) =>
        Console.Error.WriteLine($"[T] {(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds:F4} {Environment.CurrentManagedThreadId} {what}");
}
