namespace Engine;

/// <summary>
/// Left and right weights of each channel of a sound with more than two, in the WAVE channel order of the usual
/// layouts (front left, front right, centre, low frequency, back and side pairs), scaled so that a frame whose
/// channels are all at full scale stays within -1..1. Mono plays on both sides; stereo as it is.
/// </summary>
internal static class Downmix
{
    private const float Half = 0.7071f;
    private static readonly Dictionary<int, (float[] Left, float[] Right)> Cache = new();
    private static readonly object Gate = new();

    public static (float[] Left, float[] Right) Weights(int channels)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(channels, out var w)) return w;
            w = Make(channels);
            Cache[channels] = w;
            return w;
        }
    }

    private static (float[] Left, float[] Right) Make(int channels)
    {
        var left = new float[channels];
        var right = new float[channels];
        switch (channels)
        {
            case 1:
                left[0] = right[0] = 1f;
                return (left, right);
            case 2:
                left[0] = right[1] = 1f;
                return (left, right);
        }
        // Roles by position in the common layouts; an unknown count alternates sides.
        var roles = channels switch
        {
            3 => "LRC",
            4 => "LRlr",
            5 => "LRClr",
            6 => "LRCFlr",
            7 => "LRCFBlr",
            8 => "LRCFlrlr",
            _ => null,
        };
        for (var c = 0; c < channels; c++)
        {
            var role = roles?[c] ?? (c % 2 == 0 ? 'L' : 'R');
            (left[c], right[c]) = role switch
            {
                'L' => (1f, 0f),
                'R' => (0f, 1f),
                'C' or 'B' => (Half, Half),
                'l' => (Half, 0f),
                'r' => (0f, Half),
                _ => (0f, 0f), // the low-frequency channel is left out, as most stereo downmixes do
            };
        }
        var scale = 1f / MathF.Max(left.Sum(), right.Sum());
        for (var c = 0; c < channels; c++)
        {
            left[c] *= scale;
            right[c] *= scale;
        }
        return (left, right);
    }
}
