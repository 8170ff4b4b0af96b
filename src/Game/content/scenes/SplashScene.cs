using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Content;

/// <summary>Build index 0: the logo on a dark screen, then the menu.</summary>
public sealed class SplashScene : SceneDefinition
{
    public override string Name => "Splash";

    public override void Build()
    {
        AdsObjects.Startup();
        var canvas = UiBuild.Canvas("Canvas").Owner;
        UiBuild.Panel(canvas, "Fundo", Palette.Night);
        var groupObj = UiBuild.Rect(canvas, "Grupo").Stretch().Owner;
        var group = groupObj.AddComponent<CanvasGroup>();
        var logo = UiBuild.Rect(groupObj, "Logo").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(560, 220)).Owner;
        logo.AddComponent(new UiImage { Color = Palette.Accent, CornerRadius = 28 });
        var title = UiBuild.Text(logo, "Titulo", "Garagem Livre", 64, TextAlign.Center, Palette.Night);
        title.Bold = true;
        title.Rect.Stretch(10, 30, 10, 80);
        var sub = UiBuild.Text(logo, "Subtitulo", "dirija, colecione, personalize", 26, TextAlign.Center, Palette.Night);
        sub.Rect.Stretch(10, 130, 10, 30);
        new SceneObject("SplashScreen").AddComponent(new SplashScreen { group = group, logo = logo });
    }
}
