using System.Numerics;

namespace Kivora.Engine.Audio;

/// <summary>
/// Unpacks a <see cref="CompactPcm"/> in order, a chunk at a time, and round again from the start for a loop.
/// One reader serves play after play: <see cref="Start"/> points it at a sound, and reading allocates nothing.
/// </summary>
public sealed class CompactPcmReader : ISampleReader
{
    private byte[] _bits;
    private int _byte;
    private ulong _window;
    private int _windowBits;
    private int _position, _length;
    private int _blockLeft, _partLeft, _order, _parameter;
    private int _last, _before, _third;

    /// <summary>The next sample's index in the sound.</summary>
    public int Position => _position;

    public void Start(CompactPcm sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        _bits = sound.Bits;
        _length = sound.Length;
        Rewind();
    }

    public void Restart() => Rewind();

    public int Read(Span<short> destination, bool loop)
    {
        int written = 0;
        while (written < destination.Length)
        {
            if (_position == _length)
            {
                if (!loop || _length == 0) break;
                Rewind();
            }
            if (_blockLeft == 0)
            {
                _order = (int)Take(CompactPcm.OrderBits);
                _blockLeft = Math.Min(CompactPcm.BlockLength, _length - _position);
            }
            if (_partLeft == 0)
            {
                _parameter = (int)Take(CompactPcm.ParameterBits);
                _partLeft = Math.Min(CompactPcm.PartLength, _blockLeft);
            }
            int run = Math.Min(_partLeft, destination.Length - written);
            for (int i = 0; i < run; i++)
            {
                uint u = (TakeZeros() << _parameter) | (_parameter > 0 ? Take(_parameter) : 0u);
                int v = CompactPcm.Predict(_order, _last, _before, _third) + CompactPcm.UnZigZag(u);
                _third = _before;
                _before = _last;
                _last = v;
                destination[written++] = (short)v;
            }
            _partLeft -= run;
            _blockLeft -= run;
            _position += run;
        }
        return written;
    }

    private void Rewind()
    {
        _byte = 0;
        _window = 0;
        _windowBits = 0;
        _position = 0;
        _blockLeft = _partLeft = 0;
        _last = _before = _third = 0;
    }

    private void Fill()
    {
        while (_windowBits <= 56 && _byte < _bits.Length)
        {
            _window |= (ulong)_bits[_byte++] << _windowBits;
            _windowBits += 8;
        }
    }

    private uint Take(int bits)
    {
        if (_windowBits < bits) Fill();
        uint v = (uint)(_window & ((1ul << bits) - 1));
        _window >>= bits;
        // Past the end of the data (never for a sound packed here) reads zeros.
        _windowBits = Math.Max(0, _windowBits - bits);
        return v;
    }

    /// <summary>Counts the zeros up to the next one bit and steps over it.</summary>
    private uint TakeZeros()
    {
        uint zeros = 0;
        while (true)
        {
            if (_windowBits == 0) Fill();
            if (_window == 0)
            {
                // A broken or cut-off stream ends its sound rather than reading past the data.
                if (_byte >= _bits.Length) { _windowBits = 0; return zeros; }
                zeros += (uint)_windowBits;
                _windowBits = 0;
                continue;
            }
            int run = BitOperations.TrailingZeroCount(_window);
            zeros += (uint)run;
            // In two steps: a shift by 64 would shift by nothing.
            _window >>= run;
            _window >>= 1;
            _windowBits -= run + 1;
            return zeros;
        }
    }
}
