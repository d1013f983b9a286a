namespace Zoo.Engine.Animation;

/// <summary>
/// A named event at a time of a clip. When the playing clip passes its time, the animator hands it to the components
/// on its object: those implementing <see cref="IAnimationEventReceiver"/> get it whole; the others have their
/// method named <see cref="FunctionName"/> called, with no argument or with the one argument their method takes
/// (string, float, int or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    /// <summary>The clip that carries the event; set when the event is added to a clip.</summary>
    public AnimationClip? Clip { get; internal set; }

    public override string ToString() => $"{FunctionName}({StringParameter}) @ {Time:0.###}s";
}
