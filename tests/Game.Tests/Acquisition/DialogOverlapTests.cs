using Game.Acquisition;
using Game.Tests.Support;

namespace Game.Tests.Acquisition;

/// <summary>Two promises on the menu's one dialog: the shop's confirmation, and a coupon reply that lands on top of it.</summary>
public class DialogOverlapTests
{
    [Fact]
    public async Task A_coupon_reply_over_the_shops_confirmation_leaves_the_shops_car_granted_too()
    {
        await using var server = await CouponServer.Canned(new CannedReply(200, "1"));
        using var m = new MenuRig(fill: "0", settings: [$"--couponServiceUrl={server.Url}"]);
        var cupom = m.Runtime.FindFirst<CupomManager>()!;
        m.ShowCar(6);
        m.Press("finalizarCompra");
        Assert.Equal(LojaCarros.BoughtMessage, m.Text("Dialog_Text"));

        cupom.cupom_Field!.Text = "GARAGEMLIVRE";
        cupom.SubmitCupom();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (cupom.RequestsWaiting > 0 && DateTime.UtcNow < deadline)
        {
            m.Game.Frames(1);
            Thread.Sleep(1);
        }
        m.Game.Frames(2);
        Assert.True(m.Save.cars[3].possui && m.Save.cars[4].possui);

        // Both messages are read in turn; each Ok keeps what it promised.
        m.Press("btn_Yes");
        m.Game.Frames(1);
        Assert.Equal(CupomManager.SuccessText, m.Text("Dialog_Text"));
        m.Press("btn_Yes");
        m.Game.Frames(1);
        Assert.False(m.Active("Dialog"));
        Assert.True(m.Save.cars[6].possui);
        Assert.EndsWith("[0,1,2,5,3,4,6]}", File.ReadAllText(m.Save.savepath));
    }
}
