namespace Zoo.Engine.Injection;

/// <summary>Where a binding's single instance comes from.</summary>
internal enum BindingSource
{
    /// <summary>The container creates it by constructor injection and owns it.</summary>
    Construct,

    /// <summary>An existing object handed to the container.</summary>
    Instance,

    /// <summary>A factory method, called once on first use (or at the start when eager).</summary>
    Method,
}
