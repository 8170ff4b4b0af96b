using Raylib_cs;

namespace Engine;

/// <summary>
/// The engine's sound: keeps every audio source, and once per frame either mixes the playing ones into the
/// device's stream or, with no device, moves their positions by the frame's time so that playback state is
/// the same when silent. Install it with <see cref="AudioInstall.InstallAudio"/>.
/// </summary>
public sealed class AudioSystem : IFrameStage, IDisposable
{
    /// <summary>Rate of the mix sent to the device.</summary>
    public const int OutputSampleRate = 44100;

    private readonly List<AudioSource> _sources = new();
    private readonly List<(Voice voice, float volume)> _oneShots = new();
    private readonly float[] _block = new float[RaylibAudioOutput.BlockFrames * 2];
    private RaylibAudioOutput? _output;
    private bool _ownsDevice;
    private float _masterVolume = 1f;
    private bool _disposed;

    internal AudioSystem(Runtime runtime)
    {
        // Only a backend that opened the device may touch it; headless hosts stay silent unless asked.
        if (runtime.Backend.HasAudio) _output = RaylibAudioOutput.TryOpen(OutputSampleRate);
    }

    /// <summary>True while sound goes to a real audio device; false when playback is silent.</summary>
    public bool DeviceReady => _output?.IsAlive == true;

    /// <summary>Overall loudness from 0 to 1, applied on top of each source's volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>Sources alive in the engine (playing or not).</summary>
    public int SourceCount => _sources.Count;

    /// <summary>
    /// Opens the audio device for a host without a window (a windowless tool, or headless with sound).
    /// Returns false when the machine has no usable device; playback then stays silent.
    /// </summary>
    public bool TryOpenDevice()
    {
        if (_disposed) return false;
        if (DeviceReady) return true;
        _output?.Dispose();
        _output = null;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return false;
            _ownsDevice = true;
        }
        _output = RaylibAudioOutput.TryOpen(OutputSampleRate);
        return DeviceReady;
    }

    /// <summary>Plays a clip once, on no particular source (interface clicks and the like).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsEmpty) return;
        if (_oneShots.Count >= 32) _oneShots.RemoveAt(0);
        _oneShots.Add((new Voice { Clip = clip, Playing = true }, Math.Clamp(volume, 0f, 1f)));
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    void IFrameStage.Advance(Runtime runtime, float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        // Sources whose objects went away without the usual steps must not keep sounding.
        _sources.RemoveAll(static s => !s.IsAlive);
        if (DeviceReady) Mix();
        else AdvanceSilently(dt);
    }

    private void AdvanceSilently(double seconds)
    {
        foreach (var s in _sources)
            if (s.IsActiveAndEnabled && s.HasSound) s.AdvanceSilently(seconds);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].voice.Advance(seconds, 1f, loop: false)) _oneShots.RemoveAt(i);
    }

    private void Mix()
    {
        // The device asks for at most its two halves per frame; each block moves the positions by its length.
        for (var guard = 0; guard < 2 && _output!.WantsBlock; guard++)
        {
            Array.Clear(_block);
            foreach (var s in _sources)
                if (s.IsActiveAndEnabled && s.HasSound) s.MixInto(_block, OutputSampleRate, _masterVolume);
            for (var i = _oneShots.Count - 1; i >= 0; i--)
            {
                var (voice, volume) = _oneShots[i];
                if (!voice.MixInto(_block, OutputSampleRate, volume * _masterVolume, 1f, loop: false)) _oneShots.RemoveAt(i);
            }
            for (var i = 0; i < _block.Length; i++) _block[i] = Math.Clamp(_block[i], -1f, 1f);
            _output.Submit(_block);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output?.Dispose();
        _output = null;
        if (_ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _ownsDevice = false;
    }
}

public static class AudioInstall
{
    /// <summary>Installs the audio system once; later calls return the same one.</summary>
    public static AudioSystem InstallAudio(this Runtime rt)
    {
        var existing = rt.GetService<AudioSystem>();
        if (existing != null) return existing;
        var system = new AudioSystem(rt);
        rt.SetService(system);
        rt.AddFrameStage(system);
        return system;
    }
}
