using System.Numerics;
using Engine;
using Game.World;

namespace Game.Content;

/// <summary>The help card at the left of the screen: how to get a first car, then the desktop and gamepad controls.</summary>
public static class HelpPanel
{
    public static readonly (string Keys, string What)[] Lines =
    [
        ("W A S D / setas", "andar e dirigir"),
        ("arrastar o mouse", "girar a câmera"),
        ("E", "entrar / sair do carro"),
        ("C", "trocar a câmera do carro"),
        ("1 / 2 / 3", "porta-malas / porta direita / porta esquerda"),
        ("P", "pintar o carro"),
        ("R", "reposicionar o carro: de pé e parado"),
        ("G", "garagem: tirar um carro"),
        ("Espaço", "freio de mão"),
        ("M", "músicas: sua playlist"),
        ("H ou F1", "mostrar / esconder esta ajuda"),
        ("Esc", "pausa: qualidade gráfica, continuar ou voltar ao menu"),
        ("controle", "analógicos andam e giram a câmera, gatilhos aceleram e freiam, botão de baixo entra / sai, botão da direita é o freio de mão, botão de cima troca a câmera, Start pausa"),
    ];

    /// <summary>How to get a first car: the town starts with none out.</summary>
    public static readonly string[] FirstSteps =
    [
        "1. Vá até a plataforma giratória ao lado da garagem e abra a lista em <color #fa0>Abrir a garagem</color> (ou aperte <color #fa0>G</color>)",
        "2. Escolha um carro seu: ele aparece na plataforma e fica marcado no mapa",
        "3. Ande até a porta do motorista e aperte <color #fa0>E</color> para entrar",
    ];

    public static HelpOverlay Build(SceneObject canvas)
    {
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
        foreach (var step in FirstSteps)
        {
            var line = UiBuild.Text(card.Owner, "Passo", step, 17f, TextAlign.TopLeft, Palette.Text);
            var height = RichText.Strip(step).Length > 60 ? 44f : 25f;
            line.Rect.TopStrip(height, y, 20f, 16f);
            y += height;
        }
        var keysTitle = UiBuild.Text(card.Owner, "Teclas", "Teclas e controle", 20f, TextAlign.MiddleLeft, Palette.Accent);
        keysTitle.Bold = true;
        keysTitle.Rect.TopStrip(26f, y + 6f, 20f, 16f);
        y += 34f;
        foreach (var (keys, what) in Lines)
        {
            var line = UiBuild.Text(card.Owner, "Linha", $"<color #fa0>{keys}</color>  {what}", 17f, TextAlign.TopLeft, Palette.Text);
            // Tight enough that the card ends above the key hints along the bottom.
            var height = what.Length > 60 ? 58f : 22.5f;
            line.Rect.TopStrip(height, y, 20f, 16f);
            y += height;
        }
        var hint = UiBuild.Text(card.Owner, "Rodape", "H ou F1 mostra esta lista de novo", 15f, TextAlign.MiddleLeft, Palette.Muted);
        hint.Rect.TopStrip(24f, y + 4f, 20f, 16f);
        // The card grows with its lines, so the hint stays inside it; it hangs under the top bar's buttons.
        card.Place(Vector2.Zero, new Vector2(20f, 78f), new Vector2(540f, y + 36f), Vector2.Zero);
        return new SceneObject("HelpOverlay").AddComponent(new HelpOverlay { panel = card.Owner, group = group });
    }
}
