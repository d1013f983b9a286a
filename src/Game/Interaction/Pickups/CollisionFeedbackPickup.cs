using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Collision feedback on a pickup: the push-back applies while a hand holds its main grip.</summary>
public class CollisionFeedbackPickup : CollisionFeedbackBase
{
    public Pickup? _pickup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _pickup ??= GetComponent<Pickup>();
    }

    protected override void OnContact(Collision collision)
    {
        var grip = _pickup?.MainGrip;
        DoFeedback(collision, grip?.IsGrabbedLeft ?? false, grip?.IsGrabbedRight ?? false);
    }
}
