/*
 * Fills configuration objects from JSON text by reflection. A caller parses the text with
 * TryParseObject, owns and disposes the document it gets, and passes the root element to Populate
 * or Read. Both lead to PopulateObject, which looks up each name and has TryConvert turn the value
 * into the member's type; TryConvert calls PopulateObject again for nested records and
 * TryConvertList for lists. A value that does not fit travels up as a problem text to the nearest
 * object member, which reports it and keeps its old value. The one shared state is the member
 * cache, guarded by a lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace OrvantaSpace;

/// <summary>
/// The SDK's JSON reader for configuration records. Members are matched by name with letter case ignored;
/// members the record does not have are ignored; an explicit null counts as absent (the member keeps its
/// value); an object member that already holds an object is filled in place; a member that cannot be read
/// is reported through the error callback and skipped, and reading goes on with the next member.
/// Records are plain classes or structs with public fields or settable properties.
/// </summary>
public static class OrvantaJson
{
    /// <summary>
    /// Counts lists as well as objects: members of the root are at depth 1, and the entries of a
    /// list are one deeper than the list. The parser allows 64 levels, so a document can parse and
    /// still have its deepest members reported and skipped here.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Holds one name table per type, so reflection runs once for each. A table is not changed
    /// after it is stored, which is why callers may read it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> MemberCache = new();

    /// <summary>Parses <paramref name="json"/>; returns null when it is not well-formed JSON whose top level is an object.</summary>
    public static JsonDocument? TryParseObject(string? json, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the text is empty";
            return null;
        }

        JsonDocument doc;
        try
        {
            // Reading is lenient about comments and trailing commas, so {"a":1,} parses. Nesting
            // beyond 64 raises a JsonException and ends as a problem text like other syntax
            // errors.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = $"the top level is {Describe(doc.RootElement.ValueKind)}, not an object";
            // The caller gets null and so cannot dispose the document; its pooled memory has to be
            // given back here.
            doc.Dispose();
            return null;
        }

        return doc;
    }

    /// <summary>Fills <paramref name="target"/> from the members of <paramref name="json"/> (an object).</summary>
    public static void Populate(object target, JsonElement json, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(onError);
        // A wrong top-level kind is reported rather than thrown, and the target stays untouched.
        if (json.ValueKind != JsonValueKind.Object)
        {
            onError($"Expected an object for {target.GetType().Name}, found {Describe(json.ValueKind)}.");
            return;
        }

        PopulateObject(target, json, onError, string.Empty, 0);
    }

    /// <summary>Reads a new <typeparamref name="T"/> from <paramref name="json"/>, filling the members it has.</summary>
    public static T Read<T>(JsonElement json, Action<string> onError) where T : new()
    {
        // Boxed before filling so that a struct T works: Populate writes into this box and the
        // cast takes the filled value out. Passing a T variable would fill a temporary copy and
        // lose the result.
        object boxed = new T();
        Populate(boxed, json, onError);
        return (T)boxed;
    }

    private static void PopulateObject(object target, JsonElement json, Action<string> onError, string path, int depth)
    {
        var members = MembersOf(target.GetType());
        // Members are applied in document order, so with {"a":1,"A":2} the later value wins, while
        // a repeated object member is merged into the same record.
        foreach (var property in json.EnumerateObject())
        {
            if (!members.TryGetValue(property.Name, out var member))
            {
                continue;
            }

            var value = property.Value;
            if (value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            // The path uses the name declared in the class, not the spelling in the JSON, and
            // grows with the nesting, as in shop.items[2].price.
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var existing = GetValue(member, target);
            // A failure inside a nested record is reported there under its longer path and does
            // not fail this member, so one bad value costs only itself.
            if (!TryConvert(memberType, value, existing, onError, memberPath, depth + 1, out var converted, out var problem))
            {
                onError($"Could not read '{memberPath}': {problem}; it keeps its value.");
                continue;
            }

            // A class record filled in place comes back as the same reference, so its setter is
            // not run. A value type was changed in a box apart from the target and must be written
            // back.
            if (!ReferenceEquals(existing, converted) || memberType.IsValueType)
            {
                SetValue(member, target, converted);
            }
        }
    }

    private static bool TryConvert(Type type, JsonElement value, object? existing, Action<string> onError, string path, int depth,
        out object? result, out string problem)
    {
        result = null;
        problem = string.Empty;
        if (depth > MaxDepth)
        {
            problem = "nested too deeply";
            return false;
        }

        // An int? member is read as an int; reflection accepts the boxed int for it. JSON nulls
        // are dealt with before this method is called.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            type = underlying;
        }

        if (type == typeof(JsonElement))
        {
            // The clone does not depend on the document, so it stays readable after the caller
            // disposes that document.
            result = value.Clone();
            return true;
        }

        if (type == typeof(string))
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    result = value.GetString();
                    return true;
                case JsonValueKind.Number:
                    // The raw text keeps the number as it was written: 1.50 gives "1.50", not
                    // "1.5".
                    result = value.GetRawText();
                    return true;
                case JsonValueKind.True:
                    result = "True";
                    return true;
                case JsonValueKind.False:
                    result = "False";
                    return true;
                default:
                    problem = $"expected a text, found {Describe(value.ValueKind)}";
                    return false;
            }
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }

            if (value.ValueKind == JsonValueKind.String && bool.TryParse(value.GetString(), out var b))
            {
                result = b;
                return true;
            }

            // The numbers 0 and 1 stand for false and true; 2 or 1.0 is refused.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) && (n == 0 || n == 1))
            {
                result = n == 1;
                return true;
            }

            problem = $"expected true or false, found {Describe(value.ValueKind)}";
            return false;
        }

        if (type == typeof(int) || type == typeof(long))
        {
            // The range is checked before the cast, so 3000000000 is refused for an int instead of
            // wrapping to a negative number.
            if (TryReadInteger(value, out var whole) && (type == typeof(long) || (whole >= int.MinValue && whole <= int.MaxValue)))
            {
                result = type == typeof(int) ? (object)(int)whole : whole;
                return true;
            }

            problem = $"expected a whole number, found {Describe(value.ValueKind)}";
            return false;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            // A double beyond float's range, such as 1e39, would become infinity in the cast, so
            // it is refused for a float member.
            if (TryReadReal(value, out var real) && (type == typeof(double) || (Math.Abs(real) <= float.MaxValue)))
            {
                result = type == typeof(float) ? (object)(float)real : real;
                return true;
            }

            problem = $"expected a number, found {Describe(value.ValueKind)}";
            return false;
        }

        if (type.IsEnum)
        {
            // Enum.TryParse also accepts number texts such as "7", whether or not the enum has
            // that value, so IsDefined is needed as a second check.
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: true, out var named)
                && Enum.IsDefined(type, named!))
            {
                result = named;
                return true;
            }

            if (TryReadInteger(value, out var number) && Enum.IsDefined(type, Enum.ToObject(type, number)))
            {
                result = Enum.ToObject(type, number);
                return true;
            }

            problem = $"expected one of {string.Join(", ", Enum.GetNames(type))}";
            return false;
        }

        // Lists are built anew and replace the old list; the existing value is not passed on, so
        // entries are not merged.
        if (type.IsArray || IsList(type))
        {
            return TryConvertList(type, value, onError, path, depth, out result, out problem);
        }

        // Must come before the record branch: the remaining primitives, such as byte or uint, and
        // decimal would otherwise be treated as records with members to fill.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            problem = $"the type {type.Name} is not supported";
            return false;
        }

        // A record: fill the object already there, or make a new one.
        if (value.ValueKind != JsonValueKind.Object)
        {
            problem = $"expected an object, found {Describe(value.ValueKind)}";
            return false;
        }

        var target = existing;
        if (target is null)
        {
            // These types cannot be created here, but a member of such a type can still be filled
            // when it already holds an object, because members are looked up on the object's
            // runtime type.
            if (type.IsInterface || type.IsAbstract || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            {
                problem = $"no {type.Name} object to fill";
                return false;
            }

            target = Activator.CreateInstance(type)!;
        }

        // A struct member arrives here as a boxed copy, which is filled and stored back by the caller.
        PopulateObject(target, value, onError, path, depth);
        result = target;
        return true;
    }

    /// <summary>
    /// One unreadable entry fails the whole list: [1,"x",3] for an int[] gives "entry 1: expected a
    /// whole number, found a text", and the member keeps its old list. A bad member inside a record
    /// entry is only reported, and that entry stays in the list.
    /// </summary>
    private static bool TryConvertList(Type type, JsonElement value, Action<string> onError, string path, int depth,
        out object? result, out string problem)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            problem = $"expected a list, found {Describe(value.ValueKind)}";
            return false;
        }

        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = new List<object?>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                // A null entry stays a null (or default) entry, as the list had it.
                items.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                index++;
                continue;
            }

            // No existing object is passed, so each record entry starts as a new object with its
            // defaults.
            if (!TryConvert(elementType, item, null, onError, $"{path}[{index}]", depth + 1, out var element, out var itemProblem))
            {
                problem = $"entry {index}: {itemProblem}";
                return false;
            }

            items.Add(element);
            index++;
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            result = array;
        }
        else
        {
            // The non-generic IList takes the boxed entries without knowing the element type at
            // compile time.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            result = list;
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Accepts whole numbers in number or text form. A text must be plain digits with an optional
    /// sign, so "12" is read and "5.0" is not.
    /// </summary>
    private static bool TryReadInteger(JsonElement value, out long whole)
    {
        whole = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt64(out whole))
            {
                return true;
            }

            // Catches whole values written with a fraction or exponent: 5.0 gives 5 and 1e3 gives
            // 1000, while 5.5 is refused. The 9e18 bound lies below long's maximum of about
            // 9.22e18, so the cast cannot overflow.
            if (value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9e18)
            {
                whole = (long)d;
                return true;
            }

            return false;
        }

        return value.ValueKind == JsonValueKind.String
            && long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out whole);
    }

    /// <summary>
    /// Refuses results that are not finite, such as 1e999 or the text "NaN". The invariant culture
    /// makes "1.5" read the same under every device language.
    /// </summary>
    private static bool TryReadReal(JsonElement value, out double real)
    {
        real = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetDouble(out real) && double.IsFinite(real);
        }

        return value.ValueKind == JsonValueKind.String
            && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out real)
            && double.IsFinite(real);
    }

    /// <summary>
    /// Matches exactly List&lt;T&gt;. A class derived from it or an interface such as
    /// IList&lt;T&gt; is not matched and falls through to the record branch.
    /// </summary>
    private static bool IsList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            // Names differing only in case share one entry. Fields are added first and TryAdd
            // keeps the first, so a public field wins over a property of the same name.
            var members = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!field.IsInitOnly)
                {
                    members.TryAdd(field.Name, field);
                }
            }

            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers and properties without a public setter are left out, so JSON names for
                // them are ignored like unknown ones.
                if (property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0
                    && property.SetMethod is { IsPublic: true })
                {
                    members.TryAdd(property.Name, property);
                }
            }

            MemberCache[type] = members;
            return members;
        }
    }

    private static object? GetValue(MemberInfo member, object target) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void SetValue(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
