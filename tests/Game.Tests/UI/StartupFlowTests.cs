/*
 * Follows the game's start through its real scenes: the splash that hands over to the menu, the
 * play button that loads the driving scene, the menu's music and its quit key. Each test owns a
 * GameEngine, loads a scene, advances it by frames and reads live objects or the log. A scene
 * loaded with g.Load can be inspected straight away, while a load the game itself asks for takes
 * frames, so those tests count frames or wait for a condition.
 */
using Engine;
using Game.Content;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class StartupFlowTests
{
    [Fact]
    public void The_splash_loads_the_menu_at_seven_tenths_of_a_second_with_the_logo_settled()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Splash);
        var splash = g.Runtime.FindFirst<SplashScreen>()!;
        float? alphaAtLoad = null;
        (System.Numerics.Vector3 Scale, float RollDegrees)? logoAtLoad = null;
        // Values as drawn in each frame; the menu replaces the splash at the end of the frame that asks for it.
        g.Runtime.FrameDrawn += _ =>
        {
            // Frames drawn after the menu has taken over are skipped, so both captured values stay
            // those of the splash's last drawn frame.
            if (!splash.IsAlive) return;
            alphaAtLoad = splash.group!.Alpha;
            logoAtLoad = (splash.logo!.Transform.LocalScale, splash.logo.Transform.LocalEulerAngles.Z);
        };
        var frames = g.FramesUntil(() => g.Runtime.Scenes.Active.BuildIndex == GameScenes.Menu);

        // 0.7 s at 60 frames a second, give or take the frame in which the load is applied.
        Assert.InRange(frames, 42, 43);
        Assert.InRange(alphaAtLoad!.Value, 0.68f, 0.72f);
        Assert.InRange(logoAtLoad!.Value.Scale.X, 1.09f, 1.11f);
        // DeltaAngle gives a signed difference, so a roll that reads back as 355 degrees compares
        // as -5.
        Assert.InRange(MathUtil.DeltaAngle(0, logoAtLoad.Value.RollDegrees), -5.01f, -4.99f);
    }

    // Work that must keep off the menu's frames (the first start's quality pick) holds the splash up; once the
    // last hold ends, the splash draws one more frame with what it changed, then the menu loads.
    [Fact]
    public void A_held_splash_waits_for_its_holds_and_draws_one_frame_more()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Splash);
        var splash = g.Runtime.FindFirst<SplashScreen>()!;
        object first = new(), second = new();
        splash.Hold(first);
        splash.Hold(second);
        // 120 frames are two seconds, far beyond the usual 0.7, so it is the holds that keep the
        // splash up. Holds are told apart by object: releasing the first leaves the second in
        // force.
        g.Frames(120);
        Assert.Equal(GameScenes.Splash, g.Runtime.Scenes.Active.BuildIndex);
        splash.Release(first);
        g.Frames(10);
        Assert.Equal(GameScenes.Splash, g.Runtime.Scenes.Active.BuildIndex);
        splash.Release(second);
        g.Frames(1);
        Assert.Equal(GameScenes.Splash, g.Runtime.Scenes.Active.BuildIndex);
        Assert.InRange(g.FramesUntil(() => g.Runtime.Scenes.Active.BuildIndex == GameScenes.Menu), 1, 2);
    }

    [Fact]
    public void Pressing_play_twice_starts_one_load_and_the_bar_follows_it()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Menu);
        var menu = g.Runtime.FindFirst<MenuManager>()!;
        var play = g.Runtime.FindObject("btn_Jogar")!.GetComponent<UiButton>()!;
        play.Click();
        var first = menu.CurrentLoad;
        play.Click();

        // The second click must leave the first load in place; the single log line at the end also
        // rules out another load that CurrentLoad did not show.
        Assert.Same(first, menu.CurrentLoad);
        Assert.True(menu.loadingPanel!.ActiveSelf);
        g.Frames(1);
        Assert.True(menu.loadingBar!.FillAmount > 0f);
        g.FramesUntil(() => first!.IsDone);
        Assert.Equal(GameScenes.Driving, g.Runtime.Scenes.Active.BuildIndex);
        Assert.Single(g.LogLines, l => l == "Scene loaded: 2 Cidade");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"title\":\"a\",\"path\":\"b\"}")]
    [InlineData("[{\"title\":")]
    public void Menu_music_stays_silent_on_a_missing_empty_or_broken_playlist(string? playlist)
    {
        using var g = new GameEngine();
        if (playlist != null) File.WriteAllText(g.DataDir + "/Playlist.json", playlist);
        g.Load(GameScenes.Menu);
        g.Frames(5);

        var menu = g.Runtime.FindFirst<MenuManager>()!;
        Assert.Null(menu.adsrc!.Clip);
        // An empty array is a valid playlist with nothing to play, so it logs nothing. No file, an
        // empty file, an object in place of an array and cut-off JSON log one line apiece.
        var expectedLines = playlist == "[]" ? 0 : 1;
        Assert.Equal(expectedLines, g.LogLines.Count(l => l.StartsWith("Sem música no menu", StringComparison.Ordinal)));
    }

    [Fact]
    public void Menu_music_plays_a_random_playlist_entry()
    {
        using var g = new GameEngine(seed: 3);
        var dir = Path.Combine(g.DataDir, "músicas");
        Directory.CreateDirectory(dir);
        // The folder's accent and the space and # in the names check that paths are taken
        // literally; read as a URL, a path would end at the #.
        var paths = Enumerable.Range(0, 3).Select(i => Path.Combine(dir, $"faixa #{i}.wav")).ToArray();
        foreach (var p in paths) WavFile.Write(p, seconds: 0.25f, frequency: 220);
        File.WriteAllText(g.DataDir + "/Playlist.json",
            "[" + string.Join(",", paths.Select(p => $"{{\"title\":\"t\",\"path\":\"{p}\"}}")) + "]");

        g.Load(GameScenes.Menu);
        var menu = g.Runtime.FindFirst<MenuManager>()!;
        // The clip arrives some frames after the scene has loaded, so the test waits for it. Any
        // of the three names is accepted, whichever one the seed picks.
        g.FramesUntil(() => menu.adsrc!.Clip != null);

        Assert.Contains(menu.adsrc!.Clip!.Name, paths.Select(Path.GetFileNameWithoutExtension));
        Assert.True(menu.adsrc.Clip.Length > 0.2f);
        Assert.True(menu.adsrc.IsPlaying);
    }

    [Fact]
    public void Escape_in_the_menu_quits_the_game()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Menu);
        g.Frames(1);
        // The tap is scripted here and takes effect in the next frame. Quitting shows as a request
        // on the platform, so the test process carries on.
        g.Runtime.Input.ScriptTap(Key.Escape);
        g.Frames(1);
        Assert.True(g.Runtime.Platform.QuitRequested);
        Assert.Contains("Quit app", g.LogLines);
    }
}
