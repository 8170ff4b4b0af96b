using System.Numerics;
using Engine;
using Game.World;

namespace Game.Content;

/// <summary>
/// The help card at the left of the screen: how to get a first car, then the desktop and gamepad controls. An
/// action's name in braces shows the keys the bindings give it (see <see cref="KeyLabels"/>).
/// </summary>
public static class HelpPanel
{
    public static readonly (string Keys, string What)[] Lines =
    [
        ("W A S D / setas", "andar e dirigir"),
        ("arrastar o mouse", "girar a câmera"),
        ("{Entrar}", "entrar / sair do carro"),
        ("{Camera}", "trocar a câmera do carro"),
        ("{PortaMalas} / {PortaDireita} / {PortaEsquerda}", "porta-malas / porta direita / porta esquerda"),
        ("{Pintura}", "pintar o carro"),
        ("{Reposicionar}", "reposicionar o carro: de pé e parado"),
        ("{Garagem}", "garagem: tirar um carro"),
        ("{FreioDeMao}", "freio de mão"),
        ("{Musica}", "músicas: sua playlist"),
        ("{Ajuda}", "mostrar / esconder esta ajuda"),
        ("{Pausa}", "pausa: qualidade gráfica, continuar ou voltar ao menu"),
        ("controle", "analógicos andam e giram a câmera, gatilhos aceleram e freiam, botão de baixo entra / sai, botão da direita é o freio de mão, botão de cima troca a câmera, Start pausa"),
    ];

    /// <summary>How to get a first car: the town starts with none out.</summary>
    public static readonly string[] FirstSteps =
    [
        "1. Vá até a plataforma giratória ao lado da garagem e abra a lista em <color #fa0>Abrir a garagem</color> (ou aperte <color #fa0>{Garagem}</color>)",
        "2. Escolha um carro seu: ele aparece na plataforma, de frente para a saída, e fica marcado no mapa",
        "3. Chegue ao carro por qualquer lado e aperte <color #fa0>{Entrar}</color> para entrar",
    ];

    public static HelpOverlay Build(SceneObject canvas)
    {
        var bindings = Runtime.Current.Input.Bindings;
        var card = UiBuild.Rect(canvas, "Ajuda").Place(new Vector2(0f, 0.5f), new Vector2(20f, 30f), new Vector2(500f, 500f));
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 16f, CatchesPointer = false });
        var group = card.Owner.AddComponent<CanvasGroup>();
        var title = UiBuild.Text(card.Owner, "Titulo", "Ajuda", 28f, TextAlign.MiddleLeft, Palette.Accent);
        title.Bold = true;
        title.Rect.TopStrip(40f, 12f, 20f, 20f);
        var y = 54f;
        var start = UiBuild.Text(card.Owner, "PrimeirosPassos", "Primeiro carro", 20f, TextAlign.MiddleLeft, Palette.Accent);
        start.Bold = true;
        start.Rect.TopStrip(26f, y, 20f, 16f);
        y += 28f;
        foreach (var authored in FirstSteps)
        {
            var step = KeyLabels.Fill(authored, bindings);
            var line = UiBuild.Text(card.Owner, "Passo", step, 17f, TextAlign.TopLeft, Palette.Text);
            var height = RichText.Strip(step).Length > 60 ? 44f : 25f;
            line.Rect.TopStrip(height, y, 20f, 16f);
            y += height;
        }
        var keysTitle = UiBuild.Text(card.Owner, "Teclas", "Teclas e controle", 20f, TextAlign.MiddleLeft, Palette.Accent);
        keysTitle.Bold = true;
        keysTitle.Rect.TopStrip(26f, y + 6f, 20f, 16f);
        y += 34f;
        foreach (var (authored, what) in Lines)
        {
            var keys = KeyLabels.Fill(authored, bindings);
            var line = UiBuild.Text(card.Owner, "Linha", $"<color #fa0>{keys}</color>  {what}", 17f, TextAlign.TopLeft, Palette.Text);
            // Tight enough that the card ends above the key hints along the bottom.
            var height = what.Length > 60 ? 58f : 22.5f;
            line.Rect.TopStrip(height, y, 20f, 16f);
            y += height;
        }
        var hint = UiBuild.Text(card.Owner, "Rodape", KeyLabels.Fill("{Ajuda} mostra esta lista de novo", bindings), 15f, TextAlign.MiddleLeft, Palette.Muted);
        hint.Rect.TopStrip(24f, y + 4f, 20f, 16f);
        // The card grows with its lines, so the hint stays inside it; it hangs under the top bar's buttons.
        card.Place(Vector2.Zero, new Vector2(20f, 78f), new Vector2(540f, y + 36f), Vector2.Zero);
        return new SceneObject("HelpOverlay").AddComponent(new HelpOverlay { panel = card.Owner, group = group });
    }
}
