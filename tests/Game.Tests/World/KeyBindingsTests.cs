/*
 * Checks the bindings at three levels: the shipped file as parsed, the labels that KeyLabels.Fill
 * prints from it, and a running scene with a player's file laid over it. The parsing tests read
 * the file from the content directory afresh. The last test writes a bindings file into a data
 * directory of its own, starts the engine on it and taps keys to see which ones work.
 */
using Engine;
using Game.Tests.Support;
using Game.World;

namespace Game.Tests.World;

/// <summary>The shipped bindings file and a player's own one over it, as the town's shortcuts read them.</summary>
public class KeyBindingsTests
{
    private static string Shipped => Path.Combine(GameSetup.ContentDirectory, "input", GameActions.BindingsFile);

    public static TheoryData<string> ActionNames()
    {
        // Gives one row per action, with the door actions appended from their own list, so a
        // missing binding fails under its own name.
        var rows = new TheoryData<string>();
        foreach (var name in new[]
                 {
                     GameActions.Enter, GameActions.Camera, GameActions.Paint, GameActions.Garage, GameActions.Reset,
                     GameActions.Music, GameActions.Help, GameActions.Handbrake, GameActions.Back, GameActions.Pause,
                     GameActions.Radial,
                 }.Concat(GameActions.Doors))
            rows.Add(name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ActionNames))]
    public void The_shipped_file_binds_every_action_the_game_reads(string action)
    {
        var bindings = InputBindingsFile.Parse(File.ReadAllText(Shipped));
        Assert.True(bindings.TryGetAction(action, out var b), action);
        // One input of any kind will do: keys, pad and mouse are counted together.
        Assert.True(b.Keys.Length + b.Pad.Length + b.Mouse.Length > 0, action + " has no input");
    }

    [Fact]
    public void The_shipped_file_keeps_the_engines_axes_as_they_were()
    {
        var shipped = InputBindingsFile.Parse(File.ReadAllText(Shipped));
        // Walks the engine's standard axes and looks them up in the file, so an axis found only in
        // the file would not fail here.
        foreach (var (name, axis) in InputBindings.Standard().Axes)
        {
            Assert.True(shipped.TryGetAxis(name, out var own), name);
            Assert.Equal(axis.Negative, own.Negative);
            Assert.Equal(axis.Positive, own.Positive);
            Assert.Equal(axis.Sticks, own.Sticks);
            Assert.Equal(axis.Drag, own.Drag);
        }
    }

    /// <summary>
    /// An action with several keys prints them joined by "ou". A name that is no action, as in
    /// "{Nenhuma}", loses its braces and prints as it is, and a brace left unclosed stays in the
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{Entrar}", "E")]
    [InlineData("{PortaMalas} / {PortaDireita} / {PortaEsquerda}", "1 / 2 / 3")]
    [InlineData("{FreioDeMao}", "Espaço")]
    [InlineData("{Ajuda}", "H ou F1")]
    [InlineData("{Voltar}", "Esc")]
    [InlineData("Abrir a garagem  [{Garagem}]", "Abrir a garagem  [G]")]
    [InlineData("arrastar o mouse", "arrastar o mouse")]
    [InlineData("{Nenhuma} e {", "Nenhuma e {")]
    public void Labels_print_the_shipped_keys_of_the_actions_they_name(string authored, string shown)
    {
        var shipped = InputBindingsFile.Parse(File.ReadAllText(Shipped));
        Assert.Equal(shown, KeyLabels.Fill(authored, shipped));
    }

    /// <summary>
    /// The first row is valid and moves the help to J. The second is cut off before its closing
    /// braces and the third names an unknown key: both log one "Controles:" line and leave H and F1
    /// working.
    /// </summary>
    [Theory]
    [InlineData("""{ "actions": { "Ajuda": { "keys": ["J"] } } }""", Key.J, Key.H, 0)]
    [InlineData("""{ "actions": { "Ajuda": { "keys": ["J"] } """, Key.H, Key.J, 1)]
    [InlineData("""{ "actions": { "Ajuda": { "keys": ["Jota"] } } }""", Key.H, Key.J, 1)]
    public void A_players_own_file_rebinds_the_help_or_if_broken_leaves_the_shipped_keys(string own, Key works, Key doesNot, int logLines)
    {
        // A fresh folder per run keeps the rows from reading one another's file. It has to be
        // written before the engine is created with that folder.
        var dir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameActions.BindingsFile), own);
        using var s = new DrivingSceneFixture(new GameEngine(dataDir: dir));
        Assert.Equal(logLines, s.Game.LogLines.Count(l => l.StartsWith("Controles:", StringComparison.Ordinal)));
        var help = s.Runtime.FindFirst<HelpOverlay>()!;
        // The help prints the keys in force.
        Assert.Equal((logLines == 0 ? "J" : "H ou F1") + " mostra esta lista de novo",
            help.panel!.FindDeep("Rodape")!.GetComponent<UiText>()!.Text);
        // After seven seconds at 60 frames a second the opening help has gone by itself, so a tap
        // that works will show it.
        s.Frames(60 * 7);
        Assert.False(help.IsShown);
        // The dead key is tapped first, while the help is hidden. Once the working key has shown
        // it, "still hidden" could no longer be checked.
        s.Runtime.Input.ScriptTap(doesNot);
        s.Frames(2);
        Assert.False(help.IsShown);
        s.Runtime.Input.ScriptTap(works);
        s.Frames(2);
        Assert.True(help.IsShown);
        // The player's action replaces the shipped one whole: F1 goes with it, and stays with a broken file.
        s.Runtime.Input.ScriptTap(Key.F1);
        s.Frames(2);
        // The help is showing here and its key toggles it. With only J bound F1 does nothing and
        // it stays; with the shipped keys F1 hides it.
        Assert.Equal(logLines == 0, help.IsShown);
    }
}
