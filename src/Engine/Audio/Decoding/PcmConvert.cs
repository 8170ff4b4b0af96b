using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Integer and float PCM to float samples in -1..1.</summary>
internal static class PcmConvert
{
    public static void Int16(ReadOnlySpan<short> from, Span<float> to)
    {
        const float scale = 1f / 32768f;
        for (var i = 0; i < from.Length; i++) to[i] = from[i] * scale;
    }

    /// <summary>Converts little-endian PCM of the given container width (bytes) to floats.</summary>
    public static void FromBytes(ReadOnlySpan<byte> from, Span<float> to, int bytesPerSample, bool isFloat)
    {
        var count = from.Length / bytesPerSample;
        switch (bytesPerSample, isFloat)
        {
            case (1, false):
                for (var i = 0; i < count; i++) to[i] = (from[i] - 128) / 128f;
                break;
            case (2, false):
                if (BitConverter.IsLittleEndian) Int16(MemoryMarshal.Cast<byte, short>(from[..(count * 2)]), to);
                else
                    for (var i = 0; i < count; i++)
                        to[i] = BinaryPrimitives.ReadInt16LittleEndian(from[(i * 2)..]) / 32768f;
                break;
            case (3, false):
                for (var i = 0; i < count; i++)
                {
                    var o = i * 3;
                    var v = (from[o] | (from[o + 1] << 8) | ((sbyte)from[o + 2] << 16));
                    to[i] = v / 8388608f;
                }
                break;
            case (4, false):
                for (var i = 0; i < count; i++)
                    to[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(from[(i * 4)..]) / 2147483648.0);
                break;
            case (4, true):
                for (var i = 0; i < count; i++) to[i] = Sanitize(BinaryPrimitives.ReadSingleLittleEndian(from[(i * 4)..]));
                break;
            case (8, true):
                for (var i = 0; i < count; i++)
                    to[i] = Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(from[(i * 8)..]));
                break;
            default:
                throw new NotSupportedException($"{bytesPerSample * 8}-bit {(isFloat ? "float" : "integer")} samples");
        }
    }

    /// <summary>Out-of-range or broken float samples would blow up the mix; keep them sane.</summary>
    public static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

/// <summary>A growing interleaved sample store for decoders that do not know their length up front.</summary>
internal sealed class SampleBuffer
{
    private float[] _data;

    public SampleBuffer(long capacityHint, long maxSamples)
    {
        MaxSamples = maxSamples;
        _data = new float[(int)Math.Clamp(capacityHint, 4096, Math.Min(maxSamples, Array.MaxLength))];
    }

    public long MaxSamples { get; }
    public int Count { get; private set; }
    public bool Full => Count >= MaxSamples;

    /// <summary>Room for at least n more samples (fewer when the limit is near); write there, then Commit.</summary>
    public Span<float> Reserve(int n)
    {
        n = (int)Math.Min(n, MaxSamples - Count);
        if (Count + n > _data.Length)
        {
            var grown = Math.Min(Math.Max((long)_data.Length * 2, (long)Count + n), Math.Min(MaxSamples, Array.MaxLength));
            Array.Resize(ref _data, (int)grown);
        }
        return _data.AsSpan(Count, n);
    }

    public void Commit(int n) => Count += n;

    public float[] Data => _data;
}
