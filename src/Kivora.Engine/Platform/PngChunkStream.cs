/*
 * Joins scattered ranges of one byte array into a single forward-only stream, so that a
 * decompressor can read across the gaps. The position is a range index plus an offset within that
 * range; reads only move it forward, so an instance serves one pass. The array and the list are
 * held, not copied, and must not change meanwhile.
 */
namespace Kivora.Engine.Platform;

/// <summary>The data of a PNG's IDAT chunks read as one stream, straight from the file's bytes (no copy).</summary>
internal sealed class PngChunkStream : Stream
{
    private readonly byte[] _bytes;
    private readonly List<(int Offset, int Length)> _parts;
    private int _part;
    private int _inPart;

    public PngChunkStream(byte[] bytes, List<(int Offset, int Length)> parts)
    {
        _bytes = bytes;
        _parts = parts;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Used-up and zero-length ranges are passed over first, because returning 0 would tell the
        // reader that the stream has ended.
        while (_part < _parts.Count && _inPart >= _parts[_part].Length)
        {
            _part++;
            _inPart = 0;
        }
        if (_part >= _parts.Count || buffer.Length == 0) return 0;
        var (offset, length) = _parts[_part];
        // A read stops at its range's end: asked for 100 bytes with 30 left, it returns 30.
        int n = Math.Min(buffer.Length, length - _inPart);
        _bytes.AsSpan(offset + _inPart, n).CopyTo(buffer);
        _inPart += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
