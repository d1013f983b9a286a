namespace Zoo.Engine.Animation;

/// <summary>Which bone of a skeleton plays each humanoid bone: by default the bone named like the <see cref="HumanBone"/> value.</summary>
public sealed class Avatar
{
    private readonly string?[] _names = new string?[(int)HumanBone.LastBone];

    public Avatar()
    {
        for (var i = 0; i < _names.Length; i++)
        {
            _names[i] = ((HumanBone)i).ToString();
        }
    }

    private bool _readOnly;

    /// <summary>The mapping every animator uses unless given another (read-only: map a new avatar instead).</summary>
    public static Avatar Default { get; } = new() { _readOnly = true };

    public string? GetBoneName(HumanBone bone) => bone is >= 0 and < HumanBone.LastBone ? _names[(int)bone] : null;

    /// <summary>Maps a humanoid bone to a bone name; null leaves it unmapped.</summary>
    public Avatar Map(HumanBone bone, string? boneName)
    {
        if (_readOnly)
        {
            throw new InvalidOperationException("The default avatar is shared by every animator; map a new Avatar instead.");
        }

        _names[(int)bone] = boneName;
        return this;
    }
}
