/*
 * Tests the Halloween pieces that grow from nothing to full size, the setting that switches them
 * on, and their placing in the menu and the town. The first tests run one piece in a bare
 * TestEngine and count frames, 60 to a second, to work out the expected scale. That scale follows
 * the game's running time at a tenth per second, so it reaches 1 at ten seconds, whenever the
 * piece was made. The later ones check the season rule on its own and then load whole scenes with
 * the setting given as a start argument.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Game.Acquisition;
using Game.Content;
using Game.Tests.Support;
using Game.World;

namespace Game.Tests.Acquisition;

public class EventoHalloweenTests
{
    /// <summary>
    /// Both fields are set in the initializer, before AddComponent, so the component already has
    /// them when it is attached. Setting Ativar afterwards would be too late for a piece that must
    /// be inactive from its creation.
    /// </summary>
    private static Evento_Halloween Piece(float timeToActivate, bool ativar = true) =>
        new SceneObject("Abobora").AddComponent(new Evento_Halloween { timeToActivate = timeToActivate, Ativar = ativar });

    [Fact]
    public void Switched_off_the_piece_is_inactive_from_its_creation_and_never_grows()
    {
        using var e = new TestEngine();
        var p = Piece(0f, ativar: false);
        Assert.False(p.Owner.ActiveSelf);
        // 700 frames are about 11.7 s, past the ten seconds at which an active piece would have
        // its full size.
        e.Frames(700);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
    }

    [Fact]
    public void Made_three_seconds_in_with_no_delay_it_moves_30_percent_of_the_way_in_its_first_frame()
    {
        using var e = new TestEngine();
        e.Frames(180); // 3 s at 60 frames a second
        var p = Piece(0f);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        e.Frames(1);
        // The frame's own time counts: 181 frames = 3.0167 s.
        var f = 181 / 60f * 0.1f;
        Assert.Equal(f, p.Transform.LocalScale.X, 3);
        Assert.Equal(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
        Assert.Equal(p.Transform.LocalScale.X, p.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_delay_of_two_seconds_keeps_it_hidden_then_it_reaches_full_size_by_ten_seconds()
    {
        using var e = new TestEngine();
        var p = Piece(2f);
        var frame = 0;
        // The limit of 200 frames ends the loop if the piece never grows; the range check below
        // then fails.
        while (p.Transform.LocalScale == Vector3.Zero && frame < 200)
        {
            e.Frames(1);
            frame++;
        }
        // Hidden for the two seconds, then at the factor of the game's time at that frame.
        Assert.InRange(frame, 120, 122);
        // Growth does not start from zero when the delay ends: at frame 121 the scale is already
        // 121 / 60 * 0.1 = 0.202, so the piece appears at a fifth of its size.
        Assert.Equal(frame / 60f * 0.1f, p.Transform.LocalScale.X, 3);
        // Brings the total to 600 frames, or 10 s, where the factor is 1. The ten frames after
        // that would give 1.017 without a limit, so the exact comparison with One shows that
        // growth stops.
        e.Frames(600 - frame);
        Assert.Equal(1f, p.Transform.LocalScale.X, 3);
        e.Frames(10);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
    }

    /// <summary>
    /// Null and an empty setting act like "auto" in October, and case does not matter. "on" and
    /// "off" win over the month.
    /// </summary>
    [Theory]
    [InlineData("on", 3, true)]
    [InlineData("off", 10, false)]
    [InlineData("auto", 10, true)]
    [InlineData("auto", 9, false)]
    [InlineData("auto", 11, false)]
    [InlineData("AUTO", 10, true)]
    [InlineData("", 10, true)]
    [InlineData("talvez", 1, false)]
    [InlineData(null, 10, true)]
    public void The_season_setting_decides_with_auto_meaning_october(string? setting, int month, bool on)
    {
        Assert.Equal(on, HalloweenSeason.IsOn(setting, new DateTime(2026, month, 15)));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_menu_places_its_pumpkins_and_lanterns_round_the_stage_as_the_setting_says(string setting, bool active)
    {
        using var g = new GameEngine(args: [$"--season.halloween={setting}"]);
        g.Load(GameScenes.Menu);
        g.Frames(1);
        // Switched-off pieces are inactive objects, so the search has to include them or the "off"
        // case would find none.
        var pieces = g.Runtime.FindAll<Evento_Halloween>(includeInactive: true);
        Assert.True(pieces.Count >= 6);
        Assert.All(pieces, p => Assert.Equal(active, p.Owner.ActiveSelf));
        // The distance is measured on the ground plane, without height, from the world's origin.
        Assert.All(pieces, p => Assert.InRange(new Vector2(p.Transform.Position.X, p.Transform.Position.Z).Length(), 3.3f, 6f));
        Assert.All(pieces, p => Assert.True(p.timeToActivate > 0f || !active));
        Assert.Contains(pieces, p => p.Owner.FindDeep("Corpo") != null);
        Assert.Contains(pieces, p => p.Owner.FindDeep("Luz") != null);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_town_places_the_maps_seasonal_pieces_as_the_setting_says(string setting, bool active)
    {
        using var g = new GameEngine(args: [$"--season.halloween={setting}"]);
        g.Load(GameScenes.Driving);
        g.Frames(1);
        var map = Game.World.MapLayout.Load(Path.Combine(GameSetup.ContentDirectory, Game.World.MapLayout.TownFile));
        Assert.NotEmpty(map.Halloween);
        var pieces = g.Runtime.FindAll<Evento_Halloween>(includeInactive: true);
        Assert.Equal(map.Halloween.Count, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(active, p.Owner.ActiveSelf));
        // Pieces are matched by position and delay together, within small tolerances, because
        // their order in the scene need not be that of the map file. The equal counts checked
        // above rule out extra pieces.
        foreach (var authored in map.Halloween)
            Assert.Contains(pieces, p => Vector3.Distance(p.Transform.Position, authored.Position) < 0.01f &&
                                         Math.Abs(p.timeToActivate - authored.TimeToActivate) < 0.05f);
    }
}
