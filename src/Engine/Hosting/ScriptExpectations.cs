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
            InputScript.Verb.ExpectColor => CheckColor(obj, name, cmd.Text),
            InputScript.Verb.ExpectScale => CheckScale(obj.Transform.LocalScale, obj.GetComponent<UiRect>() != null, name, cmd.Value),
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

    /// <summary>
    /// The colour of the object's own image (a button's face: its colour, not the hover or press tint), to the
    /// nearest of 256 steps a channel.
    /// </summary>
    private static string? CheckColor(SceneObject obj, string name, string expected)
    {
        if (obj.GetComponent<UiImage>() is not { } image) return $"{name} has no image";
        if (!Color4.TryParseHex(expected, out var want)) return $"'{expected}' is not a colour";
        var alpha = expected.TrimStart('#').Length is 4 or 8;
        var shown = image.Color;
        var same = Step(shown.R) == Step(want.R) && Step(shown.G) == Step(want.G) && Step(shown.B) == Step(want.B) &&
                   (!alpha || Step(shown.A) == Step(want.A));
        return same ? null : $"{name} is {Hex(shown, alpha)}, not {expected.ToLowerInvariant()}";
    }

    private static int Step(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static string Hex(Color4 c, bool alpha) =>
        $"#{Step(c.R):x2}{Step(c.G):x2}{Step(c.B):x2}" + (alpha ? $"{Step(c.A):x2}" : "");

    // A panel that pops grows to its size: a script waits for it before it clicks inside. A widget is flat, so
    // its depth scale says nothing of its size (scale tweens set it to 0).
    private static string? CheckScale(Vector3 scale, bool flat, string name, float expected)
    {
        const float tolerance = 0.001f;
        var same = MathF.Abs(scale.X - expected) <= tolerance && MathF.Abs(scale.Y - expected) <= tolerance &&
                   (flat || MathF.Abs(scale.Z - expected) <= tolerance);
        return same ? null : $"{name} is at scale {V(scale)}, not {F(expected)}";
    }

    private static string? CheckNear(Vector3 at, string name, Vector3 point, float radius)
    {
        var d = Vector3.Distance(at, point);
        return d <= radius ? null : $"{name} is at {V(at)}, {F(d)} m from {V(point)}, more than {F(radius)}";
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}
