using Engine;

namespace Game.World;

/// <summary>
/// A towing car's hitch: a trailer's hitch collider (tag "Carreta") entering its zone couples that trailer
/// at once, its joint bound to the car and limited so that it swings behind; the HUD's uncouple button
/// lets it go again. One trailer at a time, and a hitch that goes away lets its trailer go with it.
/// </summary>
public sealed class Ingate : Component
{
    public const string TrailerTag = "Carreta";
    public const float CoupledMass = 450f;
    public const float UncoupledMass = 1000f;
    public const float LowPitch = -30f, HighPitch = 20f, YawLimit = 30f;
    public const float CameraExtraDistance = 2f;

    public Rigidbody? carRigid;
    public float camera_Distance;
    public ConfigurableJoint? actualJoint;

    private string _trailerName = "";

    /// <summary>True while a trailer hangs on this hitch.</summary>
    public bool IsCoupled => actualJoint is { IsAlive: true };

    protected override void OnStart()
    {
        if (CameraManager.Instance?.carCamera is { } chase) camera_Distance = chase.FollowDistance;
    }

    protected override void OnTriggerEnter(ICollider other)
    {
        if (other.Owner.Tag != TrailerTag) return;
        // One trailer at a time: a second one touching the hitch would stay bound to the car for good.
        if (IsCoupled) return;
        // Only a real trailer couples: its joint and its body on the collider's object, and a car to hang on.
        var joint = other.Owner.GetComponent<ConfigurableJoint>();
        var body = other.Owner.GetComponent<Rigidbody>();
        if (joint == null || body == null || carRigid is not { IsAlive: true }) return;
        // A trailer on another car's hitch stays there.
        if (joint.ConnectedBody is { IsAlive: true }) return;

        var hud = UIManager.instance;
        if (hud?.btn_Engate is { } button)
        {
            button.Owner.SetActive(true);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(DetatchIngate);
        }
        if (hud != null) hud.engatado = true;

        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = carRigid;
        // The hitch's place in the car's frame: its local position when it hangs right under the car's root.
        joint.ConnectedAnchor = Transform.Parent == carRigid.Transform ? Transform.LocalPosition : carRigid.Transform.InverseTransformPoint(Transform.Position);
        body.Mass = CoupledMass;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Locked;
        joint.LowAngularXLimit = LowPitch;
        joint.HighAngularXLimit = HighPitch;
        joint.AngularYLimit = YawLimit;
        actualJoint = joint;
        _trailerName = joint.Owner.Name;
        if (CameraManager.Instance?.carCamera is { } chase) chase.FollowDistance = camera_Distance + CameraExtraDistance;
        Log.Write($"Engatou {joint.Owner.Name}");
    }

    /// <summary>Uncouples the trailer now coupled; the uncouple button's action. Nothing coupled: nothing.</summary>
    public void DetatchIngate()
    {
        if (actualJoint == null) return;
        var joint = actualJoint;
        actualJoint = null;
        if (joint.IsAlive)
        {
            joint.AutoConfigureConnectedAnchor = true;
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Free;
            joint.AngularXMotion = joint.AngularYMotion = JointMotion.Free;
            joint.AngularZMotion = JointMotion.Limited;
            if (joint.GetComponent<Rigidbody>() is { } body) body.Mass = UncoupledMass;
            joint.ConnectedBody = null;
            joint.ConnectedAnchor = System.Numerics.Vector3.Zero;
        }
        var hud = UIManager.instance;
        if (hud?.btn_Engate is { IsAlive: true } button) button.Owner.SetActive(false);
        if (hud != null) hud.engatado = false;
        if (CameraManager.Instance?.carCamera is { IsAlive: true } chase) chase.FollowDistance = camera_Distance;
        Log.Write($"Desengatou {_trailerName}");
    }

    // A car stored, despawned or destroyed leaves no trailer anchored to nothing.
    protected override void OnDisable() => DetatchIngate();
}
