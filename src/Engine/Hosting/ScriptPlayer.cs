namespace Engine;

/// <summary>Feeds an input script into the running engine, frame by frame.</summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly List<string> _pendingShots = new();
    private Runtime? _runtime;

    public ScriptPlayer(InputScript script) => _script = script;

    public bool Finished => _script.Finished && _pendingShots.Count == 0;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameStarting += OnFrameStarting;
        runtime.FrameDrawn += OnFrameDrawn;
    }

    private void OnFrameStarting(Runtime rt)
    {
        foreach (var cmd in _script.Due(rt.FrameIndex)) Apply(rt, cmd);
    }

    private void Apply(Runtime rt, InputScript.Command cmd)
    {
        switch (cmd.Verb)
        {
            case InputScript.Verb.Press: rt.Input.ScriptPress(cmd.Key); break;
            case InputScript.Verb.Release: rt.Input.ScriptRelease(cmd.Key); break;
            case InputScript.Verb.Tap: rt.Input.ScriptTap(cmd.Key); break;
            case InputScript.Verb.Type: rt.Input.ScriptType(cmd.Argument); break;
            case InputScript.Verb.Axis: rt.Input.SetScriptAxis(cmd.Argument, cmd.Value); break;
            case InputScript.Verb.Screenshot: _pendingShots.Add(cmd.Argument); break;
            case InputScript.Verb.Quit: rt.Platform.Quit(); break;
            case InputScript.Verb.Click: Click(rt, cmd.Argument, cmd.Line); break;
            case InputScript.Verb.Focus: rt.SetScriptedFocus(cmd.Value > 0f); break;
        }
    }

    private static void Click(Runtime rt, string name, int line)
    {
        foreach (var clickable in rt.FindAll<IClickable>())
        {
            if (clickable is not Component c || c.Name != name || !c.IsActiveAndEnabled || !clickable.CanClick) continue;
            clickable.Click();
            return;
        }
        rt.Log.Write($"script line {line}: no active button named '{name}'");
    }

    private void OnFrameDrawn(Runtime rt)
    {
        foreach (var path in _pendingShots)
            if (!rt.Backend.SaveScreenshot(path))
                rt.Log.Write($"Screenshot skipped (no window): {path}");
        _pendingShots.Clear();
    }

    public void Detach()
    {
        if (_runtime == null) return;
        _runtime.FrameStarting -= OnFrameStarting;
        _runtime.FrameDrawn -= OnFrameDrawn;
    }
}
