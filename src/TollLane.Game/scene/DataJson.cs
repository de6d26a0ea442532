using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TollLane.Game.Scene;

/// Reads JSON into plain data classes by their public properties and fields, found by reflection, so
/// a member added to a class is read with no other change. The serializer's own first use (even
/// through generated code) spends several times longer learning the types than reading the file;
/// this costs a fraction of it. The rules are the serializer's as the highway data uses them: names
/// match in any case, comments are skipped, numbers must be numbers, null only where a value may be
/// missing, a name that is no member refused (a misspelt key would silently leave its default in play),
/// a member marked JsonIgnore not read, an enum by its name in any case or by its number.
public sealed class DataJson
{
    readonly Dictionary<Type, Dictionary<string, Member>> members = new();

    readonly record struct Member(Type Type, Action<object, object?> Set);

    public static T Read<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!r.Read()) throw new JsonException("the data is empty");
        var value = new DataJson().Value(ref r, typeof(T)) as T ?? throw new JsonException("the data is null");
        if (r.Read()) throw new JsonException("more after the data's end, at byte " + r.TokenStartIndex);
        return value;
    }

    object? Value(ref Utf8JsonReader r, Type type)
    {
        var t = Nullable.GetUnderlyingType(type);
        if (r.TokenType == JsonTokenType.Null)
        {
            if (type.IsValueType && t == null) throw Fault(ref r, "null for a " + type.Name);
            return null;
        }
        t ??= type;
        try
        {
            if (t == typeof(string)) return r.TokenType == JsonTokenType.String ? r.GetString() : throw Fault(ref r, "no text");
            if (t == typeof(float)) return r.GetSingle();
            if (t == typeof(int)) return r.GetInt32();
            if (t == typeof(double)) return r.GetDouble();
            if (t == typeof(bool)) return r.GetBoolean();
            if (t == typeof(long)) return r.GetInt64();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw Fault(ref r, "no " + t.Name + " (" + e.Message + ")");
        }
        if (t.IsEnum) return EnumValue(ref r, t);
        if (t.IsArray) return ArrayValue(ref r, t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ListValue(ref r, t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return MapValue(ref r, t);
        if (t.IsPrimitive || t.IsValueType || t.IsInterface || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null)
            throw new NotSupportedException("the data reader has no rule for a " + t.FullName);
        return ObjectValue(ref r, t);
    }

    object EnumValue(ref Utf8JsonReader r, Type t)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n)) return Enum.ToObject(t, n);
        if (r.TokenType == JsonTokenType.String)
        {
            var name = r.GetString()!;
            if (!name.AsSpan().ContainsAnyInRange('0', '9') && Enum.TryParse(t, name, ignoreCase: true, out var value)) return value!;
        }
        throw Fault(ref r, "no " + t.Name);
    }

    object ArrayValue(ref Utf8JsonReader r, Type element)
    {
        var items = (IList)ListValue(ref r, typeof(List<>).MakeGenericType(element));
        var array = Array.CreateInstance(element, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    object ListValue(ref Utf8JsonReader r, Type list)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Fault(ref r, "no list");
        var element = list.GetGenericArguments()[0];
        var items = (IList)Activator.CreateInstance(list)!;
        while (Next(ref r) != JsonTokenType.EndArray) items.Add(Value(ref r, element));
        return items;
    }

    object MapValue(ref Utf8JsonReader r, Type map)
    {
        var args = map.GetGenericArguments();
        if (args[0] != typeof(string)) throw new NotSupportedException("the data reader has no rule for a " + map.FullName);
        if (r.TokenType != JsonTokenType.StartObject) throw Fault(ref r, "no set of names");
        var entries = (IDictionary)Activator.CreateInstance(map)!;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var key = r.GetString()!;
            Next(ref r);
            entries[key] = Value(ref r, args[1]);
        }
        return entries;
    }

    object ObjectValue(ref Utf8JsonReader r, Type t)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Fault(ref r, "no " + t.Name);
        var o = Activator.CreateInstance(t)!;
        var byName = MembersOf(t);
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var name = r.GetString()!;
            if (!byName.TryGetValue(name, out var m)) throw Fault(ref r, "'" + name + "' is no member of " + t.Name);
            Next(ref r);
            m.Set(o, Value(ref r, m.Type));
        }
        return o;
    }

    Dictionary<string, Member> MembersOf(Type t)
    {
        if (members.TryGetValue(t, out var found)) return found;
        var byName = new Dictionary<string, Member>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !p.IsDefined(typeof(JsonIgnoreAttribute)))
                byName.Add(p.Name, new Member(p.PropertyType, p.SetValue));
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                byName.Add(f.Name, new Member(f.FieldType, f.SetValue));
        members[t] = byName;
        return byName;
    }

    static JsonTokenType Next(ref Utf8JsonReader r) =>
        r.Read() ? r.TokenType : throw new JsonException("the data ends early, at byte " + r.BytesConsumed);

    static JsonException Fault(ref Utf8JsonReader r, string what) =>
        new(what + ", at byte " + r.TokenStartIndex);
}
