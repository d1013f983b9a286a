namespace Zoo.Engine;

/// <summary>A custom wait for step-wise routines: polled once per frame after the per-frame pass.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
