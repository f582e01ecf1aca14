using System.Runtime.InteropServices;
using Norvane.Engine.Application;

namespace Norvane.Tests.Engine;

public sealed class NativeHeapTests
{
    [Fact]
    public void BytesInUseCountsABlockWhileItIsHeld()
    {
        const long size = 64 << 20;
        var before = NativeHeap.BytesInUse();
        Assert.Equal(OperatingSystem.IsLinux(), before is not null);
        if (before is null)
        {
            return;
        }
        var block = Marshal.AllocHGlobal((nint)size);
        var held = NativeHeap.BytesInUse()!.Value;
        Marshal.FreeHGlobal(block);
        var after = NativeHeap.BytesInUse()!.Value;

        // Other tests allocate at the same time, so only most of the block is asked for.
        Assert.InRange(held - before.Value, size * 15 / 16, long.MaxValue);
        Assert.InRange(held - after, size * 15 / 16, long.MaxValue);
    }
}
