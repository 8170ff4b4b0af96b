/*
 * Follows a car through the shop: its row in the list, the showroom that opens from it, the
 * confirmation button, and the dialog whose yes grants it. Each test starts its own MenuRig and
 * presses the menu's buttons by name. Results are read from what is shown, from the cars in memory
 * and, for the grant, from the save file. The tests that count listeners guard the shared buttons,
 * where a leftover action would grant a car nobody confirmed.
 */
using Engine;
using Game.Acquisition;
using Project.Dialog;

namespace Game.Tests.Acquisition;

/// <summary>The shop list: its rows, their badges, the confirmation and what the dialog's yes grants.</summary>
public class LojaCarrosTests
{
    /// <summary>
    /// Reads the container anew at each call and drops rows that are no longer alive, so rows
    /// fetched before the shop was closed must be fetched again.
    /// </summary>
    private static CarroUIPrefab[] Rows(MenuRig m) =>
        MenuRig.Children(m.Shop.container!).Select(t => t.Owner.GetComponent<CarroUIPrefab>()!)
            .Where(r => r.IsAlive).ToArray();

    /// <summary>
    /// Asks for the whole chain of parents, so a badge switched on under a hidden parent counts as
    /// not shown.
    /// </summary>
    private static bool Badge(CarroUIPrefab row, int child) => row.Transform.GetChild(child).Owner.ActiveInHierarchy;

    // The tag the not-owned marks show: the free one or an event car's videos to go; null when neither.
    private static string? Tag(CarroUIPrefab row)
    {
        // Marks without a text inside are left out of the count, so an icon may show beside the
        // tag.
        var marks = row.Transform.GetChild(CarroUIPrefab.NotOwnedBadge);
        var shown = MenuRig.Children(marks).Where(t => t.Owner.ActiveInHierarchy && t.Owner.GetComponentInChildren<UiText>() != null).ToArray();
        Assert.True(shown.Length <= 1, "the free tag and the videos tag both show");
        return shown.FirstOrDefault()?.Owner.GetComponentInChildren<UiText>()!.PlainText;
    }

    /// <summary>
    /// Walks the row downwards, parent before children, and takes the texts that are visible; those
    /// under a hidden object are skipped.
    /// </summary>
    private static IEnumerable<string> Texts(SceneObject o) =>
        (o.GetComponent<UiText>() is { } t && o.ActiveInHierarchy ? [t.PlainText] : Array.Empty<string>())
        .Concat(MenuRig.Children(o.Transform).SelectMany(c => Texts(c.Owner)));

    [Fact]
    public void Every_catalogue_car_gets_a_row_in_order_and_showing_the_shop_again_gives_the_same_rows()
    {
        using var m = new MenuRig(fill: "0");
        m.Go("btn_Loja");
        var rows = Rows(m);
        var cars = m.Save.cars;
        Assert.Equal(cars.Select(c => c.nome + (c.vip ? "<color #fa0> VÍDEOS" : "<color #fa0> GRÁTIS")),
            rows.Select(r => r.nome_modelo!.Text));
        Assert.Equal(Enumerable.Range(0, cars.Length).Select(i => $"btn_Carro_{i}"), rows.Select(r => r.btn_Action!.Name));
        Assert.All(rows, r => Assert.NotNull(r.img_Carro!.Texture));

        m.Go("btn_VoltarLoja");
        m.Go("btn_Loja");
        // Equal counts show that the second showing did not add its rows to those of the first.
        Assert.Equal(cars.Length, Rows(m).Length);
    }

