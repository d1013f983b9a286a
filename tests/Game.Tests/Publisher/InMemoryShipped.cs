using OrvantaSpace;

namespace Zoo.Game.Tests.Publisher;

/// <summary>A shipped configuration copy held in memory, under the name the SDK asks for.</summary>
internal sealed class InMemoryShipped(string text) : IShippedConfigSource
{
    public List<string> Asked { get; } = new();

    public bool TryLoad(string name, out string result)
    {
        Asked.Add(name);
        result = text;
        return true;
    }
}
