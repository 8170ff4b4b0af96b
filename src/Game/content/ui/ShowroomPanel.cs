using System.Numerics;
using Engine;
using Game.Acquisition;

namespace Game.Content;

/// <summary>
/// The showroom's controls over the stage: the name, close, doors and boot, the shop's confirmation, and
/// the event panel with the video countdown. A drag anywhere else on the screen turns the view.
/// </summary>
public static class ShowroomPanel
{
    public sealed record Controls(SceneObject Root, UiText Name, UiButton Close, UiButton[] Doors, UiButton Confirm,
        SceneObject BuyMark, SceneObject OwnedMark, SceneObject UnlockedMark, SceneObject Pumpkin, UiText Count,
        UiButton Watch, UiButton GetCar, SceneObject Spinner, UiText NoVideo);

    // Every ten pixels of a drag give one unit of "Touch X"; this area gives one a pixel, a tenth of a degree.
    public const float DragSensitivity = 10f;

    public static Controls Build(SceneObject canvas)
    {
        var root = UiBuild.Rect(canvas, "ShowroomUI").Stretch();
        UiBuild.Rect(root.Owner, "ArrastarVitrine").Stretch().Owner.AddComponent(new TouchDragArea { Sensitivity = DragSensitivity });

        var name = UiBuild.Text(root.Owner, "txt_Nome", "", 44f, TextAlign.Center, Palette.Text);
        name.Bold = true;
        name.Rect.TopStrip(64f, 24f, 200f, 200f);
        var hint = UiBuild.Text(root.Owner, "Dica", "Arraste para girar o carro", 18f, TextAlign.Center, Palette.Night);
        hint.Rect.TopStrip(28f, 88f, 200f, 200f);
        var close = UiBuild.Button(root.Owner, "btn_FecharShowroom", "×", Palette.Stop, 30f);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(60f, 56f));

        string[] doorNames = ["btn_PortaMalas", "btn_PortaDireita", "btn_PortaEsquerda"];
        string[] doorLabels = ["Porta-malas", "Porta direita", "Porta esquerda"];
        var doors = new UiButton[3];
        for (var i = 0; i < doors.Length; i++)
        {
            doors[i] = UiBuild.Button(root.Owner, doorNames[i], doorLabels[i], Palette.PanelLight, 22f);
            doors[i].Rect.Place(new Vector2(0f, 1f), new Vector2(24f, -24f - (2 - i) * 64f), new Vector2(210f, 54f), new Vector2(0f, 1f));
        }

        // The shop's confirmation: what it shows depends on whether the car on show is owned.
        var confirm = UiBuild.Button(root.Owner, "finalizarCompra", "", Palette.Go, 26f);
        confirm.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(300f, 70f), new Vector2(0.5f, 1f));
        var buy = Mark(confirm.Owner, "buy_button", "Pegar grátis", Palette.Go);
        var owned = Mark(confirm.Owner, "possui_icon", "Na sua garagem", Palette.PanelLight);
        // A lit lamp beside "Na sua garagem": the car is unlocked for good.
        var lamp = UiBuild.Image(confirm.Owner, "video_unlock", Palette.Accent);
        lamp.CornerRadius = 11f;
        lamp.CatchesPointer = false;
        lamp.Rect.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(22f, 22f), new Vector2(0f, 0.5f));
        var unlocked = lamp.Owner;

        var pumpkin = UiBuild.Rect(root.Owner, "pumpkin").Place(new Vector2(1f, 0.5f), new Vector2(-24f, 10f), new Vector2(300f, 290f), new Vector2(1f, 0.5f));
        pumpkin.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 16f });
        var title = UiBuild.Text(pumpkin.Owner, "Titulo", "Carro de evento", 26f, TextAlign.Center, Palette.Accent);
        title.Bold = true;
        title.Rect.TopStrip(40f, 14f, 12f, 12f);
        var info = UiBuild.Text(pumpkin.Owner, "Texto", "Assista vídeos para desbloquear", 18f, TextAlign.Center, Palette.Muted);
        info.Rect.TopStrip(28f, 54f, 12f, 12f);
        var count = UiBuild.Text(pumpkin.Owner, "txt_AdsCount", "", 40f, TextAlign.Center, Palette.Text);
        count.Bold = true;
        count.Rect.TopStrip(56f, 90f, 12f, 12f);
        // Between the count and the button: what became of a press that found no video.
        var noVideo = UiBuild.Text(pumpkin.Owner, "txt_SemVideo", "", 18f, TextAlign.Center, Palette.Accent);
        noVideo.Rect.TopStrip(30f, 154f, 12f, 12f);
        noVideo.Owner.SetActive(false);
        var watch = UiBuild.Button(pumpkin.Owner, "watch", "Assistir vídeo", Palette.AccentDark, 24f);
        watch.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(240f, 62f), new Vector2(0.5f, 1f));
        var getcar = UiBuild.Button(pumpkin.Owner, "getcar", "Pegar o carro", Palette.Go, 24f);
        getcar.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(240f, 62f), new Vector2(0.5f, 1f));
        getcar.Owner.SetActive(false);
        var spinner = UiBuild.Image(pumpkin.Owner, "loadIcon", Palette.Accent);
        spinner.Fill = FillMode.Radial;
        spinner.FillAmount = 0.75f;
        spinner.CornerRadius = 26f;
        spinner.CatchesPointer = false;
        // Centred on the watch button it replaces, turning about its own middle.
        spinner.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -57f), new Vector2(52f, 52f), new Vector2(0.5f, 0.5f));
        spinner.Owner.SetActive(false);
        pumpkin.Owner.SetActive(false);

        root.Owner.SetActive(false);
        return new Controls(root.Owner, name, close, doors, confirm, buy, owned, unlocked, pumpkin.Owner, count, watch, getcar, spinner.Owner, noVideo);
    }

    private static SceneObject Mark(SceneObject parent, string name, string label, Color4 color)
    {
        var mark = UiBuild.Image(parent, name, color);
        mark.CornerRadius = 14f;
        mark.CatchesPointer = false;
        mark.Rect.Stretch();
        var text = UiBuild.Text(mark.Owner, "Texto", label, 26f, TextAlign.Center, Palette.Text);
        text.Bold = true;
        text.Rect.Stretch();
        return mark.Owner;
    }
}
