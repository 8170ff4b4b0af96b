/*
 * Changes one physics setting at a time and checks that the world shows it after a single step.
 * Scene.Build lays out a small yard, Observe turns what rays, bodies and trigger events report
 * into one line of text, and the main theory compares that line before and after the change.
 * Comparing the whole line also catches a change that disturbs something it should leave alone.
 * The last two tests cover the shared default material and the removal of a destroyed collider's
 * state.
 */
using System.Globalization;
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>
/// The world keeps shapes, static bodies and trigger pairs from step to step and looks again only when
/// the change journal says something it holds changed: every setting it copies must reach the next step.
/// </summary>
public class ColliderChangeTests
{
    private sealed class Inside : Component
    {
        /// <summary>
        /// Holds the names of the colliders now in the zone, by adding on enter and removing on
        /// leave, so a missed leave event shows as a name left behind. Ordinal sorting makes the
        /// text independent of event order and culture. Two colliders with the same name would
        /// share one entry.
        /// </summary>
        public readonly SortedSet<string> Names = new(StringComparer.Ordinal);
        protected internal override void OnTriggerEnter(ICollider other) => Names.Add(other.Owner.Name);
        protected internal override void OnTriggerLeave(ICollider other) => Names.Remove(other.Owner.Name);
    }

    private sealed class Scene
    {
        /// <summary>
        /// The parts that the cases change or that Observe reads; they are required, so Build
        /// cannot leave one unset.
        /// </summary>
        public required PhysicsWorld World;
        public required SceneObject Yard;
        public required BoxCollider Wall;
        public required PhysicsMaterial WallMaterial;
        public required BoxCollider Zone;
        public required Inside ZoneInside;
        public required SphereCollider Ball;
        public required CapsuleCollider Post;
        public required Rigidbody Crate;
        public required BoxCollider CrateBox;
        public required BoxCollider Lid;

