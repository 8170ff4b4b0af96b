using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Fades the splash in, pops the logo, then loads the menu (0.7 s after start).</summary>
public sealed class SplashScreen : Component
{
    public const int MenuScene = 1;

    public CanvasGroup? group;
    public SceneObject? logo;

    protected override void OnStart()
    {
        logo!.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0f);
        group!.Alpha = 0f;
        Tween.Alpha(group, 1f, 1f);
        Tween.Scale(logo, 1f, 0.5f).WithEase(Ease.InOutBack).OnComplete(() =>
        {
            Tween.RotateZ(logo, -5f, 0.2f).WithEase(Ease.InOutBack);
            Tween.Scale(logo, 1.1f, 0.2f).WithEase(Ease.InOutBack)
                .OnComplete(() => Runtime.Scenes.Load(MenuScene));
        });
    }
}