    // Fresh save: 0, 1, 2 and 5 owned; 3 and 4 are event cars, won with 3 and 5 videos.
    [Theory]
    [InlineData(0, false, true, null)]
    [InlineData(3, true, false, "3 VÍDEOS")]
    [InlineData(4, true, false, "5 VÍDEOS")]
    [InlineData(5, false, true, null)]
    [InlineData(6, false, false, "GRÁTIS")]
    public void Badges_are_shown_and_hidden_by_the_car_whatever_the_template_held(int car, bool vip, bool owned, string? tag)
    {
        using var m = new MenuRig(fill: "0");
        // A template with every badge on: the shop must hide what does not apply.
        var template = m.Save.CarUIprefab!;
        // Done before the shop is opened, so that its rows start from this template. The two loops
        // cover the root's children and those of its first child.
        foreach (var t in MenuRig.Children(template.Root.Transform)) t.Owner.SetActive(true);
        foreach (var t in MenuRig.Children(template.Root.Transform.GetChild(0))) t.Owner.SetActive(true);
        m.Go("btn_Loja");
        var row = Rows(m)[car];
        Assert.Equal(vip, Badge(row, CarroUIPrefab.EventBadge));
        Assert.Equal(owned, Badge(row, CarroUIPrefab.OwnedBadge));
        Assert.Equal(tag, Tag(row));
        // Looks for the spelling without the accent, which must not be left visible anywhere in
        // the row.
        Assert.DoesNotContain(Texts(row.Owner), t => t.Contains("GRATIS", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counter stands at ten for each video: 30 gives three, 10 gives one in the singular, and
    /// 0 replaces the count with a word.
    /// </summary>
    [Theory]
    [InlineData(30, "3 VÍDEOS")]
    [InlineData(10, "1 VÍDEO")]
    [InlineData(0, "LIBERADO")]
    public void An_event_cars_row_counts_the_videos_left_as_the_showroom_does(int counter, string tag)
    {
        using var m = new MenuRig(fill: "0");
        m.Save.cars[3].ads = counter;
        m.Go("btn_Loja");
        Assert.Equal(tag, Tag(Rows(m)[3]));
    }

    [Fact]
    public void Confirming_and_pressing_yes_appends_the_car_and_confirming_alone_adds_nothing()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(6);
        Assert.True(m.Active("buy_button"));
        Assert.False(m.Active("possui_icon"));
        Assert.False(m.Active("video_unlock"));
        m.Press("finalizarCompra");
        Assert.Equal("Carro adicionado à sua Garagem", m.Text("Dialog_Text"));
        // Confirming has opened the message and nothing more; the car in memory and the file must
        // both be unchanged until yes is pressed.
        Assert.False(m.Save.cars[6].possui);
        Assert.EndsWith("[0,1,2,5]}", File.ReadAllText(m.Save.savepath));
        m.Press("btn_Yes");
        Assert.True(m.Save.cars[6].possui);
        // The new car goes to the end of the list, and the press itself has written the file.
        Assert.EndsWith("[0,1,2,5,6]}", File.ReadAllText(m.Save.savepath));
        Assert.False(m.Active("Dialog"));
    }

    [Fact]
    public void Only_the_last_selection_is_confirmed_and_earlier_yes_actions_grant_nothing()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(4);
        m.Press("btn_FecharShowroom");
        m.Press("btn_Carro_6");
        var strayGrant = 0;
        // What another dialog left on the yes button (a coupon's, an earlier confirmation).
        m.Dialog.btn_Yes!.OnClick.AddListener(() => { strayGrant++; m.Save.AddNewCarIfNotContains(3); });
        // Two cars were selected, yet one listener remains: choosing car 6 replaced the action for
        // car 4. Had they piled up, one press would confirm both.
        Assert.Equal(1, m.Object("finalizarCompra").GetComponent<UiButton>()!.OnClick.RuntimeCount);
        m.Press("finalizarCompra");
        m.Press("btn_Yes");
        // The stray action was added before the confirmation, which must clear the yes button
        // before it adds its own.
        Assert.Equal(0, strayGrant);
        Assert.True(m.Save.cars[6].possui);
        Assert.False(m.Save.cars[4].possui);
        Assert.False(m.Save.cars[3].possui);
    }

    [Fact]
    public void An_event_car_not_yet_owned_cannot_be_taken_free_only_won_with_videos()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(3);
        Assert.False(m.Active("finalizarCompra"));
        Assert.True(m.Active("pumpkin"));
        // Hiding the button is not enough: it must also hold no action, so that a click raised in
        // code grants nothing.
        Assert.Equal(0, m.Shop.finalizarCompra!.OnClick.RuntimeCount);

        // The next car that is not an event car offers its confirmation again.
        m.Press("btn_FecharShowroom");
        m.Press("btn_Carro_6");
        Assert.True(m.Active("finalizarCompra"));
        Assert.True(m.Active("buy_button"));
    }

    [Fact]
    public void An_owned_car_shows_the_owned_marks_instead_of_the_buy_mark()
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(0);
        Assert.False(m.Active("buy_button"));
        Assert.True(m.Active("possui_icon"));
        Assert.True(m.Active("video_unlock"));
    }

    [Theory]
    [InlineData(DialogUI.Type.Ok, false)]
    [InlineData(DialogUI.Type.YesNo, true)]
    public void ShowMsgBuy_shows_the_text_with_the_type_and_no_earlier_yes_action(DialogUI.Type type, bool noShown)
    {
        using var m = new MenuRig(fill: "0");
        var stray = 0;
        m.Dialog.btn_Yes!.OnClick.AddListener(() => stray++);
        // The yes button closes both types, so the stray action has to be gone for Ok as well as
        // for YesNo.
        m.Shop.ShowMsgBuy("Olá", type, 3);
        Assert.Equal("Olá", m.Text("Dialog_Text"));
        Assert.Equal(noShown, m.Active("btn_No"));
        m.Press("btn_Yes");
        Assert.Equal(0, stray);
        // The message was given a 3, and car 3 is not owned in a fresh save; pressing yes here
        // must leave it so.
        Assert.False(m.Save.cars[3].possui);
    }
}
