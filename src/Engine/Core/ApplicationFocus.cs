namespace Engine;

/// <summary>
/// Turns the window's focus into application pauses: losing focus or being minimised pauses, getting it
/// back resumes, and every active component hears it. A window that never had focus (a display with no
/// window manager) is not paused by that; scripts can pause and resume in any host. While paused, game time stands still.
/// </summary>
internal sealed class ApplicationFocus
{
    private static readonly Action<Component> PauseStep = static c => c.OnApplicationPause(true);
    private static readonly Action<Component> ResumeStep = static c => c.OnApplicationPause(false);
    private bool _windowHadFocus;

    public bool Paused { get; private set; }
    public bool? Scripted { get; set; }

    public void Update(Runtime rt)
    {
        var window = rt.Backend.HasFocus;
        if (window) _windowHadFocus = true;
        var paused = Scripted == false || (_windowHadFocus && !window);
        if (paused == Paused) return;
        Paused = paused;
        // Out of the foreground the game stands still, under its own hold: a pause menu keeps its own.
        if (paused) rt.Time.Pause(this);
        else rt.Time.Resume(this);
        rt.Log.Write(paused ? "Application paused" : "Application resumed");
        var listeners = new List<Component>();
        foreach (var root in rt.Scenes.AllRoots()) Collect(root, listeners);
        foreach (var c in listeners)
            if (c.IsActiveAndEnabled) rt.Lifecycle.Invoke(c, paused ? PauseStep : ResumeStep);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.AddRange(o.ComponentList);
        for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner, into);
    }
}
