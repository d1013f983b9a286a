namespace Interface;

/// <summary>What a quest card shows of its quest.</summary>
public enum QuestCardState
{
    /// <summary>Neither in progress nor completed.</summary>
    Locked,

    /// <summary>In progress.</summary>
    Active,

    /// <summary>Completed, its reward not claimed yet.</summary>
    Claimable,

    /// <summary>Completed and claimed.</summary>
    Claimed,
}
