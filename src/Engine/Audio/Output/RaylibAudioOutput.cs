using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The one native stream the mixer feeds: stereo 32-bit float at the device's own rate, which is raylib's mixing
/// format, so raylib passes it through without converting. raylib's audio thread pulls it through a callback
/// from the <see cref="OutputFeed"/>; the main thread only writes into that feed and never calls into raylib's
/// audio while the stream runs. raylib takes its audio lock for stream calls, and its thread holds that lock
/// while mixing and while this callback runs, so any such call per frame would wait on the device.
/// Every call checks the device first, because raylib crashes on audio calls without one.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames the feed can hold ahead of the device: about a third of a second.</summary>
    public const int FeedFrames = 16384;

    // raylib's callback carries no context, so the stream being fed is found here. One at a time: the process has
    // one native audio device, whichever runtime opened it.
    private static RaylibAudioOutput? s_active;

    private readonly DevicePacer _pacer;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        _stream = stream;
        _open = true;
        SampleRate = sampleRate;
        Feed = new OutputFeed(FeedFrames);
        _pacer = new DevicePacer(sampleRate, Stopwatch.GetTimestamp());
    }

    public int SampleRate { get; }

    public OutputFeed Feed { get; }

    /// <summary>
    /// Opens the stream at the device's rate (fallbackRate when it cannot be read) and starts it. A stream opened
    /// earlier and still open is closed first: the callback feeds only one.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(int fallbackRate)
    {
        if (!Raylib.IsAudioDeviceReady()) return null;
        Volatile.Read(ref s_active)?.Dispose();
        var rate = fallbackRate;
        var stream = Raylib.LoadAudioStream((uint)rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var deviceRate = ConverterRates(stream).output;
        if (deviceRate != rate && deviceRate != 0)
        {
            Raylib.UnloadAudioStream(stream);
            rate = deviceRate;
            stream = Raylib.LoadAudioStream((uint)rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream)) return null;
        }
        var output = new RaylibAudioOutput(stream, rate);
        Volatile.Write(ref s_active, output);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    /// <summary>
    /// The rates of a stream's converter: its own and the device's, or zeros when they cannot be read. raylib
    /// has no call for the device's rate; each stream's buffer starts with its converter, whose first fields are
    /// the formats, channel counts and rates in and out. They are checked against what the stream was opened
    /// with before being believed.
    /// </summary>
    internal static (int input, int output) ConverterRates(AudioStream stream)
    {
        if (stream.Buffer == IntPtr.Zero) return (0, 0);
        var fields = (uint*)stream.Buffer;
        const uint f32 = 5, s16 = 2; // miniaudio's format numbers
        var formatIn = stream.SampleSize == 32 ? f32 : stream.SampleSize == 16 ? s16 : 0u;
        var plausible = fields[0] == formatIn && fields[1] == f32 // raylib mixes in float
                        && fields[2] == stream.Channels && fields[3] is >= 1 and <= 8
                        && fields[4] == stream.SampleRate && fields[5] is >= 8000 and <= 384000;
        return plausible ? ((int)fields[4], (int)fields[5]) : (0, 0);
    }

    public bool IsAlive => _open && Raylib.IsAudioDeviceReady();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var output = Volatile.Read(ref s_active);
            if (output == null)
            {
                dest.Clear();
                return;
            }
            var wait = output._pacer.Take((int)frames, Stopwatch.GetTimestamp());
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            output.Feed.Pull(dest);
        }
        catch (Exception)
        {
            // Nothing may escape into raylib's thread: that would end the process. Silence instead.
            dest.Clear();
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // Unloading takes raylib's lock, so once it returns the callback is done with this stream for good.
        if (Raylib.IsAudioDeviceReady()) Raylib.UnloadAudioStream(_stream);
        Interlocked.CompareExchange(ref s_active, null, this);
    }
}
