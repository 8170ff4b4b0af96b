/*
 * Checks that a wait line delays the rest of a script and that its text is parsed like an expect
 * line. Recorder notes on each update whether W is down, so the tests can compare the frames on
 * which the key was held with the frames written in the script.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

/// <summary>A "wait" line holds the script's frames back until its check holds (a reply coming in real time).</summary>
public class ScriptWaitTests
{
    private sealed class Recorder : Component
    {
        public readonly List<(long Frame, bool W)> Seen = new();
        protected internal override void OnUpdate() => Seen.Add((Runtime.FrameIndex, Runtime.Input.GetKey(Key.W)));
    }

    [Fact]
    public void Later_lines_run_as_many_frames_later_as_the_wait_took()
    {
        using var e = new TestEngine();
        var flag = new SceneObject("Sinal");
        flag.SetActive(false);
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var player = new ScriptPlayer(InputScript.Parse("""
            2 wait active Sinal
            2 press W
            4 release W
            """));
        player.Attach(e.Runtime);
        e.Frames(10);
        Assert.DoesNotContain(rec.Seen, s => s.W);
        flag.SetActive(true); // at frame 10: the wait held frames 2..9
        e.Frames(6);

        var pressed = rec.Seen.Where(s => s.W).Select(s => s.Frame).ToArray();
        // The first 10 frames were 0 to 9, so the wait begun at 2 is met at 10, a delay of 8. The
        // press written for 2 runs at 10 and the release written for 4 at 12, leaving W down on 10
        // and 11.
        Assert.Equal([10L, 11L], pressed);
        // The checks that did not hold while waiting are not counted as failures.
        Assert.Equal(0, player.FailedExpectations);
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_wait_whose_check_already_holds_does_not_hold_anything()
    {
        using var e = new TestEngine();
        new SceneObject("Sinal");
        var rec = new SceneObject("r").AddComponent<Recorder>();
        new ScriptPlayer(InputScript.Parse("1 wait active Sinal\n1 press W\n2 release W")).Attach(e.Runtime);
        e.Frames(4);
        Assert.Equal([1L], rec.Seen.Where(s => s.W).Select(s => s.Frame).ToArray());
    }

    [Theory]
    [InlineData("3 wait text Dialog_Text Dois novos carros # e mais")]
    [InlineData("3 WAIT text \"Um nome\" sim")]
    public void Wait_takes_every_check_of_expect_with_its_text_whole(string line)
    {
        var cmd = Assert.Single(InputScript.Parse(line).Commands);
        Assert.True(cmd.Waits);
        Assert.Equal(InputScript.Verb.ExpectText, cmd.Verb);
        // The "#" stays in the text instead of starting a comment, the verb is read in either
        // case, and a quoted name is kept apart from the text after it.
        Assert.Contains(cmd.Text, new[] { "Dois novos carros # e mais", "sim" });
    }
}
