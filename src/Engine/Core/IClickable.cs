namespace Engine;

/// <summary>A widget that can be pressed without the pointer: keyboard and gamepad navigation, key shortcuts.</summary>
public interface IClickable
{
    bool CanClick { get; }
    void Click();
}
