using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Sinkhole.Game.Services;

/// <summary>
/// Reads a saved JSON record (a list of per-item records, for example) so that one bad field costs only
/// that field: every item that reads is kept, a field that does not read keeps its default, an item that
/// is not an object at all is dropped, and the original text is kept in the save's damaged_values.
/// </summary>
public static class JsonRecords
{
    static readonly object NoValue = new();

    /// <summary>
    /// The record saved under <paramref name="key"/> as <paramref name="text"/>; null when the text is no JSON
    /// of the right shape at all (reported the same way).
    /// </summary>
    public static T? Read<T>(string key, string text, JsonSerializerOptions options) where T : class, new()
    {
        try
        {
            if (JsonSerializer.Deserialize<T>(text, options) is { } whole) return whole;
        }
        catch (JsonException) { }
        catch (NotSupportedException) { }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex)
        {
            SaveManager.ReportDamaged(key, text, $"which is not JSON ({ex.Message}); the record starts over");
            return null;
        }
        using (doc)
        {
            var problems = new List<string>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SaveManager.ReportDamaged(key, text, "which is no JSON object; the record starts over");
                return null;
            }
            var result = (T)ReadObject(typeof(T), doc.RootElement, options, "", problems);
            SaveManager.ReportDamaged(key, text,
                $"a record with unreadable parts ({string.Join(", ", problems.Take(4))}{(problems.Count > 4 ? ", …" : "")}); every readable item is kept");
            return result;
        }
    }

    static object? ReadValue(Type type, JsonElement e, JsonSerializerOptions options, string path, List<string> problems)
    {
        try { return e.Deserialize(type, options); }
        catch (JsonException) { }
        catch (NotSupportedException) { }
        catch (InvalidOperationException) { }

        if (e.ValueKind == JsonValueKind.Array && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = ReadValue(itemType, item, options, $"{path}[{i}]", problems);
                if (!ReferenceEquals(v, NoValue)) list.Add(v);
                i++;
            }
            return list;
        }
        if (e.ValueKind == JsonValueKind.Object && type.IsClass && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) != null)
            return ReadObject(type, e, options, path, problems);
        problems.Add(path.Length == 0 ? "the whole record" : path);
        return NoValue;
    }

    static object ReadObject(Type type, JsonElement e, JsonSerializerOptions options, string path, List<string> problems)
    {
        var o = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || !Find(e, f.Name, options, out var value)) continue;
            var v = ReadValue(f.FieldType, value, options, Join(path, f.Name), problems);
            if (!ReferenceEquals(v, NoValue)) f.SetValue(o, v);
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || !Find(e, p.Name, options, out var value)) continue;
            var v = ReadValue(p.PropertyType, value, options, Join(path, p.Name), problems);
            if (!ReferenceEquals(v, NoValue)) p.SetValue(o, v);
        }
        return o;
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    static bool Find(JsonElement e, string name, JsonSerializerOptions options, out JsonElement value)
    {
        if (e.TryGetProperty(name, out value)) return true;
        if (!options.PropertyNameCaseInsensitive) return false;
        foreach (var p in e.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) { value = p.Value; return true; }
        return false;
    }
}
