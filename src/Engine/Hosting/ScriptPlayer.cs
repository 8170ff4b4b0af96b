using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds an input script into the running engine, frame by frame. A failed check logs one line
/// "expect failed at frame F: ..."; once the script has run out after a failure the game quits, and the
/// host exits with status 3.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly List<string> _pendingShots = new();
    private Runtime? _runtime;

    public ScriptPlayer(InputScript script) => _script = script;

    public bool Finished => _script.Finished && _pendingShots.Count == 0;

    /// <summary>Checks that did not hold so far.</summary>
    public int FailedExpectations { get; private set; }

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameStarting += OnFrameStarting;
        runtime.FrameDrawn += OnFrameDrawn;
    }

    /// <summary>How long a "wait" line may hold the script, in real time, before it counts as a failed check.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(60);

    private InputScript.Command? _waiting;
    private DateTime _waitingSince;
    // Frames spent waiting: later lines run that many frames later than written.
    private long _held;

    private void OnFrameStarting(Runtime rt)
    {
        if (_waiting is { } w && !WaitOver(rt, w))
        {
            _held++;
            return;
        }
        var ran = false;
        while (_script.TryTakeDue(rt.FrameIndex - _held, out var cmd))
        {
            ran = true;
            if (cmd.Waits && !WaitOver(rt, cmd))
            {
                _waiting = cmd;
                _waitingSince = DateTime.UtcNow;
                _held++;
                return;
            }
            Apply(rt, cmd);
        }
        if (ran && _script.Finished && FailedExpectations > 0) rt.Platform.Quit();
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
            case InputScript.Verb.Point: Point(rt, cmd); break;
            case InputScript.Verb.Scroll: Scroll(rt, cmd); break;
            case InputScript.Verb.Place: Place(rt, cmd); break;
            case InputScript.Verb.ExpectActive:
            case InputScript.Verb.ExpectInactive:
            case InputScript.Verb.ExpectText:
            case InputScript.Verb.ExpectNear:
            case InputScript.Verb.ExpectAbove:
            case InputScript.Verb.ExpectColor:
            case InputScript.Verb.ExpectScale: Expect(rt, cmd); break;
            case InputScript.Verb.Focus: rt.SetScriptedFocus(cmd.Value > 0f); break;
        }
    }

    // A wait is over when its check holds, or (a failed check) when it has held the script too long.
    private bool WaitOver(Runtime rt, InputScript.Command cmd)
    {
        if (ScriptExpectations.Check(rt, cmd) is not { } failure) { _waiting = null; return true; }
        if (_waiting == null || DateTime.UtcNow - _waitingSince < WaitLimit) return false;
        _waiting = null;
        FailedExpectations++;
        rt.Log.Write($"expect failed at frame {rt.FrameIndex}: waited {WaitLimit.TotalSeconds:0} s: {failure}");
        return true;
    }

    private void Expect(Runtime rt, InputScript.Command cmd)
    {
        if (ScriptExpectations.Check(rt, cmd) is not { } failure) return;
        FailedExpectations++;
        rt.Log.Write($"expect failed at frame {rt.FrameIndex}: {failure}");
    }

    // The yaw turns about the up axis as the engine's Euler Y does: counter-clockwise seen from above, so with
    // an object's front on its -Z side 0 faces -Z and 90 faces -X.
    private static void Place(Runtime rt, InputScript.Command cmd)
    {
        if (ScriptTargets.Find(rt, cmd.Argument) is not { } obj)
        {
            rt.Log.Write($"script line {cmd.Line}: no object named '{cmd.Argument}'");
            return;
        }
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cmd.Value * MathUtil.Deg2Rad);
        if (rt.GetService<PhysicsWorld>() is { } world) world.PlaceAtRest(obj, cmd.Point, rotation);
        else obj.Transform.SetPositionAndRotation(cmd.Point, rotation);
    }

    // A player's click: pressed at the widget's drawn centre, released in the next frame. What is drawn on top
    // there gets it, so a line can't press a button that a player cannot reach.
    private static void Click(Runtime rt, string name, int line)
    {
        var ui = rt.GetService<UiSystem>();
        var widget = ui == null ? null : ScriptTargets.Find(rt, name, o => ui.TryGetDrawnCentre(o, out _));
        if (ui == null || widget == null || !ui.TryGetDrawnCentre(widget, out var centre))
        {
            rt.Log.Write($"script line {line}: no widget named '{name}' on screen");
            return;
        }
        rt.Input.ScriptClick(centre);
        var at = $"({centre.X.ToString("0", CultureInfo.InvariantCulture)}, {centre.Y.ToString("0", CultureInfo.InvariantCulture)})";
        var hit = ui.HitTest(centre);
        if (hit == null)
            rt.Log.Write($"script line {line}: click {name} at {at} went to no widget");
        else if (hit == widget || hit.Transform.IsChildOf(widget.Transform) || widget.Transform.IsChildOf(hit.Transform))
            rt.Log.Write($"click {name} at {at}");
        else
            rt.Log.Write($"script line {line}: click {name} at {at} went to {hit.Name}, drawn over it");
    }

    // The pointer moved without a press: to a screen point, or to where a widget's centre is drawn.
    private static void Point(Runtime rt, InputScript.Command cmd)
    {
        if (cmd.Argument.Length == 0)
        {
            rt.Input.ScriptPoint(new Vector2(cmd.Point.X, cmd.Point.Y));
            return;
        }
        var ui = rt.GetService<UiSystem>();
        var widget = ui == null ? null : ScriptTargets.Find(rt, cmd.Argument, o => ui.TryGetDrawnCentre(o, out _));
        if (ui == null || widget == null || !ui.TryGetDrawnCentre(widget, out var centre))
        {
            rt.Log.Write($"script line {cmd.Line}: no widget named '{cmd.Argument}' on screen");
            return;
        }
        rt.Input.ScriptPoint(centre);
    }

    // The wheel turned over a widget's drawn centre; N steps down the list (a wheel turned towards the player).
    private static void Scroll(Runtime rt, InputScript.Command cmd)
    {
        var ui = rt.GetService<UiSystem>();
        var widget = ui == null ? null : ScriptTargets.Find(rt, cmd.Argument, o => ui.TryGetDrawnCentre(o, out _));
        if (ui == null || widget == null || !ui.TryGetDrawnCentre(widget, out var centre))
        {
            rt.Log.Write($"script line {cmd.Line}: no widget named '{cmd.Argument}' on screen");
            return;
        }
        rt.Input.ScriptScroll(centre, -cmd.Value);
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
