using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Gives carried items the tag <see cref="_tagWhenAttached"/> and their own tag back when they leave.</summary>
public class SocketTagChanger : BodySocketsListener
{
    public string _tagWhenAttached = "Untagged";
    private readonly Dictionary<Socketable, string> _tags = new();

    protected override void OnAttached(SocketBase socket, Socketable socketable)
    {
        if (_tags.TryAdd(socketable, socketable.SceneObject.Tag))
        {
            socketable.SceneObject.Tag = _tagWhenAttached;
        }
    }

    protected override void OnUnattached(SocketBase socket, Socketable socketable)
    {
        if (_tags.Remove(socketable, out var tag))
        {
            socketable.SceneObject.Tag = tag;
        }
    }
}
