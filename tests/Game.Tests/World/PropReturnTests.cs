using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>Knocked-over props stand in their places again once they have been out of the player's sight for a while.</summary>
public class PropReturnTests
{
    // Each row: a prop by its place, where it lies knocked over, where the walker stands still and which way
    // the walking camera looks (0 looks along -Z, 90 along +X, 180 along +Z), and whether it goes back.
    [Theory]
    // A north yard fence fallen outside the yard; the walker 35 m south, looking further south.
    [InlineData("Fence", -98f, 25.5f, -98f, 27.5f, -98f, -10f, 0f, true)]
    // The same, looking at it.
    [InlineData("Fence", -98f, 25.5f, -98f, 27.5f, -98f, -10f, 180f, false)]
    // The walker a few metres off, looking away.
    [InlineData("Fence", -98f, 25.5f, -98f, 27.5f, -98f, 17f, 0f, false)]
    // The piece carried far behind the walker, who looks at the empty place.
    [InlineData("Fence", -98f, 25.5f, -100f, -48f, -98f, -8f, 180f, false)]
    // The same, looking neither way: back from there too.
    [InlineData("Fence", -98f, 25.5f, -100f, -48f, -98f, -8f, 90f, true)]
    // A yard cone and tyre stack, the walker on the road east of the gate looking down it.
    [InlineData("Traffic cone", -108.5f, -4.5f, -106.5f, -3f, -70f, 0f, 90f, true)]
    [InlineData("Tyre stack", -123f, -1f, -120f, 1f, -70f, 0f, 90f, true)]
    public void A_knocked_over_prop_goes_back_to_its_place_after_a_while_out_of_sight_and_never_in_sight(
        string model, float homeX, float homeZ, float lieX, float lieZ, float standX, float standZ, float look, bool returns)
    {
        using var s = new DrivingSceneFixture();
        var home = new Vector3(homeX, 0f, homeZ);
        var prop = s.PropNear(model, home);
        s.PlaceCharacter(new Vector3(standX, 0.06f, standZ));
        // Knocked over: lying on its side.
        prop.Position = new Vector3(lieX, 0.4f, lieZ);
        prop.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        prop.Velocity = Vector3.Zero;
        var rig = s.Runtime.FindFirst<ThirdCam>()!.Transform;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                rig.Rotation = Heading.Rotation(12f, look);
                s.Frames(1);
            }
        }
        Run(60);
        var lying = prop.Owner.Transform.Position;
        Assert.True(Vector3.Transform(Vector3.UnitY, prop.Owner.Transform.Rotation).Y < 0.5f, $"{model} is not lying down");

        // Not at once: unseen for eight seconds, it still lies where it fell.
        Run(60 * 8);
        Assert.True(Vector3.Distance(prop.Owner.Transform.Position, lying) < 0.3f, $"{model} moved from {lying} to {prop.Owner.Transform.Position} within 8 s");

        Run(60 * 14);
        var now = prop.Owner.Transform.Position;
        if (!returns)
        {
            Assert.True(Vector3.Distance(now, lying) < 0.3f, $"{model} moved from {lying} to {now} while in sight");
            return;
        }
        Assert.True(Vector3.Distance(now with { Y = 0f }, home) < 0.1f && now.Y < 0.1f, $"{model} at {now}, its place {home}");
        Assert.True(Vector3.Transform(Vector3.UnitY, prop.Owner.Transform.Rotation).Y > 0.999f, "not standing");
        // And it stays there, at rest.
        Run(120);
        Assert.True(Vector3.Distance(prop.Owner.Transform.Position, now) < 0.02f, $"{model} went on from {now} to {prop.Owner.Transform.Position}");
        Assert.True(prop.Velocity.Length() < 0.02f && prop.AngularVelocity.Length() < 0.02f, $"{model} still moving");
    }
}
