using Raylib_cs;

namespace Engine;

/// <summary>
/// The one native stream the mixer feeds: stereo 32-bit float, refilled a block at a time whenever raylib has
/// played one. Every call checks the device first, because raylib crashes on audio calls without one.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int BlockFrames = 2048;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        _stream = stream;
        _open = true;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public static bool DeviceReady => Raylib.IsAudioDeviceReady();

    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames); // the size of each of the two halves
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate);
    }

    public bool IsAlive => _open && Raylib.IsAudioDeviceReady();

    /// <summary>True when the device has played a block and wants another.</summary>
    public bool WantsBlock => IsAlive && Raylib.IsAudioStreamProcessed(_stream);

    public void Submit(float[] stereoBlock)
    {
        if (!IsAlive) return;
        fixed (float* p = stereoBlock) Raylib.UpdateAudioStream(_stream, p, stereoBlock.Length / 2);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (Raylib.IsAudioDeviceReady()) Raylib.UnloadAudioStream(_stream);
    }
}
