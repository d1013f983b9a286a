namespace Zoo.Engine.Animation;

/// <summary>
/// Plays another controller with some of its clips replaced, looked up by the original clip or its name. Overrides
/// take effect at once, also on animators already playing it. An override controller may wrap another one: a clip it
/// does not replace plays as the wrapped controller plays it.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> _overrides = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController controller)
    {
        RuntimeAnimatorController = controller;
        Name = controller.Name;
    }

    /// <summary>The controller played with the overrides.</summary>
    public RuntimeAnimatorController RuntimeAnimatorController { get; }

    public override AnimatorController BaseController => RuntimeAnimatorController.BaseController;

    public int OverridesCount => _overrides.Count;

    /// <summary>
    /// The clip that plays for the controller's clip of this name (the override, else the original); setting a clip
    /// replaces it, setting null removes the override. An unknown name reads null and is logged once.
    /// </summary>
    public AnimationClip? this[string clipName]
    {
        get
        {
            var original = Original(clipName);
            return original == null ? null : Resolve(original);
        }

        set
        {
            var original = Original(clipName);
            if (original != null)
            {
                this[original] = value;
            }
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => Resolve(original);
        set
        {
            if (value == null || value == original)
            {
                _overrides.Remove(original);
            }
            else
            {
                _overrides[original] = value;
            }
        }
    }

    /// <summary>Seconds of the clip that plays under this name (0 for an unknown name).</summary>
    public float GetClipLength(string clipName) => this[clipName]?.Length ?? 0f;

    /// <summary>Every original clip with its own override here (null where it has none).</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        overrides.Clear();
        foreach (var original in BaseController.OriginalClips)
        {
            overrides.Add(new KeyValuePair<AnimationClip, AnimationClip?>(original, _overrides.TryGetValue(original, out var clip) ? clip : null));
        }
    }

    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        foreach (var pair in overrides)
        {
            this[pair.Key] = pair.Value;
        }
    }

    public override AnimationClip Resolve(AnimationClip original) =>
        _overrides.TryGetValue(original, out var clip) ? clip : RuntimeAnimatorController.Resolve(original);

    private AnimationClip? Original(string clipName)
    {
        var clip = BaseController.FindClip(clipName);
        if (clip == null && _warned.Add(clipName))
        {
            Log.Warning($"Override controller '{Name}': the controller has no clip named '{clipName}'.");
        }

        return clip;
    }
}
