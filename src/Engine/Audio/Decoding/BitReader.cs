namespace Engine;

/// <summary>Big-endian bit reader over a byte array, for FLAC frames. Reading past the end throws.</summary>
internal sealed class BitReader(byte[] data, int start, int end)
{
    public BitReader(byte[] data, int start) : this(data, start, data.Length) { }

    private int _byte = start;
    private ulong _cache;
    private int _cached; // bits held in the top of _cache

    public sealed class EndOfDataException() : Exception("the data ended inside a frame");

    /// <summary>Position in whole bytes, counting bits held in the cache as not yet read.</summary>
    public int BytePosition => _byte - _cached / 8;

    public bool AtEnd => _cached == 0 && _byte >= end;

    private void Fill()
    {
        while (_cached <= 56 && _byte < end)
        {
            _cache |= (ulong)data[_byte++] << (56 - _cached);
            _cached += 8;
        }
    }

    /// <summary>Up to 32 bits as an unsigned value.</summary>
    public uint Read(int bits)
    {
        if (bits == 0) return 0;
        if (_cached < bits)
        {
            Fill();
            if (_cached < bits) throw new EndOfDataException();
        }
        var v = (uint)(_cache >> (64 - bits));
        _cache <<= bits;
        _cached -= bits;
        return v;
    }

    /// <summary>Up to 32 bits as a two's-complement signed value.</summary>
    public int ReadSigned(int bits)
    {
        if (bits == 0) return 0;
        var v = Read(bits);
        var shift = 32 - bits;
        return (int)(v << shift) >> shift;
    }

    public long ReadSigned64(int bits) =>
        bits <= 32 ? ReadSigned(bits) : ((long)ReadSigned(bits - 32) << 32) | Read(32);

    /// <summary>Zero bits before the next one bit (the one is consumed).</summary>
    public int ReadUnary()
    {
        var count = 0;
        while (true)
        {
            if (_cached == 0)
            {
                Fill();
                if (_cached == 0) throw new EndOfDataException();
            }
            if (_cache == 0)
            {
                count += _cached;
                _cached = 0;
                _cache = 0;
                if (count > 1 << 20) throw new InvalidDataException("runaway unary code");
                continue;
            }
            var zeros = System.Numerics.BitOperations.LeadingZeroCount(_cache);
            if (zeros >= _cached)
            {
                count += _cached;
                _cached = 0;
                _cache = 0;
                continue;
            }
            count += zeros;
            _cache <<= zeros + 1;
            _cached -= zeros + 1;
            return count;
        }
    }

    public void AlignToByte()
    {
        var drop = _cached % 8;
        _cache <<= drop;
        _cached -= drop;
    }

    /// <summary>Jumps to a byte position, dropping whatever the cache held.</summary>
    public void Seek(int bytePosition)
    {
        _byte = bytePosition;
        _cache = 0;
        _cached = 0;
    }
}
