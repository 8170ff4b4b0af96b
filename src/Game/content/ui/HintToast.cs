using System.Numerics;
using Engine;
using Game.UI;
using Game.World;

namespace Game.Content;

/// <summary>The toast of the town's HUD: one line in a small pill at the bottom centre, above the key hints.</summary>
public static class HintToast
{
    public const string Name = "DicaTecla";

    public static HudToast Build(SceneObject canvas)
    {
        var pill = UiBuild.Image(canvas, Name, Palette.Panel with { A = 0.92f });
        pill.CornerRadius = 14f;
        pill.CatchesPointer = false;
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(520f, 44f), new Vector2(0.5f, 1f));
        var text = UiBuild.Text(pill.Owner, "txt_DicaTecla", "", 20f, TextAlign.Center, Palette.Text);
        text.Rect.Stretch(14f, 4f, 14f, 4f);
        var group = pill.Owner.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        // Over the platform's card and the help card, which it may overlap for its two seconds.
        pill.Owner.AddComponent<DrawOnTop>();
        pill.Owner.SetActive(false);
        return canvas.AddComponent(new HudToast { panel = pill.Owner, text = text, group = group });
    }
}
