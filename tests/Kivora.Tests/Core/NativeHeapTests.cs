using System.Runtime.InteropServices;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class NativeHeapTests
{
    [Fact]
    public void A_trim_gives_the_C_heaps_free_pages_back_where_glibc_is()
    {
        Assert.Equal(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)
            && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _), NativeHeap.CanTrim);
        if (!NativeHeap.CanTrim)
        {
            Assert.Equal(0, NativeHeap.Trim());
            return;
        }
        // Every other block freed: free chunks between used ones, which the C library keeps until it is told to trim.
        const int blocks = 512, size = 64 << 10;
        var held = new IntPtr[blocks];
        var ones = new byte[size];
        Array.Fill(ones, (byte)1);
        for (int i = 0; i < blocks; i++)
        {
            held[i] = Marshal.AllocHGlobal(size);
            Marshal.Copy(ones, 0, held[i], size);
        }
        for (int i = 0; i < blocks; i += 2) Marshal.FreeHGlobal(held[i]);
        long before = ResidentBytes();
        Assert.True(NativeHeap.Trim() >= 0);
        long after = ResidentBytes();
        for (int i = 1; i < blocks; i += 2) Marshal.FreeHGlobal(held[i]);
        // 16 MB were freed; other tests run beside this one, so only most of it has to show.
        Assert.True(before - after > 8L << 20, "resident " + (before >> 20) + " MB before the trim, " + (after >> 20) + " MB after");
    }

    private static long ResidentBytes() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
}
