namespace Veltrane.Actors;

/// <summary>One expression in progress: it rises to full strength, holds for its duration, then fades and finishes.</summary>
public sealed class Emotion
{
    private float _duration;
    private float _changeSpeed;
    private float _timer;
    private float _targetValue;
    private float _currentValue;
    private bool _isFinished;

    public void Setup(float duration, float changeSpeed, float targetValue, float currentValue)
    {
        _duration = duration;
        _changeSpeed = changeSpeed;
        _targetValue = targetValue;
        _currentValue = currentValue;
        _timer = 0f;
        _isFinished = false;
    }

    /// <summary>Advances the expression by <paramref name="deltaTime"/>; answers whether it has finished.</summary>
    public bool Update(out float value, float deltaTime)
    {
        if (_currentValue != _targetValue)
        {
            var step = _changeSpeed * deltaTime;
            _currentValue = _currentValue < _targetValue
                ? MathF.Min(_currentValue + step, _targetValue)
                : MathF.Max(_currentValue - step, _targetValue);
        }
        else if (_timer < _duration)
        {
            _timer += deltaTime;
        }
        else if (_currentValue > 0f)
        {
            Setup(0f, _changeSpeed, 0f, _currentValue);
        }
        else
        {
            _isFinished = true;
        }

        value = _currentValue;
        return _isFinished;
    }
}
