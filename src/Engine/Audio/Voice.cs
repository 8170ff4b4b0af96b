namespace Engine;

/// <summary>
/// One clip being played: a position in clip frames that either the mixer moves (with a device) or the frame
/// clock moves (without one). Pitch scales the speed; the clip's own rate is converted to the output's.
/// </summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public double Position; // in clip frames
    public bool Playing;

    /// <summary>Moves the position by real seconds, as playback would; returns false when the clip ran out.</summary>
    public bool Advance(double seconds, float pitch, bool loop)
    {
        if (!Playing || Clip == null) return Playing;
        Position += seconds * Clip.SampleRate * pitch;
        return CheckEnd(loop);
    }

    private bool CheckEnd(bool loop)
    {
        var frames = Clip!.FrameCount;
        if (Position < frames) return true;
        if (loop && frames > 0)
        {
            Position %= frames;
            return true;
        }
        Position = frames;
        Playing = false;
        return false;
    }

    /// <summary>Adds this voice into an interleaved stereo buffer at outputRate, scaled by gain.</summary>
    public bool MixInto(Span<float> stereo, int outputRate, float gain, float pitch, bool loop)
    {
        if (!Playing || Clip == null) return Playing;
        var clip = Clip;
        var frames = clip.FrameCount;
        if (frames == 0) return CheckEnd(loop);
        var data = clip.RawSamples;
        var ch = clip.Channels;
        var right = ch > 1 ? 1 : 0;
        var step = clip.SampleRate * (double)pitch / outputRate;
        var pos = Position;
        var outFrames = stereo.Length / 2;
        for (var i = 0; i < outFrames; i++)
        {
            if (pos >= frames)
            {
                if (!loop) break;
                pos %= frames;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= frames) i1 = loop ? 0 : i0;
            var a = i0 * ch;
            var b = i1 * ch;
            var l = data[a] + (data[b] - data[a]) * frac;
            var r = data[a + right] + (data[b + right] - data[a + right]) * frac;
            stereo[2 * i] += l * gain;
            stereo[2 * i + 1] += r * gain;
            pos += step;
        }
        Position = pos;
        return CheckEnd(loop);
    }
}
