using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// Getting into the first car, as a new player does it: a car called onto the turning platform is there to be
/// walked up to from either side, whenever in the platform's turn the player comes.
/// </summary>
public class FirstCarTests
{
    private static Vector3 Centre(DrivingSceneFixture s) => s.Spawner.Transform.Position;

    /// <summary>A point over the ground round the platform: <paramref name="bearing"/> degrees clockwise from -Z, at a distance.</summary>
    private static Vector3 RoundThePlatform(DrivingSceneFixture s, float bearing, float distance)
    {
        var r = bearing * MathUtil.Deg2Rad;
        return Centre(s) + new Vector3(MathF.Sin(r) * distance, 0.06f, -MathF.Cos(r) * distance);
    }

    /// <summary>Where a person stands beside the middle of the car's left (-1) or right (+1) side, half a metre off it.</summary>
    private static Vector3 BesideTheCar(CarCustom car, int side)
    {
        Assert.True(CarPlacement.BodyBox(car.Owner, out var centre, out var half));
        var p = car.Transform.TransformPoint(centre + new Vector3(side * (half.X + 0.5f), 0f, 0f));
        return p with { Y = car.Transform.Position.Y + 0.05f };
    }

    private static bool Seated(DrivingSceneFixture s, CarCustom car) =>
        !s.Character.ActiveSelf && DrivingSceneFixture.SeatOf(car).HoldsPlayer;

    /// <summary>Stands still beside the car, presses E after a pause, and counts the frames from the press until the player sits in it.</summary>
    private static int FramesFromPressToSeated(DrivingSceneFixture s, CarCustom car, int side, Random random)
    {
        s.PlaceCharacter(BesideTheCar(car, side));
        s.Frames(random.Next(5, 120));
        s.Runtime.Input.ScriptTap(Key.E);
        for (var frames = 1; frames <= 60; frames++)
        {
            s.Frames(1);
            if (Seated(s, car)) return frames;
        }
        return int.MaxValue;
    }

    private static float DeckHeading(DrivingSceneFixture s) => Heading.Of(s.Spawner.Transform);

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(3, 1)]
    [InlineData(4, -1)]
    [InlineData(5, 1)]
    [InlineData(6, -1)]
    [InlineData(7, 1)]
    [InlineData(0, 1)]
    [InlineData(3, -1)]
    [InlineData(5, -1)]
    [InlineData(6, 1)]
    public void Standing_beside_the_called_car_anywhere_round_the_platform_E_gets_the_player_in_within_a_second(int point, int side)
    {
        var random = new Random(1000 + point * 10 + side);
        using var s = new DrivingSceneFixture();
        // The platform turns on its own until the player comes up to it, at a moment of its turn of chance's choosing;
        // the car called from there stands wherever the turn has put its pad.
        s.Frames(random.Next(0, 620));
        s.PlaceCharacter(RoundThePlatform(s, point * 45f + random.Next(-20, 20), 7f));
        s.Frames(random.Next(30, 120));
        var car = s.Spawn(random.Next(0, 3));
        s.Frames(random.Next(10, 300));

        var frames = FramesFromPressToSeated(s, car, side, random);
        Assert.True(frames <= 60, $"not in the car a second after pressing E (point {point}, side {side})");
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(45, 1)]
    [InlineData(130, -1)]
    [InlineData(260, 1)]
    [InlineData(400, -1)]
    public void A_car_called_from_afar_is_brought_round_to_the_gate_and_can_be_walked_up_to_at_any_moment(int framesAfterCalling, int side)
    {
        var random = new Random(framesAfterCalling + side);
        using var s = new DrivingSceneFixture();
        s.Frames(random.Next(0, 620));
        var car = s.Spawn(0);
        s.Frames(framesAfterCalling);
        var frames = FramesFromPressToSeated(s, car, side, random);
        Assert.True(frames <= 60, $"not in the car a second after pressing E, {framesAfterCalling} frames after calling it");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(97)]
    [InlineData(233)]
    [InlineData(400)]
    [InlineData(555)]
    public void A_car_called_from_afar_comes_round_to_face_the_gate_whenever_it_was_called_and_waits_there(int framesBefore)
    {
        using var s = new DrivingSceneFixture();
        s.Frames(framesBefore);
        var car = s.Spawn(0);
        s.Frames(60 * 7);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(Heading.Of(car.Transform), DrivingScene.PresentHeading)), 0f, 2f);
        var at = car.Transform.Position;
        var deck = DeckHeading(s);
        s.Frames(60 * 20);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.05f, "the waiting car moved");
        Assert.Equal(deck, DeckHeading(s), 1);
    }

    [Theory]
    [InlineData(4f, false)]   // on the deck
    [InlineData(8.5f, false)] // beside it
    [InlineData(16f, true)]   // across the yard
    public void With_no_car_waiting_the_platform_turns_only_while_nobody_stands_near_it(float distance, bool turns)
    {
        using var s = new DrivingSceneFixture();
        s.PlaceCharacter(RoundThePlatform(s, 300f, distance));
        s.Frames(90);
        var before = DeckHeading(s);
        s.Frames(120);
        var turned = MathF.Abs(MathUtil.DeltaAngle(before, DeckHeading(s)));
        if (turns) Assert.InRange(turned, 69f, 71f); // 35 degrees a second
        else Assert.InRange(turned, 0f, 0.01f);

        // Walked away (or up), it takes up its turn again (or stops).
        s.PlaceCharacter(RoundThePlatform(s, 300f, turns ? 4f : 16f));
        s.Frames(120);
        before = DeckHeading(s);
        s.Frames(60);
        turned = MathF.Abs(MathUtil.DeltaAngle(before, DeckHeading(s)));
        if (turns) Assert.InRange(turned, 0f, 0.01f);
        else Assert.InRange(turned, 34f, 36f);
    }

    [Fact]
    public void The_platform_turns_again_once_the_called_car_has_been_driven_off_it()
    {
        var s = new DrivingSceneFixture();
        using var _ = s;
        var car = s.Spawn(0);
        s.Frames(60 * 7);
        var deck = DeckHeading(s);
        s.Frames(60);
        Assert.Equal(deck, DeckHeading(s), 1);

        s.PlaceCharacter(BesideTheCar(car, -1));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(1);
        // Sitting in it on the deck, the player is still near: nothing turns under the car.
        s.Frames(120);
        Assert.Equal(deck, DeckHeading(s), 1);
        s.Park(car, DrivingSceneFixture.OpenGround);
        s.Frames(120);
        var from = DeckHeading(s);
        s.Frames(60);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(from, DeckHeading(s))), 34f, 36f);
    }
}
