using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Content;

/// <summary>Build index 2: the open map.</summary>
public sealed class DrivingScene : SceneDefinition
{
    public const int BuildIndex = 2;

    public override string Name => "Cidade";

    public override IEnumerable<float> Preload()
    {
        yield return 0.3f;
        yield return 0.6f;
    }

    public override void Build()
    {
        var sky = WorldKit.Sky();
        WorldKit.Sun();
        WorldKit.Camera("Camera", new Vector3(0, 8f, 18f), Vector3.Zero, sky);
        WorldKit.Ground("Chao", 400f, Color4.FromBytes(78, 110, 66));

        var canvas = UiBuild.Canvas("HUD").Owner;
        var back = UiBuild.Button(canvas, "btn_Menu", "Menu", Palette.PanelLight, 24);
        back.Rect.Place(new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(140, 52));
        var nav = new SceneObject("Navegacao").AddComponent<BackToMenu>();
        back.OnClick.BindPersistent(nav, nameof(BackToMenu.GoToMenu));
    }
}
