/*
 * Runs the engine host on the game's definition; its result becomes the exit code.
 */
using Engine;

namespace Game;

public static class Program
{
    public static int Main(string[] args) => EngineHost.Run(args, GameSetup.Definition);
}
