namespace GeneralTools;

/// <summary>A controller falling asleep waits until every blocker agrees.</summary>
public interface IDeactivationBlocker
{
    bool IsCanBeDeactivated();
}
