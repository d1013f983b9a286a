namespace Veltrane.VR;

/// <summary>The bone lists of both hands. The records are copied; the arrays inside them are shared.</summary>
public sealed class HandsTransforms
{
    public HandsTransforms(HandTransform handLeft, HandTransform handRight)
    {
        HandLeft = handLeft;
        HandRight = handRight;
    }

    public HandTransform HandLeft { get; }

    public HandTransform HandRight { get; }
}
