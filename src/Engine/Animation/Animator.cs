namespace Engine;

/// <summary>
/// An animation controller: named bool and float parameters that the object's animation tracks read
/// each frame. The tracks (components implementing <see cref="IAnimationTrack"/> on the same object or
/// below it) turn parameter values into motion.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<IAnimationTrack> _tracks = new();
    private bool _tracksFound;

    /// <summary>Playback speed of every track.</summary>
    public float Speed = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected override void OnCopied()
    {
        _tracks.Clear();
        _tracksFound = false;
    }

    protected internal override void OnUpdate()
    {
        if (!_tracksFound)
        {
            _tracksFound = true;
            _tracks.AddRange(Owner.GetComponentsInChildren<IAnimationTrack>(includeInactive: true));
        }
        var dt = Runtime.Time.Delta * Speed;
        for (var i = 0; i < _tracks.Count; i++)
            if (_tracks[i] is Component { IsAlive: true } c && c.Owner.ActiveInHierarchy) _tracks[i].Evaluate(this, dt);
    }
}

/// <summary>One animated aspect of an object, driven by its animator's parameters.</summary>
public interface IAnimationTrack
{
    void Evaluate(Animator animator, float dt);
}
