/*
 * Checks how scatter records turn into placed props, first as plain data and then in the running
 * scene. The data tests call ScatteredObject.Draw on a small fixed set of records and compare the
 * results by seed and by index. The scene test builds the driving scene, reads the town file again
 * for the expected placements, and matches them one by one with the children of the scatter root.
 */
using System.Numerics;
using Engine;
using Game.Tests.World;
using Game.UI;
using Game.World;

namespace Game.Tests.Content;

/// <summary>The scattered props: drawn from their records with a seed, placed in the town, the records emptied.</summary>
public class ScatterRootTests
{
    private static ScatteredObject Record(string model, float x, Vector2 yaw, Vector2 scale) =>
        new(model, new Vector3(x, 0f, 0f), yaw, scale, MapCollision.None);

    /// <summary>
    /// The tests rely on these positions: record 0 has both ranges open, record 1 has both fixed,
    /// and record 2 has an open yaw with a fixed scale.
    /// </summary>
    private static readonly ScatteredObject[] Mixed =
    [
        Record("world/bush", 1f, new Vector2(0f, 360f), new Vector2(0.7f, 1.3f)),
        Record("world/tree_ipe", 2f, new Vector2(45f, 45f), Vector2.One),
        Record("world/bush", 3f, new Vector2(-30f, 30f), new Vector2(1.1f, 1.1f)),
    ];

    [Fact]
    public void Exact_ranges_give_exactly_their_value_and_ranged_ones_stay_inside()
    {
        foreach (var seed in new[] { 0, 1, 2018, int.MaxValue })
        {
            var placed = ScatteredObject.Draw(Mixed, seed);
            Assert.Equal(Mixed.Select(r => r.offset), placed.Select(p => p.Position));
            Assert.InRange(placed[0].Rotation.Y, 0f, 360f);
            Assert.InRange(placed[0].Scale.X, 0.7f, 1.3f);
            Assert.Equal(new Vector3(0f, 45f, 0f), placed[1].Rotation);
            Assert.Equal(Vector3.One, placed[1].Scale);
            Assert.InRange(placed[2].Rotation.Y, -30f, 30f);
            Assert.Equal(new Vector3(1.1f), placed[2].Scale);
            Assert.All(placed, p => Assert.True(p.Scale.X == p.Scale.Y && p.Scale.Y == p.Scale.Z, "uniform scale"));
        }
    }

    [Fact]
    public void The_same_seed_places_the_same_and_another_seed_moves_only_the_ranged_props()
    {
        Assert.Equal(ScatteredObject.Draw(Mixed, 2018), ScatteredObject.Draw(Mixed, 2018));
        var other = ScatteredObject.Draw(Mixed, 2019);
        // Record 0 is drawn from open ranges and so must differ between the seeds, while record 1
        // has ranges of no width and comes out equal under either.
        Assert.NotEqual(ScatteredObject.Draw(Mixed, 2018)[0], other[0]);
        Assert.Equal(ScatteredObject.Draw(Mixed, 2018)[1], other[1]);
    }

    [Fact]
    public void Narrowing_one_records_range_leaves_the_others_where_they_were()
    {
        var narrowed = Mixed.ToArray();
        narrowed[0] = narrowed[0] with { rotationRange = new Vector2(10f, 10f) };
        var before = ScatteredObject.Draw(Mixed, 5);
        // What a record draws must not depend on how wide the ranges before it are. If a fixed
        // range skipped its random number, the records after it would all shift.
        var after = ScatteredObject.Draw(narrowed, 5);
        Assert.Equal(10f, after[0].Rotation.Y);
        Assert.Equal(before.Skip(1), after.Skip(1));
    }

    [Fact]
    public void The_town_places_every_record_under_its_scatter_root_and_empties_the_records()
    {
        using var s = new DrivingSceneFixture();
        // The scene's own records are already emptied, so the expected placements have to come
        // from a fresh read of the file.
        var map = MapLayout.Load(Path.Combine(GameSetup.ContentDirectory, MapLayout.TownFile));
        Assert.NotEmpty(map.Scatter);
        var root = Assert.Single(s.Runtime.FindAll<ScatterRoot>(includeInactive: true));
        Assert.Equal(ScatterRoot.ObjectName, root.Owner.Name);
        Assert.Empty(root.scatteredObjects);

        var props = Enumerable.Range(0, root.Transform.ChildCount).Select(root.Transform.GetChild).ToArray();
        var expected = map.ScatteredPlacements();
        // The root must hold one direct child per record, in record order, because the loop pairs
        // them by index.
        Assert.Equal(expected.Count, props.Length);
        for (var i = 0; i < props.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i].Position, props[i].Position) < 1e-4f, $"prop {i} at {props[i].Position}");
            // Yaw is compared as the shortest turn, since the same direction can be written two
            // ways: -30 and 330 differ by 0, not 360.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected[i].Rotation.Y, props[i].EulerAngles.Y)) < 0.01f, $"prop {i} turned {props[i].EulerAngles.Y}");
            // Trees stand in the way; bushes do not; both are detail the minimap leaves out.
            var colliders = props[i].Owner.GetComponentsInChildren<Collider>(includeInactive: true);
            Assert.Equal(expected[i].Collide != MapCollision.None, colliders.Count > 0);
            Assert.All(props[i].Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(GameLayers.Detail, r.Owner.Layer));
        }
    }
}
