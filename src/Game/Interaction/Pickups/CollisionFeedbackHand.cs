using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Collision feedback on a hand's body.</summary>
public class CollisionFeedbackHand : CollisionFeedbackBase
{
    public bool _isLeftHand;

    protected override void OnContact(Collision collision) => DoFeedback(collision, _isLeftHand, !_isLeftHand);
}
