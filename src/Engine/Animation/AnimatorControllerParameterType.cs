namespace Zoo.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition consumes: it is cleared when a transition that tests it fires.</summary>
    Trigger,
}
