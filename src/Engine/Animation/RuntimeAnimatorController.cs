namespace Zoo.Engine.Animation;

/// <summary>What an animator plays: a controller, or an override controller over one.</summary>
public abstract class RuntimeAnimatorController
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The controller that holds the layers, states and parameters.</summary>
    public abstract AnimatorController BaseController { get; }

    /// <summary>Every clip the controller's states use, each once, as this controller plays them (overrides applied).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var originals = BaseController.OriginalClips;
            var result = new AnimationClip[originals.Count];
            for (var i = 0; i < originals.Count; i++)
            {
                result[i] = Resolve(originals[i]);
            }

            return result;
        }
    }

    /// <summary>The clip played in place of one of the controller's own clips.</summary>
    public abstract AnimationClip Resolve(AnimationClip original);

    public override string ToString() => Name;
}
