namespace Zoo.Engine;

/// <summary>
/// The waits a step-wise routine can yield. Yielding null waits for the next frame; yielding a
/// <see cref="RoutineHandle"/> waits for that routine; yielding an IEnumerator runs it as a nested routine.
/// </summary>
public static class Wait
{
    public static WaitForPhysicsStep PhysicsStep { get; } = new();

    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    public static WaitForFrames Frames(int frames) => new(frames);
}
