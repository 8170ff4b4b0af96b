using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// The keys of a mode in a small strip where the phone controls would be: at the bottom on foot, at the bottom
/// right while driving (the pedals' place).
/// </summary>
public static class KeyHints
{
    public const string OnFootName = "DicasTeclas_APe", DrivingName = "DicasTeclas_Carro";

    public static readonly (string Keys, string What)[] OnFoot =
    [
        ("W A S D", "andar"), ("arrastar o mouse", "olhar"), ("E", "entrar no carro"), ("G", "garagem"), ("H", "ajuda"),
    ];

    public static readonly (string Keys, string What)[] Driving =
    [
        ("W / S", "acelerar / frear"), ("A / D", "virar"), ("Espaço", "freio de mão"), ("E", "sair"), ("C", "câmera"), ("P", "pintura"),
    ];

    public static SceneObject Build(SceneObject parent, string name, (string Keys, string What)[] keys, bool right)
    {
        var strip = UiBuild.Image(parent, name, Palette.Panel with { A = 0.7f });
        strip.CornerRadius = 12f;
        strip.CatchesPointer = false;
        // Lines break between hints, never inside one (no-break spaces within it).
        var text = string.Join("   ", keys.Select(k => $"<color #fa0>{Nbsp(k.Keys)}</color>\u00a0{Nbsp(k.What)}"));
        var label = UiBuild.Text(strip.Owner, "Texto", text, 17f, right ? TextAlign.MiddleRight : TextAlign.MiddleLeft, Palette.Text);
        label.Rect.Stretch(14f, 4f, 14f, 4f);
        strip.Rect.Place(right ? Vector2.One : new Vector2(0.5f, 1f), new Vector2(right ? -20f : 0f, -8f), new Vector2(right ? 480f : 720f, right ? 62f : 30f),
            right ? Vector2.One : new Vector2(0.5f, 1f));
        return strip.Owner;
    }

    private static string Nbsp(string s) => s.Replace(' ', '\u00a0');
}
