namespace GeneralTools;

/// <summary>What an articulation body had at its last sleep, so waking restores it exactly.</summary>
public sealed class ArticulationData
{
    public ArticulationData(bool wasActive, int dofCount)
    {
        WasActive = wasActive;
        Positions = new List<float>(Math.Max(0, dofCount));
        Velocities = new List<float>(Math.Max(0, dofCount));
    }

    /// <summary>Whether the body was enabled when the entry was made (never updated).</summary>
    public bool WasActive { get; }

    public List<float> Positions { get; }

    public List<float> Velocities { get; }

    public ArticulationDrive XDrive { get; set; }

    public ArticulationDrive YDrive { get; set; }

    public ArticulationDrive ZDrive { get; set; }
}
