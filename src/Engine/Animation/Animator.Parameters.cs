/*
 * Keeps the live parameter values that drive an Animator's transitions, speeds and blends. Scripts
 * address them by hash, or by a name that is hashed first, and the typed getters and setters go
 * through Parameter, which binds on demand, finds the index and checks the type. The state code
 * reads the same values through GetBlendParameter and ConditionHolds and clears triggers through
 * ConsumeTrigger; these use the bound controller as it is and do not bind by themselves. A refused
 * write changes nothing, and a refused read gives zero or false.
 */
namespace Zoo.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// The three arrays run parallel to the controller's Parameters list: the parameter at index 3
    /// owns slot 3 in each of them, but only the slot for its type is used. Triggers live in
    /// _bools.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();

    public int ParameterCount => EnsureBound() ? _bound!.Parameters.Count : 0;

    public bool HasParameter(int hash) => EnsureBound() && _bound!.GetParameterIndex(hash) >= 0;

    public void SetFloat(int hash, float value)
    {
        // A stored NaN would fail Greater, Less and Equals in ConditionHolds whatever the
        // threshold, and would spread into speeds and blends, so the previous value is kept.
        if (!float.IsFinite(value))
        {
            Warn("nan:" + hash, $"non-finite value {value} for float parameter {ParameterName(hash)} refused");
            return;
        }

        var index = Parameter(hash, AnimatorControllerParameterType.Float);
        if (index >= 0)
        {
            _floats[index] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int hash)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Float);
        return index >= 0 ? _floats[index] : 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInt(int hash, int value)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Int);
        if (index >= 0)
        {
            _ints[index] = value;
        }
    }

    public void SetInt(string name, int value) => SetInt(StringToHash(name), value);

    public int GetInt(int hash)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Int);
        return index >= 0 ? _ints[index] : 0;
    }

    public int GetInt(string name) => GetInt(StringToHash(name));

    public void SetBool(int hash, bool value)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Bool);
        if (index >= 0)
        {
            _bools[index] = value;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int hash)
    {
        // A trigger can be read like a bool, but SetBool accepts only Bool parameters, so a
        // trigger has to be changed through SetTrigger and ResetTrigger.
        var index = Parameter(hash, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger);
        return index >= 0 && _bools[index];
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (once) or it is reset.</summary>
    public void SetTrigger(int hash)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Trigger);
        if (index >= 0)
        {
            _bools[index] = true;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        var index = Parameter(hash, AnimatorControllerParameterType.Trigger);
        if (index >= 0)
        {
            _bools[index] = false;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    float IMotionContext.GetBlendParameter(int hash) => GetBlendParameter(hash);

    /// <summary>
    /// Reads a parameter as a float whatever its type: an int 3 gives 3, a set bool or trigger
    /// gives 1. A missing parameter or controller counts as 0.
    /// </summary>
    private float GetBlendParameter(int hash)
    {
        var index = _bound?.GetParameterIndex(hash) ?? -1;
        if (index < 0)
        {
            Warn("param:" + hash, $"no parameter {ParameterName(hash)}");
            return 0f;
        }

        return _bound!.Parameters[index].Type switch
        {
            AnimatorControllerParameterType.Float => _floats[index],
            AnimatorControllerParameterType.Int => _ints[index],
            _ => _bools[index] ? 1f : 0f,
        };
    }

    private void BindParameters(AnimatorController controller)
    {
        var parameters = controller.Parameters;
        // Fresh arrays keep the lengths equal to the parameter count, which the unchecked indexing
        // elsewhere relies on. Values set before this call are lost and each parameter starts at
        // its default.
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            _bools[i] = parameters[i].DefaultBool;
        }
    }

    /// <summary>
    /// Returns the slot index, or -1, which callers must test before indexing. An unbound animator
    /// gives -1 without a warning here, while a missing or mistyped parameter warns.
    /// </summary>
    private int Parameter(int hash, AnimatorControllerParameterType type, AnimatorControllerParameterType alsoType = (AnimatorControllerParameterType)(-1))
    {
        if (!EnsureBound())
        {
            return -1;
        }

        var index = _bound!.GetParameterIndex(hash);
        if (index < 0)
        {
            Warn("param:" + hash, $"no parameter {ParameterName(hash)}");
            return -1;
        }

        var actual = _bound.Parameters[index].Type;
        if (actual != type && actual != alsoType)
        {
            Warn("param-type:" + hash + ":" + type, $"parameter '{_bound.Parameters[index].Name}' is a {actual}, not a {type}");
            return -1;
        }

        return index;
    }

    private bool ConditionHolds(in AnimatorCondition condition)
    {
        var index = _bound!.GetParameterIndex(condition.ParameterHash);
        if (index < 0)
        {
            Warn("param:" + condition.ParameterHash, $"a transition tests the missing parameter '{condition.Parameter}'");
            return false;
        }

        var type = _bound.Parameters[index].Type;
        var value = type switch
        {
            AnimatorControllerParameterType.Float => _floats[index],
            AnimatorControllerParameterType.Int => _ints[index],
            _ => _bools[index] ? 1f : 0f,
        };

        // Equality on an Int compares the stored integer with the threshold cut to a whole number,
        // so 2.7 tests for 2 and large values lose no digits to float. Greater and Less use the
        // value widened to float.
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[index] == (int)condition.Threshold : value == condition.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[index] != (int)condition.Threshold : value != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Fire calls this once the whole transition holds. Testing a condition leaves its trigger set,
    /// so a transition that fails on another condition does not spend it.
    /// </summary>
    private void ConsumeTrigger(in AnimatorCondition condition)
    {
        var index = _bound!.GetParameterIndex(condition.ParameterHash);
        if (index >= 0 && _bound.Parameters[index].Type == AnimatorControllerParameterType.Trigger)
        {
            _bools[index] = false;
        }
    }

    private string ParameterName(int hash)
    {
        // SetFloat can ask for a name before anything is bound, because it refuses non-finite
        // values first; the hash then stands in for the name.
        if (_bound != null)
        {
            var index = _bound.GetParameterIndex(hash);
            if (index >= 0)
            {
                return "'" + _bound.Parameters[index].Name + "'";
            }
        }

        return "with hash " + hash;
    }
}
