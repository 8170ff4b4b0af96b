using Engine;
using Game.World;

namespace Project.Player;

/// <summary>A character that turns with the input's horizontal axis and keeps its head turned towards a car.</summary>
public sealed class PlayerController : Component
{
    public const float TurnDegreesPerSecond = 100f;

    public Animator? animator;
    public Transform? head;
    public Transform? car;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        // Positive input turns to the right, clockwise from above: a negative turn about the engine's up axis.
        var turn = Input.GetAxis(InputState.Horizontal) * TurnDegreesPerSecond * Time.Delta;
        Transform.Rotate(new System.Numerics.Vector3(0f, -turn, 0f));
        if (head != null && car != null) head.LookAt(car.Position);
    }
}
