namespace Zoo.Engine.Input;

/// <summary>
/// One binding of an action: a control path ("&lt;Keyboard&gt;/w", "&lt;Mouse&gt;/delta"), a composite
/// ("2DVector", "OneModifier", "1DAxis") or a named part of the composite before it.
/// </summary>
public sealed record InputBinding(
    string Name,
    string Path,
    string Action,
    bool IsComposite = false,
    bool IsPartOfComposite = false,
    string Id = "",
    string Groups = "",
    string Processors = "",
    string Interactions = "");
