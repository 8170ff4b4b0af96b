/*
 * Checks how a colour chosen on the HUD reaches a car's material, the preference store and the
 * garage list. Most tests begin with DriveOut, which puts the character behind the wheel and
 * clicks the paint button, and then use Pick to choose a colour. CarPaints.TryLoad shows what was
 * stored under a catalogue index, while Rows and Place read what the garage list shows. Frames
 * must run between the steps, because the scene reacts to clicks and positions only as it
 * advances.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.World;

namespace Game.Tests.World;

public class CarPaintTests
{
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);
    private static readonly Color4 Purple = Color4.FromBytes(128, 26, 178), Cyan = new(0f, 1f, 1f);

    /// <summary>
    /// The order matters: the car is parked and given 20 frames to settle before the seat spot is
    /// worked out from its position, and the character then stands there for 3 frames before the
    /// enter button is clicked. The assert on CanControl stops a test here if the character never
    /// got in, rather than later at a puzzling colour check.
    /// </summary>
    private static CarCustom DriveOut(DrivingSceneFixture s, int index)
    {
        var car = s.Spawn(index);
        s.Park(car, OpenGround);
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        s.Runtime.FindObject("btn_Pintar")!.GetComponent<UiButton>()!.Click();
        s.Frames(1);
        return car;
    }

    /// <summary>
    /// The button click comes first because it decides which colour the picker edits; the colour
    /// set afterwards goes to the body or to the glow accordingly.
    /// </summary>
    private static void Pick(DrivingSceneFixture s, string button, Color4 color)
    {
        s.Runtime.FindObject("HUD")!.FindDeep(button)!.GetComponent<UiButton>()!.Click();
        s.Hud.picker!.CurrentColor = color;
        s.Frames(1);
    }

    /// <summary>
    /// Matches rows by the model name they display, so a car listed more than once gives several
    /// rows. Inactive lists are searched too, and each child of the container must carry a
    /// CarroUIPrefab, or the filter fails on null.
    /// </summary>
    private static List<CarroUIPrefab> Rows(DrivingSceneFixture s, int index)
    {
        var list = s.Runtime.FindAll<GaragemCarrosOnGame>(includeInactive: true)[0];
        var name = SaveGame.instance!.cars[index].nome;
        return list.container!.Children.Select(t => t.Owner.GetComponent<CarroUIPrefab>()!).Where(r => r.nome_modelo!.Text == name).ToList();
    }

    private static string Place(CarroUIPrefab row) =>
        row.Transform.GetChild(CarroUIPrefab.OwnedBadge).Owner.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void A_paint_is_kept_by_catalogue_index_and_put_on_the_car_the_next_time_it_is_called()
    {
        using var s = new DrivingSceneFixture();
        var car = DriveOut(s, 0);
        Pick(s, "btn_CorPintura", Purple);
        Pick(s, "btn_CorBrilho", Cyan);
        s.Frames(40); // the player stops dragging
        // Index 0 must have an entry and index 1 none, which shows that the paint is stored per
        // catalogue car.
        Assert.True(CarPaints.TryLoad(s.Runtime.Prefs, 0, out var paint));
        Assert.Equal(new CarPaints.Paint(Purple, Cyan), paint);
        Assert.False(CarPaints.TryLoad(s.Runtime.Prefs, 1, out _));

        // The next copy of that car comes out in the same paint; another car keeps its own.
        var again = s.Spawn(0);
        // The two copies must hold different material objects; otherwise the equal colours below
        // would only show a shared material, not a paint loaded from the store.
        Assert.NotSame(car.mainColorMaterial, again.mainColorMaterial);
        Assert.Equal(Purple, again.mainColorMaterial!.Color);
        Assert.Equal(CarPaints.ToEmission(Cyan), again.mainColorMaterial.GetColor(MaterialProperty.EmissionColor));
        Assert.NotEqual(Purple, s.Spawn(1).mainColorMaterial!.Color);
        // After a restart the store reads the same paint from its file.
        var prefsFile = Path.Combine(s.Game.DataDir, PreferenceStore.FileName);
        // A second store opened on the same file sees only what has reached the disk, and the test
        // itself never asks for a save.
        Assert.True(CarPaints.TryLoad(new PreferenceStore(prefsFile), 0, out var reread));
        Assert.Equal(paint, reread);
    }

    /// <summary>
    /// Unlike the test above, no 40 frames pass after the pick: the character gets out straight
    /// away, so leaving the car must itself be enough to store the colour.
    /// </summary>
    [Fact]
    public void Leaving_the_car_at_once_after_painting_still_keeps_the_paint()
    {
        using var s = new DrivingSceneFixture();
        DriveOut(s, 2);
        Pick(s, "btn_CorPintura", Purple);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.True(CarPaints.TryLoad(s.Runtime.Prefs, 2, out var paint));
        Assert.Equal(Purple, paint.Body);
    }

    [Fact]
    public void A_glow_adds_a_little_light_to_the_shaded_paint_and_leaves_its_colour()
    {
        using var s = new DrivingSceneFixture();
        var car = DriveOut(s, 0);
        // Read before the glow is picked, so the later comparison shows that the glow left the
        // body colour alone.
        var body = car.mainColorMaterial!.Color;
        Pick(s, "btn_CorBrilho", Cyan);
        s.Frames(1);
        var paint = car.mainColorMaterial!;
        Assert.Equal(body, paint.Color);
        var emission = paint.GetColor(MaterialProperty.EmissionColor);
        // Cyan has green and blue at 1 and red at 0, so the larger of green and blue in the
        // emission is the strength of the glow itself, which the range below limits to between 0.2
        // and 0.5.
        Assert.Equal(CarPaints.ToEmission(Cyan), emission);
        // Light that the lit shader adds on top of the shading, far from a flat full colour.
        Assert.InRange(MathF.Max(emission.G, emission.B), 0.2f, 0.5f);
        Assert.Equal(MaterialKind.Lit, paint.Kind);
        // Choosing the glow again shows the colour chosen, not the dimmer light it gives.
        Pick(s, "btn_CorPintura", Purple);
        // Clicked directly instead of through Pick, which would set CurrentColor itself and make
        // the next check pass whatever the button did. The purple pick just before ensures the
        // picker is not still holding cyan.
        s.Runtime.FindObject("HUD")!.FindDeep("btn_CorBrilho")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(Cyan, s.Hud.picker!.CurrentColor);
    }

    [Fact]
    public void The_paint_card_leaves_the_car_it_paints_in_sight()
    {
        using var s = new DrivingSceneFixture();
        var car = DriveOut(s, 0);
        s.Frames(30);
        var ui = s.Runtime.RequireService<UiSystem>();
        // Brings the layout up to date before ScreenBox is read, so the card is measured where it
        // now stands.
        ui.UpdateLayout();
        var card = s.Runtime.FindObject("PainelPintura")!.GetComponent<UiRect>()!.ScreenBox;
        var eye = s.Cameras.carCamera!.Camera!;
        // The body's corners and middle, as the chase camera shows them.
        var bounds = car.Owner.FindDeep(Vehicles.VehicleSetup.BodyColliderName)!.GetComponent<BoxCollider>()!;
        var half = bounds.Size * 0.5f;
        var points = new List<Vector3> { car.Transform.Position + Vector3.UnitY * 0.8f };
        // The bits of i choose the signs of one corner: i = 5 gives +X (5 % 2 = 1), -Y (5 / 2 = 2,
        // which is even) and +Z (5 is not below 4). The eight corners and the point 0.8 above the
        // car's origin make nine points to test.
        for (var i = 0; i < 8; i++)
            points.Add(bounds.Transform.TransformPoint(bounds.Center + new Vector3(i % 2 == 0 ? -half.X : half.X, (i / 2) % 2 == 0 ? -half.Y : half.Y, i < 4 ? -half.Z : half.Z)));
        foreach (var p in points)
        {
            var screen = eye.WorldToScreenPoint(p);
            // The card's edges count as inside, so a point that just touches the border fails too.
            var inside = screen.X >= card.X && screen.X <= card.X + card.Width && screen.Y >= card.Y && screen.Y <= card.Y + card.Height;
            Assert.False(inside, $"the paint card {card} covers the car at {screen}");
        }
    }

    [Fact]
    public void Rows_say_where_each_car_is_and_show_it_in_its_paint()
    {
        using var s = new DrivingSceneFixture();
        var car = DriveOut(s, 0);
        Pick(s, "btn_CorPintura", Purple);
        s.EnterButton.Click();
        s.Frames(2);
        s.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!.Click();
        s.Frames(1);
        var mine = Rows(s, 0);
        Assert.All(mine, r => Assert.Equal(CarRowStatus.InTown, Place(r)));
        Assert.All(Rows(s, 1), r => Assert.Equal(CarRowStatus.InGarage, Place(r)));
        // The catalogue's own picture is the reference: a painted car's row must show another
        // texture object, while the unpainted car's row must still show the very same one.
        var plain = SaveGame.instance!.cars[0].sprite;
        Assert.All(mine, r => Assert.NotSame(plain, r.img_Carro!.Texture));
        Assert.All(Rows(s, 1), r => Assert.Same(SaveGame.instance.cars[1].sprite, r.img_Carro!.Texture));

        // Back in the garage, the row says so.
        car.Owner.Destroy();
        // The list was opened before the car was destroyed and is not opened again, so the rows
        // have to pick up the change within these two frames.
        s.Frames(2);
        Assert.All(Rows(s, 0), r => Assert.Equal(CarRowStatus.InGarage, Place(r)));
    }
}
