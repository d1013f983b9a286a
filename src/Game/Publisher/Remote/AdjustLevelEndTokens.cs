namespace OrvantaSpace;

/// <summary>A level and the attribution event token tracked when that level completes.</summary>
public readonly record struct AdjustLevelEndTokens(int endLevel, string endToken);
