using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>The checks of an input script: each gives null when it holds, else what was found instead.</summary>
public static class ScriptExpectations
{
    public static string? Check(Runtime rt, InputScript.Command cmd)
    {
        var name = cmd.Argument;
        var obj = ScriptTargets.Find(rt, name);
        if (obj == null) return $"no object named '{name}'";
        return cmd.Verb switch
        {
            InputScript.Verb.ExpectActive => obj.ActiveInHierarchy ? null : $"{name} is inactive",
            InputScript.Verb.ExpectInactive => obj.ActiveInHierarchy ? $"{name} is active" : null,
            InputScript.Verb.ExpectText => CheckText(obj, name, cmd.Text),
            InputScript.Verb.ExpectNear => CheckNear(obj.Transform.Position, name, cmd.Point, cmd.Value),
            InputScript.Verb.ExpectAbove => obj.Transform.Position.Y > cmd.Value ? null
                : $"{name} is at height {F(obj.Transform.Position.Y)}, not above {F(cmd.Value)}",
            _ => throw new ArgumentException($"{cmd.Verb} is not a check", nameof(cmd)),
        };
    }

    /// <summary>The text shown by the object's label or input field; a button's label sits on a child.</summary>
    public static string? ShownText(SceneObject obj)
    {
        if (obj.GetComponent<UiText>() is { } own) return own.PlainText;
        if (obj.GetComponent<UiInputField>() is { } field) return field.Text;
        return obj.GetComponentInChildren<UiText>(includeInactive: true)?.PlainText;
    }

    private static string? CheckText(SceneObject obj, string name, string expected)
    {
        var shown = ShownText(obj);
        if (shown == null) return $"{name} has no text label";
        return shown == expected ? null : $"{name} shows \"{shown}\", not \"{expected}\"";
    }

    private static string? CheckNear(Vector3 at, string name, Vector3 point, float radius)
    {
        var d = Vector3.Distance(at, point);
        return d <= radius ? null : $"{name} is at {V(at)}, {F(d)} m from {V(point)}, more than {F(radius)}";
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}
