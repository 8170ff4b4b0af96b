using System.Numerics;
using Engine;
using Game.World;
using Project.Player;

namespace Game.Content;

/// <summary>The walking character: the model on a capsule body, its animation (walk as root motion and a stride cycle) and its controls.</summary>
public static class DrivingCharacter
{
    public const string ModelFile = "models/character.json";
    public const string Tag = "PlayerChar";
    /// <summary>The minimap's viewpoint, high above the character.</summary>
    public const string MinimapView = "MinimapView";
    public const float MinimapHeight = 80f;

    public static PlayerControll Build(Runtime runtime, string contentDirectory, Vector3 position, Quaternion rotation)
    {
        var template = ModelLoader.Load(runtime, Path.Combine(contentDirectory, ModelFile));
        // Each limb draws as one mesh per material.
        PartJoiner.CombineParts(template.Root, new[] { "Hips", "LegL", "LegR", "ArmL", "ArmR", "Head" }
            .Select(n => Pivot(template.Root, n)).OfType<Transform>().ToList());
        var root = template.Instantiate();
        root.Name = "Personagem";
        root.Tag = Tag;
        root.Transform.SetPositionAndRotation(position, rotation);

        var body = root.AddComponent(new Rigidbody { Mass = 70f, FreezeRotation = true, Interpolate = true });
        // No friction: the walk sets the speed, and the capsule slides along walls and car sides.
        root.AddComponent(new CapsuleCollider
        {
            Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f), Material = new PhysicsMaterial(0f),
        });
        root.AddComponent(new BlobShadow { Size = new Vector2(0.8f, 0.8f), Opacity = 0.45f, FadeHeight = 2f });
        var anim = root.AddComponent<Animator>();
        root.AddComponent(new LocomotionTrack { body = body });
        root.AddComponent(new WalkCycleTrack
        {
            hips = Pivot(root, "Hips"), legL = Pivot(root, "LegL"), legR = Pivot(root, "LegR"),
            armL = Pivot(root, "ArmL"), armR = Pivot(root, "ArmR"), head = Pivot(root, "Head"),
        });
        var view = root.CreateChild(MinimapView);
        view.Transform.LocalPosition = new Vector3(0f, MinimapHeight, 0f);
        view.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        GameLayers.Set(root, GameLayers.Actors);
        return root.AddComponent(new PlayerControll { anim = anim });
    }

    private static Transform? Pivot(SceneObject root, string name) => root.FindDeep(name)?.Transform;
}
