using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's sound: keeps every audio source, and once per frame either mixes the playing ones a little
/// ahead of the device or, with no device, moves their positions by the frame's time so that playback state is
/// the same when silent. The mix goes into a feed that the device's audio thread drains on its own; the frame never
/// calls into the device, so it never waits on it. Install it with <see cref="AudioInstall.InstallAudio"/>.
/// </summary>
public sealed class AudioSystem : IFrameStage, IDisposable
{
    /// <summary>Rate of the mix when the device's own cannot be read: what most devices run at.</summary>
    public const int OutputSampleRate = 48000;

    private const int BlockFrames = 1024;

    private readonly List<AudioSource> _sources = new();
    private readonly List<(Voice voice, float volume)> _oneShots = new();
    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly MixLead _lead = new();
    private readonly Clock _clock;
    private IAudioOutput? _output;
    private bool _ownsDevice;
    private float _masterVolume = 1f;
    private bool _disposed;

    internal AudioSystem(Runtime runtime)
    {
        _clock = runtime.Time;
        // Only a backend that opened the device may touch it; headless hosts stay silent unless asked.
        if (runtime.Backend.HasAudio) _output = runtime.Backend.OpenAudioOutput(OutputSampleRate);
    }

    /// <summary>Limits and hooks of the clips this run loads.</summary>
    public AudioLoadOptions Loading { get; } = new();

    /// <summary>True while sound goes to a real audio device; false when playback is silent.</summary>
    public bool DeviceReady => _output?.IsAlive == true;

    /// <summary>Overall loudness from 0 to 1, applied on top of each source's volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>Rate the mix is made at: the device's own while one is open, else <see cref="OutputSampleRate"/>.</summary>
    public int SampleRate => _output?.SampleRate ?? OutputSampleRate;

    /// <summary>
    /// Times the device found the mix short while something was sounding, since the device was opened: each is
    /// an audible gap (a frame stalled longer than the lead). Zero without a device.
    /// </summary>
    public long Underruns => _output?.Feed.Underruns ?? 0;

    /// <summary>The device's side of the mix, for diagnostics and tests; null without a device.</summary>
    internal OutputFeed? Feed => _output?.Feed;

    /// <summary>
    /// True when this source is kept still by the game's pause (a pause panel, the window out of focus) rather
    /// than by its own state; sources that opt out, and the one-shots played here, go on.
    /// </summary>
    internal bool Holds(AudioSource source) => source.FollowsGameTime && _clock.Paused;

    private bool Sounding(AudioSource s) => s.IsActiveAndEnabled && s.HasSound && !Holds(s);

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
        if (!StandaloneAudio.TryOpenDevice(out var opened)) return false;
        _ownsDevice |= opened;
        _output = StandaloneAudio.OpenOutput(OutputSampleRate);
        return DeviceReady;
    }

    /// <summary>Plays a clip once, on no particular source (interface clicks and the like).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsEmpty) return;
        if (_oneShots.Count >= 32)
        {
            _oneShots[0].voice.Release();
            _oneShots.RemoveAt(0);
        }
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
        if (DeviceReady) FeedDevice(dt);
        else AdvanceSilently(dt);
    }

    private void AdvanceSilently(double seconds)
    {
        foreach (var s in _sources)
            if (Sounding(s)) s.AdvanceSilently(seconds);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].voice.Advance(seconds, 1f, loop: false)) _oneShots.RemoveAt(i);
    }

    private bool HasSound()
    {
        if (_oneShots.Count > 0) return true;
        foreach (var s in _sources)
            if (Sounding(s)) return true;
        return false;
    }

    private void FeedDevice(float dt)
    {
        var feed = _output!.Feed;
        var leadSeconds = _lead.Seconds(dt, Stopwatch.GetTimestamp());
        if (!HasSound())
        {
            // What was mixed plays out; the device then gets silence from the feed, with nothing to mix.
            feed.Expecting = false;
            return;
        }
        var rate = _output.SampleRate;
        var lead = (int)Math.Min(feed.Capacity, Math.Ceiling(leadSeconds * rate));
        var need = lead - feed.Buffered;
        while (need > 0)
        {
            var frames = Math.Min(need, BlockFrames);
            var block = _block.AsSpan(0, 2 * frames);
            MixBlock(block, rate);
            feed.Write(block);
            need -= frames;
            if (!HasSound()) break;
        }
        // Only now that the frames are queued: a short pull from here on is a gap.
        feed.Expecting = HasSound();
    }

    /// <summary>Mixes every sounding source into block, moving their positions by its length.</summary>
    private void MixBlock(Span<float> block, int rate)
    {
        block.Clear();
        foreach (var s in _sources)
            if (Sounding(s)) s.MixInto(block, rate, _masterVolume);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, volume) = _oneShots[i];
            if (!voice.MixInto(block, rate, volume * _masterVolume, 1f, loop: false)) _oneShots.RemoveAt(i);
        }
        for (var i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output?.Dispose();
        _output = null;
        if (_ownsDevice) StandaloneAudio.CloseDevice();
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
