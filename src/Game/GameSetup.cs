using Engine;

namespace Game;

/// <summary>How the game plugs into the engine: its scenes by build index and its services.</summary>
public static class GameSetup
{
    public const string Title = "Garagem Livre";
    public const string Id = "garagem-livre";

    public static readonly GameDefinition Definition = new()
    {
        Title = Title,
        Id = Id,
        Install = Install,
    };

    public static void Install(Runtime runtime, LaunchOptions options)
    {
        runtime.Scenes.Register(0, new EmptyScene("Splash"));
    }

    private sealed class EmptyScene(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build() => _ = new SceneObject("Placeholder");
    }
}
