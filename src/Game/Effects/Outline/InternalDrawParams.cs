namespace Veltrane.Lumrik;

/// <summary>The draw mode and the fade values (game time of the last switch, state 1 on / 0 off) of both effects.</summary>
public record struct InternalDrawParams(
    CurrentDrawMode drawMode,
    float outlineActivationTime,
    float outlineActivationState,
    float tintActivationTime,
    float tintActivationState);
