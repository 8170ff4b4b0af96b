namespace Engine;

/// <summary>A widget that an input script can click by its object's name.</summary>
public interface IClickable
{
    bool CanClick { get; }
    void Click();
}
