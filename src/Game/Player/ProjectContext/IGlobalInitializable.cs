/// <summary>A project-wide service that the global installer starts once its bindings are in place.</summary>
public interface IGlobalInitializable
{
    void OnInitialize();
}
