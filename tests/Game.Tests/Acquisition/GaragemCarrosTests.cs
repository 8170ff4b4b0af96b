using Game.Acquisition;

namespace Game.Tests.Acquisition;

/// <summary>The menu's garage list: the owned cars in save order, afresh at each showing, rows that only show.</summary>
public class GaragemCarrosTests
{
    private static CarroUIPrefab[] Rows(MenuRig m) =>
        MenuRig.Children(m.Runtime.FindAll<GaragemCarros>(includeInactive: true).Single().container!)
            .Select(t => t.Owner.GetComponent<CarroUIPrefab>()!).Where(r => r.IsAlive).ToArray();

    [Theory]
    [InlineData("""{"id":"test-device","carros":[0,1,2,5,3]}""", new[] { 0, 1, 2, 5, 3 })]
    [InlineData("""{"id":"test-device","carros":[3,0,1,2,5]}""", new[] { 3, 0, 1, 2, 5 })]
    // An entry outside the catalogue (a hand-edited save) and one that is no number get no row.
    [InlineData("""{"id":"test-device","carros":[0,1,2,5,99,"x"]}""", new[] { 0, 1, 2, 5 })]
    public void Each_showing_lists_the_owned_cars_in_save_order_with_their_badges(string save, int[] cars)
    {
        using var m = new MenuRig(save, fill: "0");
        for (var showing = 0; showing < 2; showing++)
        {
            m.Go("btn_GaragemMenu");
            var rows = Rows(m);
            Assert.Equal(cars.Select(k => m.Save.cars[k].nome), rows.Select(r => r.nome_modelo!.Text));
            Assert.Equal(cars.Select(CarRowNames.Of), rows.Select(r => r.btn_Action!.Name));
            Assert.All(rows, r => Assert.True(r.Transform.GetChild(CarroUIPrefab.OwnedBadge).Owner.ActiveSelf));
            Assert.Equal(cars.Select(k => m.Save.cars[k].vip), rows.Select(r => r.Transform.GetChild(CarroUIPrefab.EventBadge).Owner.ActiveSelf));
            Assert.All(rows, r => Assert.Equal(0, r.btn_Action!.OnClick.Count));
            m.Go("btn_VoltarGaragem");
            Assert.Empty(Rows(m)); // hidden: the rows went with it
        }
    }
}
