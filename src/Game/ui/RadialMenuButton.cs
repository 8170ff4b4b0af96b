using Engine;

namespace Project.UI;

/// <summary>One item of a radial menu: its picture on screen and the colours the menu gives it.</summary>
public sealed class MenuButton
{
    /// <summary>The item's name; the menu itself never reads it (what choosing does is up to the scene).</summary>
    public string name = "";
    /// <summary>The item's picture on screen, recoloured by the menu.</summary>
    public UiGraphic? sceneImage;
    public Color4 normalColor = Color4.White;
    public Color4 highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color4 pressedColor = new(0.7f, 0.7f, 0.7f);

    public override string ToString() => name;
}
