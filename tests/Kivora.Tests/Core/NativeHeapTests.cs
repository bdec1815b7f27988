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
        const int blocks = 256, size = 64 << 10;
        var held = new IntPtr[blocks];
        var ones = new byte[size];
        Array.Fill(ones, (byte)1);
        for (int i = 0; i < blocks; i++)
        {
            held[i] = Marshal.AllocHGlobal(size);
            Marshal.Copy(ones, 0, held[i], size);
        }
        for (int i = 0; i < blocks; i += 2) Marshal.FreeHGlobal(held[i]);
        // The freed blocks' own inner pages (their first page keeps the free list's links): the whole process's
        // resident size would also count what tests beside this one allocate or free meanwhile.
        int before = ResidentInnerPages(held, size), after;
        try
        {
            Assert.True(NativeHeap.Trim() >= 0);
            after = ResidentInnerPages(held, size);
        }
        finally
        {
            for (int i = 1; i < blocks; i += 2) Marshal.FreeHGlobal(held[i]);
        }
        // A thread beside this one may take a freed block again before the trim: most of them have to go back.
        Assert.True(before > 0 && after < before / 2, "inner pages of the freed blocks resident: " + before + " before the trim, " + after + " after");
    }

    private static int ResidentInnerPages(IntPtr[] held, int size)
    {
        long page = Environment.SystemPageSize;
        var map = new byte[size / page + 1];
        int resident = 0;
        for (int i = 0; i < held.Length; i += 2)
        {
            long from = (held[i] + 2 * page) & ~(page - 1), to = (held[i] + size - page) & ~(page - 1);
            if (to <= from) continue;
            if (mincore((IntPtr)from, (nuint)(to - from), map) != 0) throw new InvalidOperationException("mincore failed: " + Marshal.GetLastPInvokeError());
            for (long k = 0; k < (to - from) / page; k++) resident += map[k] & 1;
        }
        return resident;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mincore(IntPtr address, nuint length, byte[] vector);
}
