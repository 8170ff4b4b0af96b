using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class CloseUpFadeTests
{
    [Theory]
    [InlineData(3f, 1f, 1f, true)]         // an ordinary distance: the whole body
    [InlineData(0.75f, 0.3f, 0.7f, true)]  // pulled in by a wall behind: see-through
    [InlineData(0.3f, 0f, 0f, false)]      // within the body's own width: not drawn
    public void The_body_fades_as_the_camera_closes_in_and_is_whole_again_once_it_is_back(float distance, float least, float most, bool drawn)
    {
        using var e = new WorldEngine();
        var body = new SceneObject("Personagem");
        var torso = body.CreateChild("Tronco");
        torso.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var shirt = torso.AddComponent(new MeshRenderer(Mesh.Box(0.4f, 0.5f, 0.22f), Material.Lit(Color4.White)));
        var eye = new SceneObject("Olho");
        var fade = body.AddComponent(new CloseUpFade { eye = eye.Transform });
        eye.Transform.Position = new Vector3(0f, 1.5f, distance);
        e.Frames(2);
        Assert.InRange(fade.Opacity, least, most);
        Assert.InRange(shirt.Opacity, least, most);
        Assert.Equal(drawn, shirt.Visible);

        eye.Transform.Position = new Vector3(0f, 1.5f, 4.4f);
        e.Frames(1);
        Assert.Equal(1f, shirt.Opacity);
        Assert.True(shirt.Visible);
        // Above the head counts from the top of the body.
        eye.Transform.Position = new Vector3(0f, 1.8f + distance, 0f);
        e.Frames(1);
        Assert.InRange(shirt.Opacity, least, most);
    }
}
