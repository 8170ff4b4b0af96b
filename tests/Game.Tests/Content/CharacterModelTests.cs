/*
 * Checks the built character model by reading its object tree: its bounds, its facing, the pivots
 * of its limbs and what hangs below the hips. xUnit makes a new instance of the class for each
 * test case, so the constructor gives every case its own engine and freshly loaded tree, and the
 * turn one case puts on a pivot cannot reach the next. Parts are looked up by name through
 * Tree.Get, which throws when the name is missing.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The walking character: a person-sized figure whose limbs hang from pivots at the joints.</summary>
public class CharacterModelTests : IDisposable
{
    private readonly TestEngine _e = new();
    private readonly SceneObject _root;

    public CharacterModelTests() => _root = ContentFiles.Load(_e.Runtime, "character").Root;

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_character_is_person_sized_feet_on_the_ground_and_tagged_for_zones()
    {
        var b = Tree.BoundsOf(_root);
        Assert.Equal(0f, b.Min.Y, 0.005f);
        Assert.InRange(b.Max.Y, 1.7f, 1.95f);
        Assert.InRange(b.Size.X, 0.45f, 0.8f);
        Assert.Equal("PlayerChar", _root.Tag);
    }

    [Fact]
    public void The_character_faces_minus_z_with_left_limbs_on_minus_x()
    {
        var head = Tree.Get(_root, "Head").Transform.Position;
        Assert.True(Tree.Get(_root, "Nose").Transform.Position.Z < head.Z - 0.05f);
        foreach (var (l, r) in new[] { ("LegL", "LegR"), ("ArmL", "ArmR") })
        {
            Assert.True(Tree.Get(_root, l).Transform.Position.X < 0f);
            Assert.True(Tree.Get(_root, r).Transform.Position.X > 0f);
        }
    }

    [Theory]
    [InlineData("LegL", -1)]
    [InlineData("LegR", -1)]
    [InlineData("ArmL", -1)]
    [InlineData("ArmR", -1)]
    [InlineData("Head", 1)]
    public void Each_limb_hangs_from_its_joint_and_swings_about_local_x(string limb, int hangs)
    {
        var pivot = Tree.Get(_root, limb);
        Assert.Null(pivot.GetComponent<MeshRenderer>());
        var joint = pivot.Transform.Position;
        var b = Tree.BoundsOf(pivot);
        // Legs and arms lie below their joint, the head above its neck.
        if (hangs < 0) Assert.True(b.Max.Y < joint.Y + 0.12f && b.Min.Y < joint.Y - 0.5f, $"{limb} does not hang from its joint");
        else Assert.True(b.Min.Y > joint.Y - 0.08f && b.Max.Y > joint.Y + 0.2f, $"{limb} does not sit on its joint");

        var tip = hangs < 0 ? new Vector3(b.Center.X, b.Min.Y, b.Center.Z) : new Vector3(b.Center.X, b.Max.Y, b.Center.Z);
        // The tip is kept in the pivot's own space before the turn, so mapping it back afterwards
        // shows where the same point went. A tip 0.5 m straight below the joint moves 0.5 * sin
        // 30° = 0.25 m along Z, and one 0.2 m above it moves 0.1 m, both past the 0.08 limit.
        var local = pivot.Transform.InverseTransformPoint(tip);
        pivot.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        var swung = pivot.Transform.TransformPoint(local);
        // The joint stays put while the far end moves along Z, not sideways.
        Assert.Equal(joint, pivot.Transform.Position);
        Assert.True(MathF.Abs(swung.Z - tip.Z) > 0.08f);
        Assert.Equal(tip.X, swung.X, 0.01f);
    }

    [Fact]
    public void The_hips_carry_the_whole_body()
    {
        var hips = Tree.Get(_root, "Hips");
        foreach (var name in new[] { "LegL", "LegR", "ArmL", "ArmR", "Head" })
            Assert.True(Tree.Get(_root, name).Transform.IsChildOf(hips.Transform), $"{name} is not below Hips");
        // The loop covers just the named limbs; equal counts also rule out a mesh that hangs from
        // the root beside the hips.
        Assert.Equal(_root.GetComponentsInChildren<MeshRenderer>(true).Count, hips.GetComponentsInChildren<MeshRenderer>(true).Count);
    }
}
