namespace Game;

/// <summary>
/// The named actions of the bindings file ("content/input/bindings.json", a player's own "bindings.json" in the
/// data directory over it): what the game's keys and gamepad buttons do, whichever inputs a player gives them.
/// </summary>
public static class GameActions
{
    public const string BindingsFile = "bindings.json";

    public const string Enter = "Entrar";
    public const string Camera = "Camera";
    /// <summary>The door buttons' actions in door-selector order: 0 boot, 1 the D door, 2 the E door.</summary>
    public static readonly string[] Doors = ["PortaMalas", "PortaDireita", "PortaEsquerda"];
    public const string Paint = "Pintura";
    public const string Garage = "Garagem";
    public const string Reset = "Reposicionar";
    public const string Music = "Musica";
    public const string Help = "Ajuda";
    public const string Handbrake = "FreioDeMao";
    /// <summary>Back: from the menu out of the game (in the town the same key pauses; Menu on the pause panel goes back).</summary>
    public const string Back = "Voltar";
    public const string Pause = "Pausa";
    public const string Radial = "Radial";
}
