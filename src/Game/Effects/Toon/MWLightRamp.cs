using Zoo.Engine;

namespace VLQ.UltimateMWToon;

/// <summary>Four colours and the positions (0..1 of the light) at which they sit on the toon light ramp.</summary>
public record struct MWLightRamp(
    Color rampColor1,
    Color rampColor2,
    Color rampColor3,
    Color rampColor4,
    float pointValue1,
    float pointValue2,
    float pointValue3,
    float pointValue4);
