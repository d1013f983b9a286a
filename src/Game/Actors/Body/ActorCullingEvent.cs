/// <summary>One change of a character's visibility as its modules hear it.</summary>
public readonly record struct ActorCullingEvent(bool isVisible, bool wasVisible, bool hasBecomeVisible, bool hasBecomeInvisible);
