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
    private ClipCursor? _cursor;

    /// <summary>Stops decoding ahead for a streamed clip; the voice opens a new cursor if it plays again.</summary>
    public void Release()
    {
        _cursor?.Dispose();
        _cursor = null;
    }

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
        Release();
        return false;
    }

    /// <summary>Adds this voice into an interleaved stereo buffer at outputRate, scaled by gain.</summary>
    public bool MixInto(Span<float> stereo, int outputRate, float gain, float pitch, bool loop)
    {
        if (!Playing || Clip == null) return Playing;
        var clip = Clip;
        var frames = clip.FrameCount;
        if (frames == 0) return CheckEnd(loop);
        if (clip.Streamed is { } sound) return MixStreamed(sound, stereo, outputRate, gain, pitch, loop);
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
            float l, r;
            if (ch <= 2)
            {
                l = data[a] + (data[b] - data[a]) * frac;
                r = data[a + right] + (data[b + right] - data[a + right]) * frac;
            }
            else
            {
                // More than two channels fold down to stereo.
                (l, r) = (0f, 0f);
                var (wl, wr) = Downmix.Weights(ch);
                for (var c = 0; c < ch; c++)
                {
                    var v = data[a + c] + (data[b + c] - data[a + c]) * frac;
                    l += v * wl[c];
                    r += v * wr[c];
                }
            }
            stereo[2 * i] += l * gain;
            stereo[2 * i + 1] += r * gain;
            pos += step;
        }
        Position = pos;
        return CheckEnd(loop);
    }

    // A streamed clip: samples come from the cursor's queue. When they are not decoded yet the voice holds its
    // place (a gap, not a skip); when the stream ends before the length its header gave, the clip ends there.
    private bool MixStreamed(StreamedSound sound, Span<float> stereo, int outputRate, float gain, float pitch, bool loop)
    {
        var clip = Clip!;
        var frames = clip.FrameCount;
        var ch = clip.Channels;
        var cursor = _cursor ??= new ClipCursor(sound, (long)Position);
        var (wl, wr) = Downmix.Weights(ch);
        var step = clip.SampleRate * (double)pitch / outputRate;
        var pos = Position;
        var outFrames = stereo.Length / 2;
        for (var i = 0; i < outFrames; i++)
        {
            if (pos >= frames || (cursor.EndFrame >= 0 && pos >= cursor.EndFrame))
            {
                if (!loop) break;
                pos = 0;
            }
            var i0 = (long)pos;
            if (!cursor.Reach(i0))
            {
                if (cursor.EndFrame >= 0 && i0 >= cursor.EndFrame) continue;
                break;
            }
            var frac = (float)(pos - i0);
            var i1 = Math.Min(i0 + 1, frames - 1);
            float l = 0f, r = 0f;
            for (var c = 0; c < ch; c++)
            {
                var v0 = cursor.Sample(i0, c);
                var v = v0 + (cursor.Sample(i1, c) - v0) * frac;
                l += v * wl[c];
                r += v * wr[c];
            }
            stereo[2 * i] += l * gain;
            stereo[2 * i + 1] += r * gain;
            pos += step;
        }
        Position = pos;
        if (cursor.EndFrame >= 0 && Position >= cursor.EndFrame && !loop)
        {
            Position = Math.Min(frames, cursor.EndFrame);
            Playing = false;
            Release();
            return false;
        }
        return CheckEnd(loop);
    }
}
