using Engine;

namespace Game.UI;

/// <summary>Press and release hooks for scene content to call; they do nothing, and the pointer does not reach them.</summary>
public sealed class CustomButton : Component
{
    public void Press() { }

    public void UnPress() { }
}
