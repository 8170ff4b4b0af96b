using Engine;

namespace Game.UI;

/// <summary>Shows <see cref="hint"/> while <see cref="field"/> is full, so a code cut at the limit never goes by unseen.</summary>
public sealed class FieldFullHint : Component
{
    public UiInputField? field;
    public SceneObject? hint;

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var full = field is { IsAlive: true, IsFull: true };
        if (hint is { IsAlive: true } h && h.ActiveSelf != full) h.SetActive(full);
    }
}
