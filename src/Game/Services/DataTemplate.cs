/*
 * Turns JSON into scene objects by reflection. FromFile parses the file at once and gives the
 * Template a delegate that runs Build over the parsed tree. Build recurses through the children,
 * AddComponent creates the components, and Populate and Convert fill their fields, calling each
 * other for nested objects. Convert signals a bad value by throwing, and Populate catches that per
 * field and logs it. LookUpAhead walks the same tree beforehand through the same FindType and
 * FindField. JSON names are matched to type and field names in code, so renaming either means
 * changing the templates too.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk;

namespace Game.Services;

/// <summary>
/// A template described by a JSON file: <c>{"name": "...", "active": true, "components":
/// [{"type": "BaseService.FirebaseManager", "fields": {"callRate": 1}}], "children": [...]}</c>.
/// Fields may be private and may hold numbers, texts, booleans, enum names, nested objects and lists.
/// A bad component or field is reported and skipped; the rest of the object is still built.
/// </summary>
public static class DataTemplate
{
    /// <summary>The template of a file, or null (with one error line naming the file) when it is
    /// missing or damaged.</summary>
    public static Template? FromFile(string resourcePath, string file)
    {
        JsonObject root;
        try
        {
            // Valid JSON with another top level, such as a list or a bare null, is turned into a
            // JsonException here and so takes the "damaged" path below.
            root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("the top level is not an object");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Template \"{resourcePath}\": the file {file} could not be read ({ex.Message})");
            return null;
        }
        catch (JsonException ex)
        {
            Log.Error($"Template \"{resourcePath}\": the file {file} is damaged ({ex.Message})");
            return null;
        }
        // The delegate captures root, so later changes to the file do not reach this template, and
        // component or field errors are logged when it is built, not here.
        return new Template(resourcePath, () => Build(resourcePath, root));
    }

    /// <summary>Reads a template file and looks up the component types and fields it names, without
    /// building anything or reporting anything, so that a later <see cref="FromFile"/> and build of it
    /// find the file's reader and those types ready. Safe on any thread.</summary>
    public static void LookUpAhead(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject root) LookUp(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // the real read reports it
        }
    }

    /// <summary>
    /// The found types and fields are dropped on purpose: the lookups themselves are the effect. It
    /// goes through a component's own fields but not into nested objects or list items.
    /// </summary>
    private static void LookUp(JsonObject node)
    {
        if (node["components"] is JsonArray comps)
            foreach (var c in comps)
            {
                // TryGetValue tests for a text without throwing, so one malformed entry does not
                // end the walk for the others.
                if (c is not JsonObject co || co["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var typeName)) continue;
                var type = FindType(typeName);
                if (type is null || co["fields"] is not JsonObject fields) continue;
                foreach (var (name, _) in fields) FindField(type, name);
            }
        if (node["children"] is JsonArray children)
            foreach (var ch in children)
                if (ch is JsonObject cho) LookUp(cho);
    }

    /// <summary>
    /// Components are added before children, and a child's whole subtree is built before it is
    /// attached. A node without a name becomes "Object".
    /// </summary>
    public static SceneObject Build(string templatePath, JsonObject node)
    {
        var so = new SceneObject((string?)node["name"] ?? "Object");
        if (node["components"] is JsonArray comps)
            foreach (var c in comps)
                if (c is JsonObject co) AddComponent(templatePath, so, co);
        if (node["children"] is JsonArray children)
            foreach (var ch in children)
                if (ch is JsonObject cho) Build(templatePath, cho).transform.SetParent(so.transform, false);
        // Done last, once components and children are in place. Only an explicit false counts; a
        // missing or non-boolean "active" leaves the object as created.
        if (node["active"] is JsonValue a && a.TryGetValue<bool>(out var active) && !active) so.SetActive(false);
        return so;
    }

    private static void AddComponent(string templatePath, SceneObject so, JsonObject spec)
    {
        string typeName = (string?)spec["type"] ?? "";
        var type = FindType(typeName);
        // An abstract type or one that is no Component is reported as unknown too, since it could
        // not be created or attached below.
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"Template \"{templatePath}\": {so.name} names an unknown component \"{typeName}\"; it is skipped");
            return;
        }
        // nonPublic also admits a private constructor, but it must take no parameters.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Fields are filled before the component joins the object, so anything that runs on
        // joining sees the template's values instead of the defaults.
        if (spec["fields"] is JsonObject fields) Populate(templatePath, component, fields, so.name + "." + type.Name);
        so.AddComponent(component);
    }

    private static Type? FindType(string name)
    {
        // Assembly.GetType throws on an empty name, and a spec without "type" arrives here as one.
        if (name.Length == 0) return null;
        var asm = typeof(DataTemplate).Assembly;
        // The exact full name is tried first; the scan then accepts a short name, so
        // "FirebaseManager" can stand for "BaseService.FirebaseManager". If two types share a
        // short name the first one found wins, so such types need the full name. Matching is
        // case-sensitive and limited to this assembly.
        return asm.GetType(name) ?? asm.GetTypes().FirstOrDefault(t => t.Name == name || t.FullName == name);
    }

    private static void Populate(string templatePath, object target, JsonObject fields, string where)
    {
        foreach (var (name, value) in fields)
        {
            var field = FindField(target.GetType(), name);
            if (field is null)
            {
                Log.Error($"Template \"{templatePath}\": {where} has no field \"{name}\"; it is skipped");
                continue;
            }
            try
            {
                // Convert finishes before SetValue runs, so a value that fails leaves the field
                // alone. The current value is passed along so that a nested object can be updated
                // in place.
                field.SetValue(target, Convert(templatePath, value, field.FieldType, field.GetValue(target), where + "." + name));
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or JsonException or OverflowException)
            {
                Log.Error($"Template \"{templatePath}\": {where}.{name} could not be set ({ex.Message}); it keeps its built-in value");
            }
        }
    }

    /// <summary>
    /// Reflection does not return a base class's private fields through the derived type, so each
    /// level is searched on its own, the most derived first. Readonly fields are passed over, and
    /// properties are not found by their names.
    /// </summary>
    private static FieldInfo? FindField(Type? t, string name)
    {
        for (; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly) return f;
        }
        return null;
    }

    private static object? Convert(string templatePath, JsonNode? node, Type type, object? existing, string where)
    {
        // An explicit null is a value, not "keep the default": {"callRate": null} sets a number to
        // 0 and a reference to null.
        if (node is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type == typeof(string))
        {
            // A text that starts with the setting prefix is a reference: the rest is the key, and
            // the field receives what ServicesContent.Setting returns for it.
            string s = node.GetValue<string>();
            return s.StartsWith(ServicesContent.SettingPrefix, StringComparison.Ordinal)
                ? ServicesContent.Setting(s[ServicesContent.SettingPrefix.Length..])
                : s;
        }
        if (type.IsEnum)
        {
            // A number is taken as the enum's raw value without checking that a member has it; a
            // text must parse as one, in any letter case.
            if (node is JsonValue v && v.TryGetValue<int>(out var n)) return Enum.ToObject(type, n);
            string text = node.GetValue<string>();
            if (text.StartsWith(ServicesContent.SettingPrefix, StringComparison.Ordinal))
                text = ServicesContent.Setting(text[ServicesContent.SettingPrefix.Length..]);
            return Enum.Parse(type, text, ignoreCase: true);
        }
        if (type == typeof(bool)) return node.GetValue<bool>();
        // A fraction such as 1.5 is refused for an int, not rounded, and the field keeps its
        // value.
        if (type == typeof(int)) return node.GetValue<int>();
        if (type == typeof(long)) return node.GetValue<long>();
        if (type == typeof(float)) return (float)node.GetValue<double>();
        if (type == typeof(double)) return node.GetValue<double>();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            // The new list replaces the field's default entries instead of adding to them. One
            // item that cannot be converted throws out of the loop, so the whole list is given up
            // and the old one stays.
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in node.AsArray())
                list.Add(Convert(templatePath, item, itemType, null, $"{where}[{i++}]"));
            return list;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var itemType = type.GetElementType()!;
            var items = node.AsArray();
            var array = Array.CreateInstance(itemType, items.Count);
            for (int i = 0; i < items.Count; i++)
                array.SetValue(Convert(templatePath, items[i], itemType, null, $"{where}[{i}]"), i);
            return array;
        }
        if (node is JsonObject obj && type.IsClass)
        {
            // An existing object is reused, so fields the JSON leaves out keep their values. List
            // and array items come with existing null and start from a fresh instance.
            var target = existing ?? Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"{type.Name} cannot be made from data");
            Populate(templatePath, target, obj, where);
            return target;
        }
        // Reached by struct fields and by plain values given for a class; Populate logs the
        // message with the field's path.
        throw new FormatException($"a {type.Name} cannot be read from {node.ToJsonString()}");
    }
}
