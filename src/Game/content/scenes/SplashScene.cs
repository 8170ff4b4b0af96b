/*
 * Builds the logo screen: a backdrop, a stretched group holding the logo, and a SplashScreen
 * component that receives both group and logo.
 */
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
        // A sibling of the backdrop, so changes to its CanvasGroup leave the backdrop alone.
        var groupObj = UiBuild.Rect(canvas, "Grupo").Stretch().Owner;
        var group = groupObj.AddComponent<CanvasGroup>();
        var logo = SplashLogo.Build(groupObj);
        new SceneObject("SplashScreen").AddComponent(new SplashScreen { group = group, logo = logo });
    }
}
