namespace Engine;

/// <summary>
/// Plays one clip at a time on its scene object (not placed in space), plus short one-shot sounds on top.
/// Playback state is the same with or without an audio device: without one the position follows the frame clock,
/// so the game behaves identically, only silent. A clip ends at its length (IsPlaying false, Time at the end)
/// unless Loop is set. Disabling the object pauses the source; enabling it again carries on. While the game's
/// time is held, a source that follows it (the default: the world's sounds) holds its place, one-shots too, and
/// carries on from there when the time runs again; music and interface sounds opt out and go on.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 16;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private Voice _main = new();
    private bool _paused;
    private bool _resumeOnEnable;
    private List<(Voice voice, float volume)> _oneShots = new();
    private AudioSystem? _system;

    /// <summary>Starts the clip from the beginning when the source first starts.</summary>
    public bool PlayOnStart;

    /// <summary>Plays the clip again from the beginning when it ends.</summary>
    public bool Loop;

    /// <summary>
    /// Holds still while the game's time is paused (true, for the world's sounds); false for sounds that belong
    /// to the player's side of the screen, such as music and the interface, which play on through a pause.
    /// </summary>
    public bool FollowsGameTime = true;

    /// <summary>The clip to play. Assigning a different clip stops playback and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A streamed clip that never got to play keeps its file open until told otherwise.
            _clip?.ReleaseStream();
            _clip = value;
            _main.Release();
            _main = new Voice { Clip = value };
            _paused = false;
            _resumeOnEnable = false;
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch together: 1 is normal, 2 an octave up and twice as fast (0 to 8).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : _pitch;
    }

    /// <summary>True from Play or UnPause until Pause, Stop or the clip's end.</summary>
    public bool IsPlaying => _main.Playing;

    /// <summary>True while paused by Pause (UnPause carries on from here).</summary>
    public bool IsPaused => _paused;

    /// <summary>
    /// True while the game's pause keeps this source silent at its place. IsPlaying and IsPaused keep telling
    /// the source's own state meanwhile, so code waiting for a clip's end does not take the pause for one.
    /// </summary>
    public bool IsHeld => IsActiveAndEnabled && HasSound && _system?.Holds(this) == true;

    /// <summary>Playback position in seconds of the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_main.Position / _clip.SampleRate);
        set
        {
            if (_clip == null || !float.IsFinite(value)) return;
            _main.Position = Math.Clamp(value * (double)_clip.SampleRate, 0, _clip.FrameCount);
        }
    }

    /// <summary>Playback position in clip frames.</summary>
    public double TimeSamples => _main.Position;

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float Length => _clip?.Length ?? 0f;

    /// <summary>One-shot sounds still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Plays the clip from its beginning (also when already playing).</summary>
    public void Play()
    {
        _paused = false;
        _resumeOnEnable = false;
        _main.Clip = _clip;
        _main.Position = 0;
        _main.Playing = _clip != null;
        if (_main.Playing && Owner != null && !IsActiveAndEnabled)
        {
            // Inactive sources hold still; they start when enabled.
            _main.Playing = false;
            _resumeOnEnable = true;
        }
    }

    /// <summary>Holds the position; UnPause carries on from it. Does nothing unless playing.</summary>
    public void Pause()
    {
        if (_resumeOnEnable)
        {
            _resumeOnEnable = false;
            _paused = true;
            return;
        }
        if (!_main.Playing) return;
        _main.Playing = false;
        _paused = true;
    }

    /// <summary>Carries on from where Pause left off. A clip that ended or was stopped does not restart.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_clip == null) return;
        if (Owner != null && !IsActiveAndEnabled) _resumeOnEnable = true;
        else _main.Playing = true;
    }

    /// <summary>Same as UnPause.</summary>
    public void Resume() => UnPause();

    /// <summary>Stops and rewinds to the beginning; one-shots stop too.</summary>
    public void Stop()
    {
        _main.Playing = false;
        _main.Release();
        _main.Clip = _clip;
        _main.Position = 0;
        _paused = false;
        _resumeOnEnable = false;
        foreach (var (voice, _) in _oneShots) voice.Release();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever this source plays, without touching Clip, Time or IsPlaying.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsEmpty) return;
        if (_oneShots.Count >= MaxOneShots)
        {
            _oneShots[0].voice.Release();
            _oneShots.RemoveAt(0);
        }
        _oneShots.Add((new Voice { Clip = clip, Playing = true }, Math.Clamp(volumeScale, 0f, 1f)));
    }

    protected internal override void OnCreate()
    {
        _system = Runtime.InstallAudio();
        _system.Register(this);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && _clip != null && !_main.Playing && !_paused) Play();
    }

    protected internal override void OnEnable()
    {
        if (!_resumeOnEnable) return;
        _resumeOnEnable = false;
        _main.Playing = _clip != null;
    }

    protected internal override void OnDisable()
    {
        if (!_main.Playing) return;
        _main.Playing = false;
        _resumeOnEnable = true;
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected override void OnCopied()
    {
        _main = new Voice { Clip = _clip };
        _oneShots = new();
        _paused = false;
        _resumeOnEnable = false;
        _system = null;
    }

    /// <summary>Silent playback: moves the positions by the frame's time.</summary>
    internal void AdvanceSilently(double seconds)
    {
        _main.Advance(seconds, _pitch, Loop);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].voice.Advance(seconds, _pitch, loop: false)) _oneShots.RemoveAt(i);
    }

    /// <summary>Device playback: adds this source's sound into the output block, which moves the positions.</summary>
    internal void MixInto(Span<float> stereo, int outputRate, float masterGain)
    {
        var gain = _volume * masterGain;
        _main.MixInto(stereo, outputRate, gain, _pitch, Loop);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, volume) = _oneShots[i];
            if (!voice.MixInto(stereo, outputRate, gain * volume, _pitch, loop: false)) _oneShots.RemoveAt(i);
        }
    }

    internal bool HasSound => _main.Playing || _oneShots.Count > 0;
}
