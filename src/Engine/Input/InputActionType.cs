namespace Zoo.Engine.Input;

public enum InputActionType
{
    /// <summary>Started when it leaves its default value, performed on every change, canceled back at the default.</summary>
    Value,

    /// <summary>Started and performed on press, canceled on release.</summary>
    Button,

    /// <summary>Performed on every change of the value, including back to the default.</summary>
    PassThrough,
}
