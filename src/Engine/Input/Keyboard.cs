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

    internal void Update(HashSet<Key> now, HashSet<Key>? pressedSinceUpdate = null)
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

        if (pressedSinceUpdate == null)
        {
            return;
        }

        // A tap shorter than a frame reads as down for this frame and up on the next, so it is not lost.
        foreach (var key in pressedSinceUpdate)
        {
            if (!_previous.Contains(key))
            {
                _down.Add(key);
            }
        }
    }
}
