using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Makes a panel grow from nothing to its target size each time it is shown. It grows on real time, so a
/// panel opened while the game is paused still grows.
/// </summary>
public sealed class PopupPanel : Component
{
    /// <summary>The panel is growing (or holding) towards its target size.</summary>
    public bool Ativar;
    /// <summary>The uniform scale the panel grows to.</summary>
    public float targetSize = 1f;
    /// <summary>Growth speed in scale units a second, along the straight line in (x, y, z) scale space.</summary>
    public float dynamicTime = 5f;
    /// <summary>Set in the scene; nothing reads it.</summary>
    public bool checkUnactive;

    // Built at full size in the scene: hidden from the moment it exists, so even its first showing grows.
    protected override void OnCreate() => Transform.LocalScale = Vector3.Zero;

    protected override void OnStart() => Transform.LocalScale = Vector3.Zero;

    protected override void OnEnable() => Ativar = true;

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
        Ativar = false;
    }

    protected override void OnUpdate()
    {
        if (!Ativar) return;
        var scale = Transform.LocalScale;
        var target = new Vector3(targetSize);
        if (scale == target) return;
        Transform.LocalScale = MoveTowards(scale, target, dynamicTime * Runtime.Time.FrameDelta);
    }

    /// <summary>Freezes the growth where it is, or lets it go on.</summary>
    public void ToggleActive()
    {
        Ativar = !Ativar;
        Log.Write(Ativar ? "True" : "False");
    }

    public void SetPopupActive(bool a) => Owner.SetActive(a);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length == 0f || !float.IsFinite(length)) return to;
        return from + d / length * MathF.Max(0f, maxStep);
    }
}
