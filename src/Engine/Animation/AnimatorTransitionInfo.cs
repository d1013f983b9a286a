namespace Zoo.Engine.Animation;

/// <summary>A snapshot of a running transition of a layer; the default value means no transition.</summary>
public readonly record struct AnimatorTransitionInfo(float NormalizedTime, float DurationSeconds, bool IsValid);
