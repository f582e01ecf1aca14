/*
 * Checks that Limit sets the thread count variable when it is absent and respects a value that is
 * already there. The variable is read and written through libc, because .NET on Unix keeps its own
 * copy of the environment.
 */
using System.Runtime.InteropServices;
using Norvane.Engine.Backends.Raylib;

namespace Norvane.Tests.Engine;

public sealed class SoftwareRasterThreadsTests
{
    // The driver reads the native environment, so the test does too.
    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern IntPtr NativeGet([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int NativeSet([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int NativeUnset([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>
    /// An unset variable comes back as a null pointer and so as null. The text is copied, so it
    /// outlives later changes.
    /// </summary>
    private static string? Current() => Marshal.PtrToStringUTF8(NativeGet(SoftwareRasterThreads.Variable));

    [Fact]
    public void TheDriverIsAskedForTwoThreadsUnlessTheEnvironmentAlreadyNamesACount()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var before = Current();
        try
        {
            NativeUnset(SoftwareRasterThreads.Variable);
            SoftwareRasterThreads.Limit();
            // The count is capped by the processors: 1 on a single core, otherwise 2.
            Assert.Equal(Math.Min(2, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), Current());

            // Limit would never pick 7 itself, so finding it afterwards shows that the value was
            // kept.
            NativeSet(SoftwareRasterThreads.Variable, "7", 1);
            SoftwareRasterThreads.Limit();
            Assert.Equal("7", Current());
        }
        finally
        {
            // The environment belongs to the whole process, so absent and set are restored
            // differently.
            if (before is null)
            {
                NativeUnset(SoftwareRasterThreads.Variable);
            }
            else
            {
                NativeSet(SoftwareRasterThreads.Variable, before, 1);
            }
        }
    }
}
