using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Fades the splash in, pops the logo, then loads the menu (0.7 s after start), or once nothing holds the
/// splash any more (work that must not share the menu's frames, such as the first start's quality pick).
/// </summary>
public sealed class SplashScreen : Component
{
    public const int MenuScene = 1;

    public CanvasGroup? group;
    public SceneObject? logo;

    private readonly HashSet<object> _holds = new(ReferenceEqualityComparer.Instance);
    private bool _animated, _loading, _wasHeld;

    /// <summary>Keeps the splash up after its animation until <see cref="Release"/>.</summary>
    public void Hold(object by) => _holds.Add(by);

    public void Release(object by) => _holds.Remove(by);

    protected override void OnUpdate() => LoadMenuUnlessHeld();

    private void LoadMenuUnlessHeld()
    {
        if (_holds.Count > 0)
        {
            _wasHeld = true;
            return;
        }
        if (!_animated || _loading) return;
        // A hold just ended: one more splash frame draws with what it changed (a new quality level's targets).
        if (_wasHeld)
        {
            _wasHeld = false;
            return;
        }
        _loading = true;
        Runtime.Scenes.Load(MenuScene);
    }

    protected override void OnStart()
    {
        logo!.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0f);
        group!.Alpha = 0f;
        Tween.Alpha(group, 1f, 1f);
        Tween.Scale(logo, 1f, 0.5f).WithEase(Ease.InOutBack).OnComplete(() =>
        {
            Tween.RotateZ(logo, -5f, 0.2f).WithEase(Ease.InOutBack);
            Tween.Scale(logo, 1.1f, 0.2f).WithEase(Ease.InOutBack)
                .OnComplete(() =>
                {
                    _animated = true;
                    LoadMenuUnlessHeld();
                });
        });
    }
}
