using Zoo.Engine;

/// <summary>Records the game time of each physics step into its recording (and, with <see cref="Source"/>, the rig's pose).</summary>
public sealed class RecordTransform : Component
{
    public RecordTransformData _data = new();

    /// <summary>Whose head and hands to sample each step (none: only the time stamps are kept).</summary>
    public Veltrane.VR.Locomotion.LocomotionRig? Source;

    public RecordTransformData Data => _data;

    protected override void OnCreate()
    {
        _data.Time = new List<float>();
        _data.Values = new List<float[]>();
        _data.Grip = new List<float[]>();
    }

    protected override void OnFixedUpdate()
    {
        _data.Time.Add(Time.Time);
        if (Source == null)
        {
            return;
        }

        var input = Source.controllerInput;
        var values = new float[RecordTransformData.HandValueCount];
        Write(values, 0, input.Head);
        Write(values, 3, input.LeftHand);
        Write(values, 6, input.RightHand);
        _data.Values.Add(values);
        _data.Grip.Add([Source.LeftHand?.Grip ?? 0f, Source.RightHand?.Grip ?? 0f]);
    }

    private static void Write(float[] values, int at, Transform? transform)
    {
        var p = transform?.LocalPosition ?? default;
        values[at] = p.X;
        values[at + 1] = p.Y;
        values[at + 2] = p.Z;
    }
}
