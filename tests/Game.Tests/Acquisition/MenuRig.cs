using AdNetwork;
using Engine;
using Game.Acquisition;
using Game.Ads;
using Game.Content;
using Game.State;
using Game.Tests.Support;
using Project.Dialog;

namespace Game.Tests.Acquisition;

/// <summary>
/// The menu scene as the game builds it, with the real catalogue, and the ad network on the frame clock:
/// a save file and stored counters to start from, buttons pressed by name, rewarded videos played out.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(string? saveFile = null, (int Car, int Ads)[]? storedCounters = null, string fill = "1", string[]? args = null)
    {
        var dir = Support.GameProcess.TempDir("menu-rig");
        if (saveFile != null)
        {
            Directory.CreateDirectory(dir + SaveGame.SaveFolder);
            File.WriteAllText(dir + SaveGame.SaveFolder + SaveGame.SaveFileName, saveFile);
        }
        Game = new GameEngine(deviceId: "test-device", dataDir: dir,
            args: ["--ads.fillRate=" + fill, "--ads.videoSeconds=1", "--ads.latencyMs=100", .. args ?? []]);
        foreach (var (car, ads) in storedCounters ?? []) Runtime.Prefs.SetInt(SaveGame.CounterKey(car), ads);
        Game.Load(GameScenes.Menu);
        Game.Frames(2);
        if (fill != "0") Game.FramesUntil(() => Monetise.Ready);
    }

    public GameEngine Game { get; }
    public Runtime Runtime => Game.Runtime;
    public SaveGame Save => SaveGame.instance!;
    public Showcase Showcase => Showcase.Instance;
    public DialogUI Dialog => DialogUI.instance!;
    public LojaCarros Shop => Runtime.FindAll<LojaCarros>(includeInactive: true).Single();

    /// <summary>The children of a transform, in order.</summary>
    public static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    public SceneObject Object(string name) => Runtime.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public bool Active(string name) => Runtime.FindObject(name) is { ActiveInHierarchy: true };

    public string Text(string name) => Object(name).GetComponent<UiText>()!.PlainText;

    /// <summary>Presses a button by its object name and lets a frame run.</summary>
    public void Press(string name)
    {
        var button = Object(name).GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"{name} is no button");
        Assert.True(button.IsInteractable, $"{name} cannot be pressed");
        button.Click();
        Game.Frames(1);
    }

    /// <summary>A panel switch of the menu: the press, and the fades out and in.</summary>
    public void Go(string button)
    {
        Press(button);
        Game.Frames(30);
    }

    /// <summary>The shop, then car <paramref name="car"/>'s row: the showroom opens on it.</summary>
    public void ShowCar(int car)
    {
        Go("btn_Loja");
        Press(CarRowNames.Of(car));
    }

    public int? Stored(int car) => Runtime.Prefs.HasKey(SaveGame.CounterKey(car)) ? Runtime.Prefs.GetInt(SaveGame.CounterKey(car)) : null;

    /// <summary>Waits for the video asked for to be on screen.</summary>
    public Presentation VideoOnScreen()
    {
        Game.FramesUntil(() => AdKit.Screen.Current != null);
        return AdKit.Screen.Current!;
    }

    /// <summary>The video on screen played to its end and closed; the frames deliver what follows.</summary>
    public void WatchToTheEnd()
    {
        var video = VideoOnScreen();
        Game.FramesUntil(() => video.Close());
        Game.FramesUntil(() => !Showcase.WaitingForVideo);
        Game.Frames(2);
    }

    /// <summary>Presses watch and sees the video through; the next one is asked for after the reward and loads first.</summary>
    public void WatchVideo()
    {
        Game.FramesUntil(() => Monetise.rewardedVideo!.ad is { CanShow: true } || !Monetise.rewardedVideo.Requested);
        Press("watch");
        WatchToTheEnd();
    }

    public void Dispose() => Game.Dispose();
}
