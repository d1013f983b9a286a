using Veltrane.VR;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>One grabbable segment of the elephant's trunk: its pickup, the skin bone that shows its thickness, and its note.</summary>
public sealed class TrunkPart
{
    public Pickup? Pickup;

    public bool ChangeScale = true;

    /// <summary>The skin bone whose local x and z scale show the segment's thickness.</summary>
    public Transform? SkinBone;

    public float GrabScale = 0.8f;

    /// <summary>Thickness while held.</summary>
    public float MinScale = 0.3f;

    /// <summary>Current thickness.</summary>
    public float Scale = 1f;

    /// <summary>The segment's note, in semitones.</summary>
    public int Note;

    /// <summary>The first of the two notes of the current grab has been played.</summary>
    public bool IsNoteActivatedByGrab { get; set; }

    /// <summary>The second of the two notes of the current grab has been played.</summary>
    public bool IsNoteActivatedByTrigger { get; set; }

    /// <summary>Game time at which the segment was last seen not held.</summary>
    public float LastNoteDeactivatedTime { get; set; }
}
