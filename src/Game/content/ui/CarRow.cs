using System.Numerics;
using Engine;
using Game.Acquisition;

namespace Game.Content;

/// <summary>
/// The car list row: picture on the left, caption, and three badges addressed by child position
/// (0 with its child 1: free to take, its child 2: videos to go; 1: event car, 2: owned). The whole row is its button.
/// </summary>
public static class CarRow
{
    public const float Height = 92f;

    /// <summary>A row template; <paramref name="onPress"/> binds a scene call that every row runs first (closing its list).</summary>
    public static Template Build(string name, bool showOwned, (object Target, string Method, object? Argument)? onPress = null)
    {
        var template = new Template(name);
        var root = template.Root;
        var rect = root.AddComponent(new UiRect { Size = new Vector2(400f, Height) });
        rect.Pivot = new Vector2(0.5f, 0f);
        root.AddComponent(new UiImage { Color = Palette.PanelLight, CornerRadius = 12f });
        var button = root.AddComponent(new UiButton());
        if (onPress is { } call) button.OnClick.BindPersistent(call.Target, call.Method, call.Argument);

        // Child 0: the shop's "not owned" marks; its child 1 is the free tag, child 2 an event car's videos to go.
        var shop = UiBuild.Rect(root, "Loja").Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(120f, 28f));
        UiBuild.Rect(shop.Owner, "Fundo").Stretch();
        Badge(shop.Owner, "Gratis", LojaCarros.Free, Palette.Go).Rect.Stretch();
        var videos = Badge(shop.Owner, "Videos", "", Palette.Reward);
        videos.Rect.Stretch();
        videos.Owner.SetActive(false);
        shop.Owner.SetActive(false);

        // Child 1: event car; child 2: owned.
        var vip = Badge(root, "Evento", "EVENTO", Palette.AccentDark);
        vip.Rect.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(96f, 28f));
        vip.Owner.SetActive(false);
        var owned = Badge(root, "Possui", "NA GARAGEM", Palette.Go);
        owned.Rect.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(128f, 28f));
        owned.Owner.SetActive(showOwned);

        var picture = UiBuild.Image(root, "Foto", Color4.White);
        picture.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(120f, 75f));
        picture.KeepAspect = true;
        picture.CatchesPointer = false;
        var caption = UiBuild.Text(root, "Nome", "", 26f, TextAlign.MiddleLeft, Palette.Text);
        caption.Bold = true;
        caption.Rect.Stretch(140f, 8f, 140f, 8f);

        root.AddComponent(new CarroUIPrefab { nome_modelo = caption, btn_Action = button, img_Carro = picture, dontDestroy = false });
        return template;
    }

    private static UiImage Badge(SceneObject parent, string name, string label, Color4 color)
    {
        var badge = UiBuild.Image(parent, name, color);
        badge.CornerRadius = 8f;
        badge.CatchesPointer = false;
        var text = UiBuild.Text(badge.Owner, "Texto", label, 15f, TextAlign.Center, Palette.Text);
        text.Bold = true;
        text.Rect.Stretch();
        return badge;
    }
}
