/*
 * Checks how Input merges two sources: the queue of presses in PressedKeys and the up or down
 * state in Keys. Watch records one string per drawn frame, so a test compares a whole sequence of
 * down, held and up. Changes to Injected go between Frames calls and are seen by the next frame.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>Presses as the window system queues them: a tap between two frames still counts, once.</summary>
public class KeyPressTests
{
    /// <summary>
    /// Call it before running frames, since it hears only later ones. A first press reads "down
    /// held" because both queries are true, and an idle frame reads as an empty string.
    /// </summary>
    private static List<string> Watch(TestEngine e, Key k)
    {
        var seen = new List<string>();
        e.Runtime.FrameDrawn += rt =>
        {
            var i = rt.Input;
            seen.Add($"{(i.GetKeyDown(k) ? "down" : "")}{(i.GetKey(k) ? " held" : "")}{(i.GetKeyUp(k) ? "up" : "")}".Trim());
        };
        return seen;
    }

    [Fact]
    public void A_press_already_released_when_the_frame_is_read_counts_once()
    {
        using var e = new TestEngine();
        var seen = Watch(e, Key.H);
        e.Backend.Injected.PressedKeys.Add(Key.H); // the key state says up
        e.Frames(3);
        Assert.Equal(["down held", "up", ""], seen);
    }

    [Fact]
    public void Two_taps_of_a_key_within_one_frame_count_in_two_frames()
    {
        using var e = new TestEngine();
        var seen = Watch(e, Key.C);
        // One press is taken per frame and the second waits for the next, so no tap is lost.
        e.Backend.Injected.PressedKeys.AddRange([Key.C, Key.C]);
        e.Frames(3);
        Assert.Equal(["down held", "down held", "up"], seen);
    }

    [Fact]
    public void A_press_that_is_held_counts_once_and_a_release_and_press_within_a_frame_counts_again()
    {
        using var e = new TestEngine();
        var seen = Watch(e, Key.E);
        var pad = e.Backend.Injected;
        pad.Keys[(int)Key.E] = true;
        pad.PressedKeys.Add(Key.E);
        e.Frames(2);
        // The key state never shows up, so the queued press is the sole sign of a second press.
        pad.PressedKeys.Add(Key.E); // let go and pressed again between two frames
        e.Frames(1);
        pad.Keys[(int)Key.E] = false;
        e.Frames(1);
        Assert.Equal(["down held", "held", "down held", "up"], seen);
    }

    [Fact]
    public void A_scripted_type_presses_each_characters_key_as_a_keyboard_does()
    {
        using var e = new TestEngine();
        var downs = new List<Key>();
        e.Runtime.FrameDrawn += rt =>
        {
            foreach (var k in new[] { Key.G, Key.Digit2, Key.Space, Key.A })
                if (rt.Input.GetKeyDown(k)) downs.Add(k);
        };
        // All five characters arrive in one frame. The slash is checked through TypedCharacters
        // alone, since no watched key stands for it.
        e.Runtime.Input.ScriptType("g2 a/");
        e.Frames(1);
        Assert.Equal([Key.G, Key.Digit2, Key.Space, Key.A], downs);
        Assert.Equal("g2 a/", string.Concat(e.Runtime.Input.TypedCharacters.Select(c => (char)c)));
    }
}
