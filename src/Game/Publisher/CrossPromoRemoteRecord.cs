namespace Publisher;

/// <summary>A remote override of a promoted app's quest index.</summary>
public readonly record struct CrossPromoRemoteRecord(string Id, int QuestIndex);
