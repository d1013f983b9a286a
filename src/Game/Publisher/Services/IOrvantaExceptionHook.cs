namespace OrvantaSpace;

/// <summary>The hook that turns logged exceptions into SDK exception events.</summary>
public interface IOrvantaExceptionHook
{
    void Subscribe();

    void Unsubscribe();

    void LogException(string exception, string stackTrace);
}
