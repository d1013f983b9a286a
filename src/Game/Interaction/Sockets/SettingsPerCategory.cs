using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Per-category socket settings record (attach point and scale rule); no socket reads it.</summary>
public sealed class SettingsPerCategory
{
    public SocketCategory Category;
    public Transform? AttachPoint;
    public bool UseSocketableScale;
}
