/*
 * Checks that the friction and bounciness of PhysicsMaterial show up in motion. Each run builds a
 * fresh TestEngine, installs a physics world, gives both touching colliders the same material
 * values, advances the world by hand and judges the result by position alone. The thresholds leave
 * wide gaps between the two outcomes, so they don't depend on exact solver figures.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class MaterialTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Friction_decides_whether_a_box_slides_down_a_slope(float friction, bool slides)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var slope = new SceneObject("slope");
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathUtil.Deg2Rad);
        var slab = slope.AddComponent<BoxCollider>();
        slab.Size = new Vector3(20, 1, 4);
        slab.Material = new PhysicsMaterial(friction);
        // The centre sits 1.0 along the slope's normal, half the slab plus half the crate (0.5 +
        // 0.5), so the crate starts touching and isn't dropped.
        var crate = Box("crate", Vector3.Transform(new Vector3(0, 1.0f, 0), slope.Transform.Rotation), Vector3.One);
        crate.Transform.Rotation = slope.Transform.Rotation;
        crate.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(friction);
        var start = crate.Transform.Position;
        world.Steps(100);
        var moved = Vector3.Distance(start, crate.Transform.Position);
        // The slope's tangent is tan 20° ≈ 0.36, so friction 1 holds the crate and friction 0 lets
        // it go.
        Assert.True(slides ? moved > 1f : moved < 0.05f, $"moved {moved:F3} m");
    }

    [Fact]
    public void A_bouncy_ball_comes_back_up()
    {
        float Peak(float bounciness)
        {
            using var e = new TestEngine();
            var world = e.Runtime.InstallPhysics();
            Ground(top: 0f).Material = new PhysicsMaterial(0.5f, bounciness);
            var ball = Ball("ball", new Vector3(0, 3, 0));
            ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(0.5f, bounciness);
            world.Steps(60); // down and landed
            var peak = 0f;
            for (var i = 0; i < 80; i++)
            {
                world.Step(Step);
                peak = MathF.Max(peak, ball.Transform.Position.Y);
            }
            return peak;
        }
        Assert.True(Peak(0.9f) > 1.5f);
        // At rest the ball's centre is at its radius, 0.5, which leaves 0.1 for any rebound.
        Assert.True(Peak(0f) < 0.6f);
    }
}
