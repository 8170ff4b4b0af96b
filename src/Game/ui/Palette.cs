/*
 * Holds fixed colours built once from byte channels, 0 to 255, and shared as static readonly
 * values that can't be reassigned at run time.
 */
using Engine;

namespace Game.Content;

/// <summary>The game's UI colours, in one place so screens match.</summary>
public static class Palette
{
    public static readonly Color4 Night = Color4.FromBytes(14, 20, 32);
    /// <summary>
    /// The fourth byte is opacity: 230 of 255 is about 90%, so what lies behind shows faintly.
    /// </summary>
    public static readonly Color4 Panel = Color4.FromBytes(18, 24, 38, 230);
    public static readonly Color4 PanelLight = Color4.FromBytes(34, 44, 66, 240);
    public static readonly Color4 Accent = Color4.FromBytes(255, 170, 0);
    public static readonly Color4 AccentDark = Color4.FromBytes(214, 120, 0);
    public static readonly Color4 Go = Color4.FromBytes(46, 160, 90);
    /// <summary>What rewarded videos win.</summary>
    public static readonly Color4 Reward = Color4.FromBytes(70, 110, 210);
    public static readonly Color4 Stop = Color4.FromBytes(200, 60, 60);
    public static readonly Color4 Muted = Color4.FromBytes(150, 160, 180);
    public static readonly Color4 Text = Color4.FromBytes(240, 244, 250);
    /// <summary>
    /// Black at 150 of 255, about 59% opacity, darkens what it covers without hiding it.
    /// </summary>
    public static readonly Color4 Shade = Color4.FromBytes(0, 0, 0, 150);
}
