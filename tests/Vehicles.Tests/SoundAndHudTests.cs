/*
 * Tests the engine hum, how its pitch and volume follow the car, and the HUD's speed and gear
 * texts. The clip and the two mapping functions are checked by direct calls, without an engine.
 * The playing sound and the HUD need a simulated car: a test changes ignition or throttle, runs
 * frames, then compares what is heard or shown with the car's own values.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Engine.Tests.UI;
using Vehicles.Tests.Support;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class SoundAndHudTests
{
    [Fact]
    public void The_engine_clip_is_a_second_of_hum_that_loops_without_a_click()
    {
        var clip = EngineSound.CreateClip();
        Assert.Equal(1, clip.Channels);
        Assert.Equal(EngineSound.SampleRate, clip.SampleRate);
        Assert.Equal(1f, clip.Length, 3);
        var s = clip.Samples;
        var peak = 0f;
        var steps = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) steps = MathF.Max(steps, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.Equal(0.8f, peak, 3);
        // The jump from the last sample back to the first is no bigger than any step inside the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps, $"loop seam {MathF.Abs(s[0] - s[^1])}, largest step {steps}");
        // Mostly the 60 Hz tone: correlate one channel with a 60 Hz sine and cosine.
        double re = 0, im = 0, energy = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var a = 2 * Math.PI * 60 * i / clip.SampleRate;
            re += s[i] * Math.Sin(a);
            im += s[i] * Math.Cos(a);
            energy += s[i] * s[i];
        }
        // Share of the clip's energy at 60 Hz. A pure sine of amplitude A over N samples gives re
        // = A·N/2, im near 0 and energy = A²·N/2, so the result would be 1; the 0.9 limit
        // therefore demands other content beside the tone.
        var fundamental = 2 * (re * re + im * im) / s.Length / energy;
        Assert.InRange(fundamental, 0.25, 0.9);
        Assert.Equal(clip.Samples.ToArray(), EngineSound.CreateClip().Samples.ToArray());
    }

    [Fact]
    public void The_engine_sound_plays_only_while_the_engine_runs_and_rises_with_the_revs()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // ReadyCar returns with the engine running, so it is stopped first to reach the silent
        // state.
        car.StopEngine();
        e.Frames(2);
        var audio = car.EngineAudio!;
        Assert.False(audio.IsPlaying);

        car.StartEngine();
        e.Frames(2);
        Assert.True(audio.IsPlaying);
        Assert.True(audio.Loop);
        var idlePitch = audio.Pitch;
        var idleVolume = audio.Volume;
        Assert.Equal(EngineSound.PitchFor(0f), idlePitch, 2);

        e.Axes(1f);
        var highest = 0f;
        // The peak over these 120 frames is kept because the last pitch may be lower, for instance
        // after an upshift.
        e.Seconds(2f, () => highest = MathF.Max(highest, audio.Pitch));
        Assert.True(highest > idlePitch + 1f, $"pitch {highest}");
        Assert.True(audio.Volume > idleVolume + 0.3f);
        Assert.Equal(EngineSound.PitchFor(car.RevShare), audio.Pitch, 3);

        car.StopEngine();
        e.Frames(1);
        Assert.False(audio.IsPlaying);
    }

    /// <summary>
    /// The rows fit pitch = 0.8 + 2.2 × revs and volume = 0.35 + 0.2 × revs + 0.45 × throttle, with
    /// both inputs held to 0..1: the last row counts 2 as 1 and -1 as 0, giving 0.35 + 0.2 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f, 0.35f)]
    [InlineData(1f, 1f, 3f, 1f)]
    [InlineData(0.5f, 0f, 1.9f, 0.45f)]
    [InlineData(2f, -1f, 3f, 0.55f)]
    public void Pitch_and_volume_follow_the_revs_and_throttle(float revs, float throttle, float pitch, float volume)
    {
        Assert.Equal(pitch, EngineSound.PitchFor(revs), 3);
        Assert.Equal(volume, EngineSound.VolumeFor(revs, throttle), 3);
    }

    [Fact]
    public void The_hud_shows_the_active_vehicles_speed_and_gear()
    {
        using var e = new UiEngine();
        e.Runtime.InstallPhysics();
        Ground();
        var car = Car(Vector3.Zero);
        var hud = VehicleHud.Build(UiBuild.Canvas().Owner);
        e.Frames(30);
        Assert.Equal("0 km/h", hud.SpeedText);
        Assert.Equal("N", hud.GearText);

        // Before this the HUD reads 0 km/h and N, although a car already stands in the scene.
        ActiveVehicleRegistry.ActivePlayerVehicle = car;
        car.StartEngine();
        car.CanControl = true;
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        e.Frames(240);
        var shown = int.Parse(hud.SpeedText.Split(' ')[0]);
        Assert.Equal((int)MathF.Round(car.SpeedKmh), shown);
        Assert.True(shown > 40);
        Assert.EndsWith(" km/h", hud.SpeedText);
        Assert.Equal(car.GearLabel, hud.GearText);
        Assert.NotEqual("1", hud.GearText);
    }
}
