using Engine;
using Game.World;

namespace Project.Player;

/// <summary>
/// Steers the walking character with the on-foot stick, relative to the camera: the character turns towards
/// the stick's direction as the camera sees it, and its animation gets the smoothed stick strength as
/// "VerHor". Angles are headings (clockwise from above, see <see cref="Heading"/>), so pushing right turns
/// the character to the camera's right. The walk itself comes from the animation; position is never written here.
/// </summary>
public sealed class PlayerControll : Component
{
    public const string SpeedParameter = "VerHor";
    public const float BlendRate = 8f;
    public const float TurnRate = 10f;

    public Animator? anim;
    public float animBlend;
    public float angle;
    public float lerpXY;

    protected override void OnStart() => anim ??= GetComponent<Animator>();

    protected override void OnUpdate()
    {
        var dt = Time.Delta;
        var h = Input.GetAxis(InputState.Horizontal);
        var v = Input.GetAxis(InputState.Vertical);
        angle = MathF.Atan2(h, v) * 57.29578f;
        animBlend = MathUtil.Clamp01(MathF.Abs(h) + MathF.Abs(v));
        lerpXY += (animBlend - lerpXY) * MathUtil.Clamp01(dt * BlendRate);
        anim?.SetFloat(SpeedParameter, lerpXY);
        if (h == 0f && v == 0f) return;

        var main = Camera.Main;
        var goal = angle + (main != null ? Heading.Of(main.Transform) : 0f);
        var yaw = Heading.Of(Transform);
        yaw += MathUtil.DeltaAngle(yaw, goal) * MathUtil.Clamp01(dt * TurnRate);
        Transform.Rotation = Heading.Rotation(0f, yaw);
    }
}
