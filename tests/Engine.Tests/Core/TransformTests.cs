using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class TransformTests
{
    // A chain root > arm > hand > finger; steps are moves of one link ("root+x": its local position
    // shifts 1 along x, "arm~": it turns 90° about y), "?hand" reads a world pose in between ("!hand" only
    // its world rotation), "hand>root": the hand is re-parented to the root keeping its world pose.
    [Theory]
    [InlineData("root+x root+x")]
    [InlineData("?finger root+x root+z")]
    [InlineData("?finger root+x arm~ root+y")]
    [InlineData("?hand root+x ?arm root~ hand+x")]
    [InlineData("?finger arm~ ?hand root+x arm+z")]
    [InlineData("?finger root+x hand>root root~")]
    [InlineData("?finger arm+x ?finger root~ ?arm root+z")]
    [InlineData("!finger arm~ !hand root~ arm~ !finger root+x")]
    public void World_poses_follow_every_move_above_them_however_reads_and_moves_interleave(string steps)
    {
        using var e = new TestEngine();
        var links = new Dictionary<string, Transform>();
        Transform? parent = null;
        foreach (var name in new[] { "root", "arm", "hand", "finger" })
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = new Vector3(0, 0, -1);
            links[name] = parent = t;
        }
        // Versions are noted with the pose they go with, as every cache that keeps one does.
        var versions = links.ToDictionary(kv => kv.Key, kv => (kv.Value.WorldMatrix, kv.Value.Version).Version);

        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '?')
            {
                _ = links[step[1..]].WorldMatrix;
                continue;
            }
            if (step[0] == '!')
            {
                _ = links[step[1..]].Rotation;
                continue;
            }
            if (step.Contains('>'))
            {
                var parts = step.Split('>');
                links[parts[0]].SetParent(links[parts[1]]);
                continue;
            }
            var link = links[step.TrimEnd('x', 'y', 'z', '+', '~')];
            if (step.EndsWith('~')) link.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            else link.LocalPosition += step[^1] switch { 'x' => Vector3.UnitX, 'y' => Vector3.UnitY, _ => Vector3.UnitZ };
        }
        foreach (var (name, t) in links)
        {
            Assert.True(Near(Reference(t), t.WorldMatrix), $"{name} is at {t.Position}, expected {Reference(t).Translation}");
            var turn = ReferenceRotation(t);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, t.Rotation)) > 0.99999f, $"{name} turned {t.Rotation}, expected {turn}");
            if (Moved(links, name, steps)) Assert.NotEqual(versions[name], t.Version);
        }
    }

    // Whether anything at or above the link moved.
    private static bool Moved(Dictionary<string, Transform> links, string name, string steps)
    {
        for (var t = links[name]; t != null; t = t.Parent)
            if (steps.Split(' ').Any(s => s[0] != '?' && s[0] != '!' && s.StartsWith(t.Owner.Name, StringComparison.Ordinal)))
                return true;
        return false;
    }

    private static Matrix4x4 Reference(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Reference(t.Parent);
    }

    private static Quaternion ReferenceRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : ReferenceRotation(t.Parent) * t.LocalRotation;

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
