using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>A baked animator parameter: its name and hash.</summary>
public sealed class AnimatorParameterTemp
{
    public string _name;
    public int _hash;

    public AnimatorParameterTemp(string name)
    {
        _name = name;
        _hash = Animator.StringToHash(name);
    }

    public string Name => _name;

    public int Hash => _hash;
}
