using System.Reflection;
using Zoo.Engine;

namespace VLQ.UltimateMWToon;

/// <summary>Display order and labels of enumeration values, and the ordered list of a marked enumeration.</summary>
public static class Enums
{
    /// <summary>The values of <paramref name="enumType"/> that carry an order marker, sorted by it; null (with an error line) for a type that is not an enumeration.</summary>
    public static List<OrderedEnum>? GetOrderedEnumValues(Type enumType)
    {
        if (!enumType.IsEnum)
        {
            Log.Error("Not an enum type: " + enumType.Name);
            return null;
        }

        var result = new List<OrderedEnum>();
        foreach (var field in enumType.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetCustomAttribute<OrderAttribute>() is not { } order)
            {
                continue;
            }

            var label = field.GetCustomAttribute<LabelAttribute>()?.Text ?? field.Name;
            result.Add(new OrderedEnum((Enum)field.GetValue(null)!, label, order.Value));
        }

        result.Sort((a, b) => a.order.CompareTo(b.order));
        return result;
    }

    [AttributeUsage(AttributeTargets.Field)]
    public sealed class OrderAttribute(int order) : Attribute
    {
        public int Value { get; } = order;
    }

    [AttributeUsage(AttributeTargets.Field)]
    public sealed class LabelAttribute(string label) : Attribute
    {
        public string Text { get; } = label;
    }

    public readonly record struct OrderedEnum(Enum value, string displayName, int order);
}
