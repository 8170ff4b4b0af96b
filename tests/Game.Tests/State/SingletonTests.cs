/*
 * Checks the rules of Singleton<T> with two small components, Showroom and Counted. The first copy
 * wins, and a later one destroys its own object before it gets any enable, start or update call.
 * If there is no copy, reading Instance creates one. Across scene loads Instance follows the new
 * scene's copy, unless a copy is marked dontDestroy, in which case it moves to the root and lives
 * on.
 */
using Engine;
using Engine.Tests.Support;
using Game.State;

namespace Game.Tests.State;

public class SingletonTests
{
    private sealed class Showroom : Singleton<Showroom>
    {
        /// <summary>
        /// Tells copies apart, as they are otherwise the same.
        /// </summary>
        public int Tag;
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_Instance_returns_the_first()
    {
        using var e = new TestEngine();
        var first = new SceneObject("a").AddComponent(new Showroom { Tag = 1 });
        var secondObj = new SceneObject("b");
        secondObj.AddComponent(new Showroom { Tag = 2 });
        // A frame has to pass before the second object is checked.
        e.Frames(1);

        Assert.False(secondObj.IsAlive);
        Assert.Same(first, Showroom.Instance);
    }

    private sealed class Counted : Singleton<Counted>
    {
        public int Enables, Starts, Updates;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// False adds the components straight to the running engine, and true builds them during a
    /// scene load. The second copy must stay silent on both routes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_copy_gets_no_enable_start_or_frame_call_before_it_goes(bool builtWithTheScene)
    {
        using var e = new TestEngine();
        Counted? first = null, second = null;
        void Build()
        {
            first = new SceneObject("a").AddComponent(new Counted());
            second = new SceneObject("b").AddComponent(new Counted());
        }
        if (builtWithTheScene)
        {
            e.Scene(0, Build);
            e.Runtime.Scenes.LoadNow(0);
        }
        else Build();
        e.Frames(2);

        Assert.False(second!.IsAlive);
        Assert.Equal((0, 0, 0), (second.Enables, second.Starts, second.Updates));
        // Two frames give the first copy one enable, one start and two updates. This also proves
        // that the second copy's zeros don't come from an engine that makes no calls.
        Assert.Equal((1, 1, 2), (first!.Enables, first.Starts, first.Updates));
        Assert.Same(first, Counted.Instance);
    }

    [Fact]
    public void With_no_copy_Instance_creates_one_named_after_the_type()
    {
        using var e = new TestEngine();
        var made = Showroom.Instance;
        Assert.Equal("Showroom", made.Owner.Name);
        Assert.False(made.dontDestroy);
        Assert.Same(made, Showroom.Instance);
    }

    [Fact]
    public void After_a_scene_load_Instance_finds_the_new_scenes_copy()
    {
        using var e = new TestEngine();
        e.Scene(0, () => new SceneObject("s0").AddComponent(new Showroom { Tag = 10 }));
        e.Scene(1, () => new SceneObject("s1").AddComponent(new Showroom { Tag = 11 }));
        e.Runtime.Scenes.LoadNow(0);
        // Instance is read between the loads on purpose: a reference kept from scene 0 would then
        // show up as 10 after the second load.
        Assert.Equal(10, Showroom.Instance.Tag);
        e.Runtime.Scenes.LoadNow(1);
        Assert.Equal(11, Showroom.Instance.Tag);
    }

    [Fact]
    public void A_copy_marked_dont_destroy_becomes_a_root_that_survives_loads()
    {
        using var e = new TestEngine();
        e.Scene(0, () =>
        {
            var parent = new SceneObject("holder");
            var child = parent.CreateChild("hub");
            // The copy starts as a child, and its parent isn't marked to survive. It has to leave
            // "holder" to outlive the load, which the null Parent below confirms.
            child.AddComponent(new Showroom { dontDestroy = true, Tag = 5 });
        });
        e.Scene(1, () => { });
        e.Runtime.Scenes.LoadNow(0);
        e.Runtime.Scenes.LoadNow(1);
        var s = Showroom.Instance;
        Assert.Equal(5, s.Tag);
        Assert.Null(s.Transform.Parent);
        Assert.True(s.Owner.SurvivesSceneLoads);
    }
}
