using System.Numerics;

namespace Kivora.Engine.Audio;

/// <summary>
/// 16-bit samples packed without loss for a sound that streams: each block is predicted from the samples before it
/// (the best of four fixed predictors) and the misses are Rice-coded, a few hundred samples to a parameter. Synthesised
/// music packs to a quarter to a half of its samples' size. It is read in order from the start
/// (<see cref="CompactPcmReader"/>), as a stream plays.
/// </summary>
public sealed class CompactPcm : IStreamedSound
{
    /// <summary>Samples that share one predictor.</summary>
    internal const int BlockLength = 4096;

    /// <summary>Samples that share one Rice parameter.</summary>
    internal const int PartLength = 256;

    internal const int OrderBits = 2;
    internal const int ParameterBits = 5;

    // A 16-bit sample minus the third-order prediction fits 19 bits, so no parameter beyond this pays.
    private const int MaxParameter = 20;

    private CompactPcm(byte[] bits, int length)
    {
        Bits = bits;
        Length = length;
    }

    /// <summary>Samples packed.</summary>
    public int Length { get; }

    /// <summary>Bytes held.</summary>
    public int ByteCount => Bits.Length;

    internal byte[] Bits { get; }

    /// <summary>The sample a predictor of <paramref name="order"/> expects after the last three (newest first).</summary>
    internal static int Predict(int order, int last, int before, int third) => order switch
    {
        0 => 0,
        1 => last,
        2 => 2 * last - before,
        _ => 3 * last - 3 * before + third,
    };

    public static CompactPcm Pack(ReadOnlySpan<short> samples)
    {
        var writer = new BitWriter(samples.Length / 2 + 64);
        var misses = new int[4][];
        for (int o = 0; o < misses.Length; o++) misses[o] = new int[BlockLength];
        int last = 0, before = 0, third = 0;
        for (int start = 0; start < samples.Length; start += BlockLength)
        {
            int n = Math.Min(BlockLength, samples.Length - start);
            long bestCost = long.MaxValue;
            int best = 0;
            for (int order = 0; order < misses.Length; order++)
            {
                int a = last, b = before, c = third;
                long cost = 0;
                int[] miss = misses[order];
                for (int i = 0; i < n; i++)
                {
                    int v = samples[start + i];
                    int m = v - Predict(order, a, b, c);
                    miss[i] = m;
                    cost += Math.Abs(m);
                    c = b; b = a; a = v;
                }
                if (cost < bestCost) { bestCost = cost; best = order; }
            }
            writer.Write((uint)best, OrderBits);
            int[] chosen = misses[best];
            for (int p = 0; p < n; p += PartLength) WritePart(writer, chosen.AsSpan(p, Math.Min(PartLength, n - p)));
            for (int i = Math.Max(0, n - 3); i < n; i++) { third = before; before = last; last = samples[start + i]; }
        }
        return new CompactPcm(writer.ToArray(), samples.Length);
    }

    public ISampleReader Open()
    {
        var reader = new CompactPcmReader();
        reader.Start(this);
        return reader;
    }

    /// <summary>Every sample, unpacked into a new array.</summary>
    public short[] Unpack()
    {
        var samples = new short[Length];
        var reader = new CompactPcmReader();
        reader.Start(this);
        reader.Read(samples, loop: false);
        return samples;
    }

    internal static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    internal static int UnZigZag(uint u) => (int)(u >> 1) ^ -(int)(u & 1);

    private static void WritePart(BitWriter writer, ReadOnlySpan<int> misses)
    {
        long sum = 0;
        foreach (int m in misses) sum += ZigZag(m);
        // The best parameter sits next to log2 of the mean; the exact cost picks among its neighbours.
        int guess = sum <= misses.Length ? 0 : BitOperations.Log2((ulong)(sum / misses.Length));
        int k = 0;
        long least = long.MaxValue;
        for (int candidate = Math.Max(0, guess - 1); candidate <= Math.Min(MaxParameter, guess + 2); candidate++)
        {
            long bits = 0;
            foreach (int m in misses) bits += (ZigZag(m) >> candidate) + 1 + candidate;
            if (bits < least) { least = bits; k = candidate; }
        }
        writer.Write((uint)k, ParameterBits);
        foreach (int m in misses)
        {
            uint u = ZigZag(m);
            writer.WriteZeros(u >> k);
            writer.Write(1, 1);
            if (k > 0) writer.Write(u & ((1u << k) - 1), k);
        }
    }

    /// <summary>Bits packed from the lowest bit of each byte up.</summary>
    private sealed class BitWriter
    {
        private byte[] _bytes;
        private int _count;
        private ulong _pending;
        private int _pendingBits;

        public BitWriter(int capacity) => _bytes = new byte[Math.Max(16, capacity)];

        public void Write(uint value, int bits)
        {
            _pending |= (ulong)value << _pendingBits;
            _pendingBits += bits;
            while (_pendingBits >= 8) Flush();
        }

        public void WriteZeros(uint count)
        {
            for (; count >= 24; count -= 24) Write(0, 24);
            if (count > 0) Write(0, (int)count);
        }

        public byte[] ToArray()
        {
            if (_pendingBits > 0) { _pendingBits = 8; Flush(); }
            return _bytes.AsSpan(0, _count).ToArray();
        }

        private void Flush()
        {
            if (_count == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
            _bytes[_count++] = (byte)_pending;
            _pending >>= 8;
            _pendingBits -= 8;
        }
    }
}
