/*
 * Checks that keeping an object across scene loads also covers descendants created under it
 * afterwards, while the old scene's other objects go.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class KeptObjectChildrenTests
{
    [Fact]
    public void Children_made_under_an_object_kept_across_scene_loads_survive_the_next_load()
    {
        using var e = new TestEngine();
        e.Scene(1, () => new SceneObject("InOne"));
        e.Scene(2, () => new SceneObject("InTwo"));
        e.Runtime.Scenes.LoadNow(1);
        var kept = new SceneObject("Kept");
        kept.KeepAcrossSceneLoads();
        var child = kept.CreateChild("Child");
        var grandchild = child.CreateChild("Grandchild");
        // A child wrongly listed among the scene's roots would be destroyed when that scene
        // unloads.
        Assert.DoesNotContain(child, e.Runtime.Scenes.Active.Roots);
        e.Runtime.Scenes.LoadNow(2);
        Assert.True(child.IsAlive);
        Assert.True(grandchild.IsAlive);
        Assert.Same(child, e.Runtime.FindObject("Child"));
        Assert.Null(e.Runtime.FindObject("InOne"));
    }
}
