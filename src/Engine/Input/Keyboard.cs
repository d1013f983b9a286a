namespace Zoo.Engine.Input;

/// <summary>The keyboard as of the last input update.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _previous = new();

    public bool IsDown(Key key) => _down.Contains(key);

    public bool WasPressedThisFrame(Key key) => _down.Contains(key) && !_previous.Contains(key);

    public bool WasReleasedThisFrame(Key key) => !_down.Contains(key) && _previous.Contains(key);

    public bool AnyKey => _down.Count > 0;

    internal void Update(HashSet<Key> now)
    {
        _previous.Clear();
        foreach (var key in _down)
        {
            _previous.Add(key);
        }

        _down.Clear();
        foreach (var key in now)
        {
            _down.Add(key);
        }
    }
}
