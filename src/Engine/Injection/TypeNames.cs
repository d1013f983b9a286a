/*
 * Builds a display name by recursing through array elements and generic arguments, so a dictionary
 * from string to int[] comes out as Dictionary<String, Int32[]>.
 */
namespace Zoo.Engine.Injection;

/// <summary>Readable type names for messages: <c>List&lt;IFoo&gt;</c> rather than <c>List`1</c>.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // A type nested in a generic one can be generic with no backtick in its own name.
        if (tick >= 0)
        {
            name = name[..tick];
        }

        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
