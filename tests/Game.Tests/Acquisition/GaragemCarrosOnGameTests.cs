/*
 * Tests the garage list shown while driving, where each owned car has a row whose button spawns
 * it. Scene writes a save file and builds the list, its open/close switch and the spawner around
 * it; the tests then open the list and read its rows. Opening appends a new set of rows and
 * closing keeps the old ones, so row numbers go on rising over several showings. Rows are made on
 * demand, and asking for one by number creates it.
 */
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.State;
using Game.Tests.World;
using Game.World;

namespace Game.Tests.Acquisition;

public class GaragemCarrosOnGameTests
{
    /// <summary>
    /// The save file has to be written first, since TestCars.Save and the panel built from it work
    /// on what is on disk. The panel comes last because it is given both the save and the spawner.
    /// </summary>
    private static (GaragemCarrosOnGame List, PanelSwitch Toggle, SpawnCarros Spawner, SaveGame Save) Scene(WorldEngine e, string saved)
    {
        Directory.CreateDirectory(e.DataDir + SaveGame.SaveFolder);
        File.WriteAllText(e.DataDir + SaveGame.SaveFolder + SaveGame.SaveFileName, saved);
        e.Runtime.InstallUi();
        var save = TestCars.Save(e.Runtime);
        var spawner = SpawnCarrosTests.Platform(e.Runtime);
        var canvas = UiBuild.Canvas("HUD").Owner;
        var list = GaragePanel.Build(canvas, save, spawner, out var toggle);
        return (list, toggle, spawner, save);
    }

    // Every row the list holds, made now if it has not been in view yet.
    private static List<CarroUIPrefab> Rows(GaragemCarrosOnGame list) =>
        Enumerable.Range(0, list.RowCount).Select(list.Row).ToList();

    [Fact]
    public void Each_showing_reads_the_save_and_appends_a_row_per_owned_car_in_save_order()
    {
        using var e = new WorldEngine();
        var (list, toggle, _, save) = Scene(e, """{"id":"test-device","carros":[0,1,2,5,3]}""");
        Assert.Empty(Rows(list));

        toggle.Open();
        Assert.Same(save, SaveGame.instance);
        Assert.Equal(["Carro 0", "Carro 1", "Carro 2", "Carro 5", "Carro 3"], Rows(list).Select(r => r.nome_modelo!.Text));
        // Among these cars only car 3 carries the event badge, and its row is the last.
        Assert.Equal([false, false, false, false, true], Rows(list).Select(r => r.Transform.GetChild(CarroUIPrefab.EventBadge).Owner.ActiveSelf));
        Assert.All(Rows(list), r => Assert.True(r.dontDestroy));
        // The car numbers are logged one to a line, so after the line that reports the save as
        // recovered the one-character lines are the numbers in save order. This works only while
        // they have a single digit.
        var logged = e.LogLines.SkipWhile(l => !l.Contains("DODI_Save recuperado!")).Where(l => l.Length == 1).ToArray();
        Assert.Equal(["0", "1", "2", "5", "3"], logged);

        toggle.Close();
        e.Frames(1);
        Assert.Equal(5, Rows(list).Count); // in-game rows outlive the hidden list
        toggle.Open();
        Assert.Equal(10, Rows(list).Count);
        Assert.Equal(Rows(list).Take(5).Select(r => r.nome_modelo!.Text), Rows(list).Skip(5).Select(r => r.nome_modelo!.Text));
        // Buttons are named after the row's position and not after the car: in the second set, car
        // 0 sits in row 5 and its button is btn_Carro_5.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"btn_Carro_{i}"), Rows(list).Select(r => r.btn_Action!.Name));
    }

    [Fact]
    public void Every_row_spawns_its_car_and_closes_the_list()
    {
        using var e = new WorldEngine();
        var (list, toggle, spawner, _) = Scene(e, """{"id":"test-device","carros":[0,1,2,5,3]}""");
        toggle.Open();
        toggle.Close();
        toggle.Open(); // two sets: the rows of both spawn
        var rows = Rows(list);
        var spawned = new List<int>();
        rows[0].btn_Action!.Click();
        spawned.Add(spawner.firstCar!.indexCar);
        Assert.False(toggle.IsOpen);
        // The list is shut now; the other rows' buttons still carry their actions.
        foreach (var row in rows.Skip(1))
        {
            // The click on the first row closed the list, so the listeners are invoked directly
            // here.
            row.btn_Action!.OnClick.Invoke();
            spawned.Add(spawner.firstCar!.indexCar);
        }
        Assert.Equal([0, 1, 2, 5, 3, 0, 1, 2, 5, 3], spawned);
    }

    [Fact]
    public void A_save_of_a_hundred_thousand_cars_lists_them_all_but_makes_only_the_rows_in_view()
    {
        using var e = new WorldEngine();
        // The numbers 0 to 5 repeat, so the last entry, 99,999, is car 3 (99,996 divides by 6).
        var cars = string.Join(",", Enumerable.Range(0, 100_000).Select(i => i % 6));
        var (list, toggle, spawner, _) = Scene(e, $$"""{"id":"test-device","carros":[{{cars}}]}""");
        toggle.Open();
        e.Frames(1);
        Assert.Equal(100_000, list.RowCount);
        // Only row objects that exist are children of the container, so this bounds what opening
        // costs, while RowCount covers the whole save.
        Assert.InRange(list.container!.ChildCount, 1, 20);
        // Far out of view, so this row is made by the call itself; its name, car and button must
        // be as right as those of a visible row.
        var last = list.Row(99_999);
        Assert.Equal("btn_Carro_99999", last.btn_Action!.Name);
        Assert.Equal("Carro 3", last.nome_modelo!.Text);
        last.btn_Action.Click();
        Assert.Equal(3, spawner.firstCar!.indexCar);
    }

    [Fact]
    public void A_fresh_player_gets_the_starter_cars_and_car_five()
    {
        using var e = new WorldEngine();
        // An empty save file stands for a new player; the list then shows 0, 1, 2 and 5 in that
        // order.
        var (list, toggle, _, _) = Scene(e, "");
        toggle.Open();
        Assert.Equal(["Carro 0", "Carro 1", "Carro 2", "Carro 5"], Rows(list).Select(r => r.nome_modelo!.Text));
    }
}
