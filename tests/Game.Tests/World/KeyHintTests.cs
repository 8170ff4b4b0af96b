/*
 * Covers the toast from three sides: which key gives which hint on foot, that the same keys stay
 * silent while driving, and that repeating a hint renews it without allocating. Tap and Toast
 * serve all three tests, and time passes only through the fixture's Frames calls. The texts are
 * compared exactly.
 */
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>A key whose HUD button cannot act now says why in the toast at the bottom, instead of doing nothing in silence.</summary>
public class KeyHintTests
{
    private static void Tap(DrivingSceneFixture s, Key key)
    {
        s.Runtime.Input.ScriptTap(key);
        s.Frames(2);
    }

    private static HudToast Toast(DrivingSceneFixture s) => s.Runtime.FindFirst<HudToast>()!;

    [Theory]
    [InlineData(Key.P, "Entre num carro para pintar")]
    [InlineData(Key.C, "Entre num carro para trocar a câmera")]
    [InlineData(Key.Digit1, "Entre num carro para abrir o porta-malas")]
    [InlineData(Key.Digit2, "Entre num carro para abrir as portas")]
    [InlineData(Key.Digit3, "Entre num carro para abrir as portas")]
    [InlineData(Key.R, "Entre num carro para reposicioná-lo")]
    [InlineData(Key.E, "Chegue perto de um carro para entrar")]
    [InlineData(Key.G, null)] // opens the garage list
    [InlineData(Key.H, null)] // hides the help card
    public void On_foot_a_key_that_cannot_act_says_why_for_a_moment(Key key, string? hint)
    {
        using var s = new DrivingSceneFixture();
        var toast = Toast(s);
        Tap(s, key);
        // A null hint means the key does act on foot, so the row only proves that no toast came
        // up.
        Assert.Equal(hint != null, toast.IsShown);
        if (hint == null) return;
        Assert.Equal(hint, toast.Message);
        Assert.True(s.Runtime.RequireService<UiSystem>().TryGetDrawnCentre(toast.panel!, out var at), "the hint is not on screen");
        Assert.True(at.Y > 600f, $"the hint at {at}, not near the bottom");
        // News has the alert card, with its OK; a hint goes by itself.
        Assert.False(s.Hud.alertPainel!.ActiveSelf);
        // Together with the repeat test this brackets the toast's life: still up about 60 frames
        // after a tap, gone after about 180.
        s.Frames(60 * 3);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void Driving_the_same_keys_act_and_say_nothing()
    {
        var (s, car) = DrivingSceneFixture.Driving();
        using var _ = s;
        foreach (var key in new[] { Key.P, Key.C, Key.Digit1, Key.Digit2, Key.Digit3, Key.R })
        {
            Tap(s, key);
            Assert.False(Toast(s).IsShown, $"{key} while driving: \"{Toast(s).Message}\"");
        }
        // Only the boot and door keys are checked for their effect; P, C and R are checked for
        // silence alone.
        Assert.True(car.door.openBoot && car.door.openDdoor && car.door.openEdoor);
    }

    [Fact]
    public void A_key_pressed_again_keeps_the_hint_up_and_frames_with_it_allocate_nothing()
    {
        using var s = new DrivingSceneFixture();
        var toast = Toast(s);
        // Warm: the first showing lays the line out.
        Tap(s, Key.P);
        // The second hint's text is shown once too, so neither message's first layout falls inside
        // the measured stretch.
        Tap(s, Key.Digit1);
        s.Frames(60 * 3);
        // The counter covers this thread only, and everything up to the final comparison counts.
        // The assertion message in the loop is therefore a constant; an interpolated one would
        // allocate and break the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 8; i++)
        {
            // Eight rounds of 62 frames make 496, far beyond one showing, so the toast stays up
            // only if each tap renews it.
            Tap(s, i % 2 == 0 ? Key.P : Key.Digit1);
            s.Frames(60);
            Assert.True(toast.IsShown, "a hint said again a second later went away");
        }
        s.Frames(60 * 3);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(toast.IsShown);
    }
}
