using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A running input script, a click in it or not, costs the later frames nothing (headless).</summary>
public class ScriptClickAllocationTests
{
    [Theory]
    [InlineData("1 click btn_Garagem")]  // a button that acts
    [InlineData("1 click Logo")]         // a picture that takes no click
    [InlineData("1 tap Space")]          // no pointer at all
    public void Steady_frames_after_a_scripted_click_allocate_nothing(string script)
    {
        using var e = new UiEngine();
        var hud = UiBuild.Canvas("Hud");
        var button = UiBuild.Button(hud.Owner, "btn_Garagem", "Garagem");
        button.Rect.Place(Vector2.Zero, new Vector2(500f, 300f), new Vector2(200f, 60f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var logo = UiBuild.Image(hud.Owner, "Logo", new Color4(0.9f, 0.6f, 0.1f));
        logo.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(120f, 60f));
        new ScriptPlayer(InputScript.Parse(script)).Attach(e.Runtime);
        e.Frames(300);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows[1] + windows[2] == 0, $"{script}: {string.Join(", ", windows)} bytes in three windows");
        Assert.Equal(script.Contains("btn_Garagem") ? 1 : 0, clicks);
    }
}
