namespace Veltrane.VR;

/// <summary>A recorded pair of hand poses (an authored asset). The flat-screen game reads none of its bone data.</summary>
public sealed class HandsPoses
{
    public HandsPoses(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
