namespace Zoo.Bench;

/// <summary>One benchmark: prints lines of the form "name: value unit".</summary>
internal interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}
