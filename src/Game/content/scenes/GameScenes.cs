using Engine;
using Game.State;

namespace Game.Content;

/// <summary>The scenes by build index: 0 splash, 1 menu, 2 the driving scene.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Driving = DrivingScene.BuildIndex;

    /// <summary>The authored content as shipped beside the game.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register(Runtime runtime, Func<SaveGame> save)
    {
        runtime.Scenes.Register(Splash, new SplashScene());
        runtime.Scenes.Register(Menu, new MenuScene(save));
        runtime.Scenes.Register(Driving, new DrivingScene(save));
    }
}