        // Static: a ground slab, a wall under a yard object (inside a static trigger zone), a ball and a
        // post; a floating crate body with a lid collider on a child.
        public static Scene Build(Runtime rt)
        {
            var world = rt.InstallPhysics();
            // Layers 0 and 3 ignore each other. The "layer" case relies on this: moving the wall
            // to layer 3 takes it out of the layer 0 zone and so must raise a leave event.
            world.SetLayerCollision(0, 3, false);
            PhysicsKit.Ground(size: 40f);
            var yard = new SceneObject("Yard");
            // The wall is a child of Yard and stands away from its origin, so moving or scaling
            // the parent reaches the collider only through the hierarchy.
            var wallObject = yard.CreateChild("Wall");
            wallObject.Transform.LocalPosition = new Vector3(5, 0, 0);
            var wallMaterial = new PhysicsMaterial(0.5f);
            var wall = wallObject.AddComponent(new BoxCollider { Size = new Vector3(1, 4, 1), Center = new Vector3(0, 2, 0), Material = wallMaterial });
            // The zone reaches from 0.5 to 6.5 in height, which keeps it clear of the ground at 0,
            // so the wall is the only thing inside at first.
            var zone = PhysicsKit.Zone("Zone", new Vector3(5, 3.5f, 0), new Vector3(3, 6, 3));
            var inside = zone.Owner.AddComponent<Inside>();
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, 0, 5);
            var sphere = ball.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) });
            var post = new SceneObject("Post");
            post.Transform.Position = new Vector3(0, 0, -5);
            var capsule = post.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
            var crate = PhysicsKit.Box("Crate", new Vector3(-5, 2, 0), Vector3.One, mass: 2f);
            // Without gravity the crate floats at its starting height, so its readings stay the
            // same however many steps are run before a change.
            crate.UseGravity = false;
            var lidObject = crate.Owner.CreateChild("Lid");
            // The lid's centre lies on the crate's top face at 2.5, so it rises 0.1 above it to
            // 2.6. A ray from 10 therefore measures 7.40 to the lid and not 7.50 to the crate.
            lidObject.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var lid = lidObject.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
            return new Scene
            {
                World = world, Yard = yard, Wall = wall, WallMaterial = wallMaterial, Zone = zone, ZoneInside = inside,
                Ball = sphere, Post = capsule, Crate = crate, CrateBox = crate.GetComponent<BoxCollider>()!, Lid = lid,
            };
        }

        /// <summary>
        /// Reads the world's own bodies and not the component settings, since a setting that was
        /// stored but never copied across would otherwise look correct. A disabled body shows as
        /// "body none", and a wall without a static body as friction -1, a value that no case sets.
        /// The centre is the exception, being read from the crate component.
        /// </summary>
        public string Observe()
        {
            var body = World.FindBody(Crate)?.Body;
            var wallBody = World.FindState(Wall)?.StaticBody;
            var bodyText = body == null
                ? "body none"
                : F($"body {body.Mass:0.##} {body.MotionType} gravity {body.AffectedByGravity} damping {body.Damping.linear:0.####} ccd {body.EnableCcd} turns {body.AllowedMotion == Jitter2.Dynamics.MotionAxes.All} friction {body.Friction:0.##}/{body.Restitution:0.##} centre {Crate.WorldCenterOfMass.Y:0.##}");
            var inside = string.Join(",", ZoneInside.Names);
            // The four rays fall on the wall, ball, post and crate. A ray that misses its target
            // goes on to the ground and reads 10.00. The mask of 1 covers layer 0 only, and
            // triggers are not hit, as the rays are solid ones.
            return F($"wall {Down(5, 0)} ball {Down(0, 5)} post {Down(0, -5)} crate {Down(-5, 0)} friction {wallBody?.Friction ?? -1:0.##} inside [{inside}] {bodyText}");
        }

        // How far a solid ray from 10 m up falls on layer 0 before it hits something.
        private string Down(float x, float z) =>
            World.RayCast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20f, layerMask: 1)
                ? hit.Distance.ToString("0.00", CultureInfo.InvariantCulture)
                : "none";

        private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The state before a change. The wall is 4 high, so 10 - 4 = 6.00; the ball's top is at 1,
    /// giving 9.00, and the post's at 2, giving 8.00. The centre weighs the box and lid by volume:
    /// (1 x 2 + 0.2 x 2.5) / 1.2 = 2.08.
    /// </summary>
    private const string Settled =
        "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] " +
        "body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08";

    /// <summary>
    /// Each row is the settled line with only the affected readings altered. Scaling the parent by
    /// 2 in height lifts the wall's top from 4 to 8, so its ray reads 2.00. A ball of radius 1
    /// centred at 0.5 tops out at 1.5, giving 8.50. The solid zone is hit at its top of 6.5, giving
    /// 3.50. A lid 1 high has the crate's volume, so the centre is midway between 2 and 2.5, at
    /// 2.25. With its body disabled the crate still stops the ray at 7.40.
    /// </summary>
    [Theory]
    [InlineData("box size", "wall 5.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("centre", "wall 5.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("sphere radius", "wall 6.00 ball 8.50 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("capsule height", "wall 6.00 ball 9.00 post 7.50 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("wall made a trigger", "wall 10.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("zone made solid", "wall 3.50 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("layer", "wall 10.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("material friction", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.9 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("material swapped", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.1 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("body material", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.2/0.3 centre 2.08")]
    [InlineData("body material values", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.7/0.3 centre 2.08")]
    [InlineData("collider disabled", "wall 10.00 ball 9.00 post 8.00 crate 7.40 friction -1 inside [] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("object deactivated", "wall 10.00 ball 9.00 post 8.00 crate 7.40 friction -1 inside [] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("parent moved", "wall 10.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("parent scaled", "wall 2.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("part moved on its body", "wall 6.00 ball 9.00 post 8.00 crate 6.90 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("part resized on its body", "wall 6.00 ball 9.00 post 8.00 crate 7.00 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.25")]
    [InlineData("mass", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 5 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("kinematic", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Kinematic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("gravity", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity True damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("drag", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0.0196 ccd False turns True friction 0.5/0 centre 2.08")]
    [InlineData("rotation frozen", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns False friction 0.5/0 centre 2.08")]
    [InlineData("continuous collision", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd True turns True friction 0.5/0 centre 2.08")]
    [InlineData("centre of mass", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 1.5")]
    [InlineData("body disabled", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Wall] body none")]
    [InlineData("collider added", "wall 6.00 ball 9.00 post 8.00 crate 7.40 friction 0.5 inside [Ball,Wall] body 2 Dynamic gravity False damping 0 ccd False turns True friction 0.5/0 centre 2.08")]
    public void A_change_of_any_kind_reaches_the_next_step(string change, string expected)
    {
        using var e = new TestEngine();
        var s = Scene.Build(e.Runtime);
        s.World.Steps(5);
        // Confirms the starting state first, so a difference seen later comes from the change and
        // not from the set-up.
        Assert.Equal(Settled, s.Observe());

        switch (change)
        {
            case "box size": s.Wall.Size = new Vector3(1, 6, 1); break;
            case "centre": s.Wall.Center = new Vector3(0, 3, 0); break;
            case "sphere radius": s.Ball.Radius = 1f; break;
            case "capsule height": s.Post.Height = 3f; break;
            case "wall made a trigger": s.Wall.IsTrigger = true; break;
            case "zone made solid": s.Zone.IsTrigger = false; break;
            case "layer": s.Wall.Owner.Layer = 3; break;
            case "material friction": s.WallMaterial.Friction = 0.9f; break;
            case "material swapped": s.Wall.Material = new PhysicsMaterial(0.1f); break;
            case "body material": s.CrateBox.Material = new PhysicsMaterial(0.2f, 0.3f); break;
            // The extra step lets the world copy 0.2 before the same material object is edited.
            // Without it the new friction would arrive together with the swap, and an edit to a
            // material already in use would go untested. Bounciness stays at 0.3.
            case "body material values":
                var material = new PhysicsMaterial(0.2f, 0.3f);
                s.CrateBox.Material = material;
                s.World.Step(PhysicsKit.Step);
                material.Friction = 0.7f;
                break;
            case "collider disabled": s.Wall.Enabled = false; break;
            case "object deactivated": s.Wall.Owner.SetActive(false); break;
            case "parent moved": s.Yard.Transform.Position = new Vector3(0, 0, 10); break;
            // The scale also doubles the wall's centre offset from 2 to 4, so it still stands on
            // the ground and reaches up to 8.
            case "parent scaled": s.Yard.Transform.LocalScale = new Vector3(1, 2, 1); break;
            case "part moved on its body": s.Lid.Transform.LocalPosition = new Vector3(0, 1, 0); break;
            case "part resized on its body": s.Lid.Size = new Vector3(1, 1, 1); break;
            case "mass": s.Crate.Mass = 5f; break;
            case "kinematic": s.Crate.IsKinematic = true; break;
            case "gravity": s.Crate.UseGravity = true; break;
            case "drag": s.Crate.Drag = 1f; break;
            case "rotation frozen": s.Crate.FreezeRotation = true; break;
            case "continuous collision": s.Crate.ContinuousCollision = true; break;
            case "centre of mass": s.Crate.CenterOfMass = new Vector3(0, -0.5f, 0); break;
            case "body disabled": s.Crate.Enabled = false; break;
            // The new sphere lies inside the zone but clear of the wall and of the four rays, so
            // only the trigger list changes. Its name comes from the new object; the older Ball is
            // still outside.
            case "collider added":
                var stone = new SceneObject("Ball");
                stone.Transform.Position = new Vector3(5, 1, 1);
                stone.AddComponent(new SphereCollider { Radius = 0.3f });
                break;
            // A misspelt case name fails here with its own name, and not as a puzzling mismatch of
            // the observed text.
            default: throw new ArgumentException(change);
        }
        // Exactly one step, since the promise is that a change shows in the very next one; more
        // steps would hide a late update.
        s.World.Step(PhysicsKit.Step);
        Assert.Equal(expected, s.Observe());
    }

    [Fact]
    public void The_default_material_is_shared_by_every_world_and_cannot_be_changed()
    {
        // The value is read beforehand so the last check can show that the refused write left it
        // alone, without fixing what the default is.
        var before = PhysicsMaterial.Default.Friction;
        Assert.Throws<InvalidOperationException>(() => PhysicsMaterial.Default.Friction = 0f);
        Assert.Throws<InvalidOperationException>(() => PhysicsMaterial.Default.Bounciness = 1f);
        Assert.Equal(before, PhysicsMaterial.Default.Friction);
    }

    [Fact]
    public void A_destroyed_collider_leaves_the_worlds_side_table()
    {
        using var e = new TestEngine();
        var s = Scene.Build(e.Runtime);
        s.World.Steps(2);
        // Counting relative to this value keeps the test independent of how many colliders Build
        // creates; destroying the wall object must drop exactly one entry.
        var held = s.World.ColliderStateCount;
        s.Wall.Owner.Destroy();
        // No physics step is called explicitly; the entry has to be gone after one ordinary frame.
        // The lookup by the old collider then returns null, so the lower count is indeed the
        // wall's.
        e.Runtime.RunFrame();
        Assert.Equal(held - 1, s.World.ColliderStateCount);
        Assert.Null(s.World.FindState(s.Wall));
    }
}
