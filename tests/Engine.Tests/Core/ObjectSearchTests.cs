using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class ObjectSearchTests
{
    // root > [A > [Seat, Wheel], Seat (inactive) > [Deep]], built fresh for each row.
    [Theory]
    [InlineData("Seat", "root/Seat")] // the nearer one first, breadth first, inactive or not
    [InlineData("Wheel", "root/A/Wheel")]
    [InlineData("Deep", "root/Seat/Deep")]
    [InlineData("root", null)] // the root itself is not searched
    [InlineData("seat", null)] // names compare exactly
    public void The_first_object_of_a_name_below_the_root_breadth_first(string name, string? expected)
    {
        using var e = new TestEngine();
        var root = new SceneObject("root");
        var a = root.CreateChild("A");
        a.CreateChild("Seat");
        a.CreateChild("Wheel");
        var seat = root.CreateChild("Seat");
        seat.CreateChild("Deep");
        seat.SetActive(false);
        var found = root.FindDeep(name);
        Assert.Equal(expected, found == null ? null : PathOf(found));
    }

    private static string PathOf(SceneObject o) =>
        o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.Owner) + "/" + o.Name;
}
