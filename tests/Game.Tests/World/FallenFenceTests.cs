using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>The garage yard's fence sections, once a walker has knocked them over, never keep the walker in.</summary>
public class FallenFenceTests
{
    /// <summary>Holds the stick forward with the camera looking along a heading, so the walk goes that way.</summary>
    private static void WalkTowards(DrivingSceneFixture s, float heading, int frames, Action? eachFrame = null)
    {
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        for (var i = 0; i < frames; i++)
        {
            Camera.Main!.Transform.Rotation = Heading.Rotation(10f, heading);
            s.Frames(1);
            eachFrame?.Invoke();
        }
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 0f);
    }

    // From 2.5 m inside the yard, straight or slanting into a section of its west or north fence.
    [Theory]
    [InlineData(-125.5f, 0f, 300f)]
    [InlineData(-125.5f, 16f, 240f)]
    [InlineData(-90f, 25.5f, 180f)]
    [InlineData(-90f, 25.5f, 150f)]
    [InlineData(-102f, 25.5f, 210f)]
    public void A_walker_knocks_a_yard_fence_over_and_walks_on_over_it_leaving_it_where_it_fell(float x, float z, float heading)
    {
        using var s = new DrivingSceneFixture();
        var home = new Vector3(x, 0f, z);
        var fence = s.PropNear("Fence", home);
        var way = Vector3.Transform(-Vector3.UnitZ, Heading.Rotation(0f, heading));
        var start = (home - way * 2.5f) with { Y = 0.06f };
        s.PlaceCharacter(start);
        var lowest = float.MaxValue;
        WalkTowards(s, heading, 60 * 12, () => lowest = MathF.Min(lowest, fence.Position.Y));

        Assert.True(Vector3.Transform(Vector3.UnitY, fence.Rotation).Y < 0.5f, "the walker did not knock the fence over");
        // Shoved along the ground instead of stepped over, a fallen section was pressed through it.
        Assert.True(lowest > -0.3f, $"the fence sank to {lowest} m");
        Assert.DoesNotContain(s.Game.LogLines, l => l.StartsWith("Fence saiu do mapa", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(fence.Position with { Y = 0f }, home) < 3f, $"the fence went from {home} to {fence.Position}");
        var walked = Vector3.Distance(s.Character.Transform.Position with { Y = 0f }, start with { Y = 0f });
        Assert.True(walked > 30f, $"the walker got only {walked} m, to {s.Character.Transform.Position}");
    }

    public enum Lying { OnItsFace, OnItsBack, Slanting, HeldFast }

    // A section lying flat across the concrete between the start and the gate at x = -86.
    [Theory]
    [InlineData(Lying.OnItsFace)]
    [InlineData(Lying.OnItsBack)]
    [InlineData(Lying.Slanting)]
    [InlineData(Lying.HeldFast)] // as when wedged under something: it cannot be pushed, only stepped over
    public void A_fallen_fence_across_the_way_out_of_the_yard_is_stepped_over(Lying lying)
    {
        using var s = new DrivingSceneFixture();
        var fence = s.PropNear("Fence", new Vector3(-90f, 0f, 25.5f));
        // Its length (local X) across the way (along Z), then tipped over onto its face (its rails, on local -Z, down) or its back.
        var across = Heading.Rotation(0f, lying == Lying.Slanting ? 45f : 90f);
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lying == Lying.OnItsFace ? -MathF.PI / 2f : MathF.PI / 2f);
        fence.Position = new Vector3(-91f, 0.2f, 0f);
        fence.Rotation = across * tip;
        fence.Velocity = Vector3.Zero;
        s.Frames(60);
        if (lying == Lying.HeldFast) fence.IsKinematic = true;
        var lay = fence.Position;
        Assert.True(lay.Y < 0.3f && MathF.Abs(Vector3.Transform(Vector3.UnitY, fence.Rotation).Y) < 0.3f, $"not lying flat: {lay}");

        s.PlaceCharacter(new Vector3(-96f, 0.06f, 0f));
        WalkTowards(s, 90f, 60 * 6);

        var p = s.Character.Transform.Position;
        Assert.True(p.X > -80f && MathF.Abs(p.Z) < 3f, $"the walker ended at {p}, the fence at {fence.Position}");
        Assert.True(Vector3.Distance(fence.Position, lay) < 1f, $"the fence was shoved from {lay} to {fence.Position}");
    }
}
