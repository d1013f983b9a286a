using Zoo.Engine.Animation;

/// <summary>A baked animator state: its name, hash, length and whether it loops.</summary>
public sealed class AnimatorStateTemp
{
    public string _name;
    public int _hash;
    public float _duration;
    public bool _isLooping;

    public AnimatorStateTemp(string name, float duration, bool isLooping)
    {
        _name = name;
        _hash = Animator.StringToHash(name);
        _duration = duration;
        _isLooping = isLooping;
    }

    public string Name => _name;

    public int Hash => _hash;

    public float Duration => _duration;

    public bool IsLooping => _isLooping;
}
