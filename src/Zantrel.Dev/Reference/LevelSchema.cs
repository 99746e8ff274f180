using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zantrel.Engine.Content;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Dev.Reference;

/// <summary>
/// A JSON schema for scene and template files, for an editor's YAML support to complete and check
/// keys as they are typed: the object keys, every component with its settings, and the values
/// each takes. A named value (one of a kind's names, a layer, a message) is offered from its
/// names, as the code spells them and begun in lower case, or a template's parameter in braces.
/// It is looser than the loader where the loader reads more (sums in place of numbers, names in
/// any case); `./dev check` remains the last word.
/// </summary>
public static class LevelSchema
{
    /// <summary>The schema, offering <paramref name="layers"/> wherever a layer is named.</summary>
    public static string Write(ComponentReference reference, IEnumerable<string> layers)
    {
        var named = new Named([.. layers], [.. reference.HeardNames]);
        var defs = new JsonObject
        {
            ["parameter"] = new JsonObject { ["type"] = "string", ["pattern"] = @"\{[^{}]+\}", ["description"] = "a template's parameter, {name}" },
            ["layer"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(Names(named.Layers), new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }, Ref("parameter")),
                ["description"] = "a layer by its name (project.yaml names 8 to 31) or number",
            },
            ["message"] = new JsonObject { ["anyOf"] = new JsonArray(Names(named.Messages), Ref("parameter")), ["description"] = "a message some component answers" },
            ["number"] = new JsonObject { ["type"] = new JsonArray("number", "string"), ["description"] = "a number, or a sum such as 0.9 / 2 + 0.01" },
            ["vector"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("number"), new JsonObject { ["type"] = "array", ["items"] = Ref("number"), ["maxItems"] = 4 }) },
            ["colour"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("vector"), new JsonObject { ["type"] = "string", ["pattern"] = "^#" }) },
            ["path"] = new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = "a path: ../Sibling, Child/Grandchild, /From/The/Top; * matches many" },
            ["shape"] = new JsonObject { ["type"] = "object", ["description"] = "one generator (" + string.Join(", ", Generators()) + ") and how the shape is dressed" },
            ["object"] = ObjectSchema(reference, named),
        };
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Zantrel 3D scene or template",
            ["description"] = "A level, screen or template file of content/. Made by ./dev reference; do not edit.",
            // A scene is a list of objects, a template one object; each reports its own mistakes.
            ["if"] = new JsonObject { ["type"] = "array" },
            ["then"] = new JsonObject { ["items"] = Ref("object") },
            ["else"] = Ref("object"),
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static IEnumerable<string> Generators() =>
        typeof(Shapes).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(Mesh) && m.Name != nameof(Shapes.Combine))
            .Select(m => m.Name.ToLowerInvariant()).Distinct().Order(StringComparer.Ordinal).Append("model");

    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    /// <summary>The names content may give where a layer or a message is asked.</summary>
    private sealed record Named(IReadOnlyList<string> Layers, IReadOnlyList<string> Messages);

    private static JsonObject Names(IEnumerable<string> names) => new() { ["enum"] = new JsonArray([.. names.Select(n => JsonValue.Create(n))]) };

    private static JsonObject ObjectSchema(ComponentReference reference, Named named)
    {
        var repeat = new JsonObject { ["type"] = "object" };
        var properties = new JsonObject
        {
            ["name"] = Text("the object's name"),
            ["use"] = Text("a template in templates/, by its path without .yaml"),
            ["with"] = new JsonObject { ["type"] = "object", ["description"] = "the template's parameters" },
            ["parameters"] = new JsonObject { ["type"] = "object", ["description"] = "a template's parameters with their defaults" },
            ["at"] = Described(Ref("vector"), "position [x, y, z] in the parent's space"),
            ["rotation"] = Described(Ref("vector"), "Euler degrees [x, y, z], applied z, then x, then y"),
            ["scale"] = Described(Ref("vector"), "one number, or [x, y, z]"),
            ["active"] = new JsonObject { ["type"] = new JsonArray("boolean", "string") },
            ["tag"] = Text("a tag word"),
            ["layer"] = Ref("layer"),
            ["shape"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("shape"), new JsonObject { ["type"] = "array", ["items"] = Ref("shape") }) },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            ["remove"] = new JsonObject { ["type"] = new JsonArray("array", "string") },
            ["mirror"] = new JsonObject { ["type"] = new JsonArray("array", "string") },
            ["row"] = repeat.DeepClone(),
            ["grid"] = repeat.DeepClone(),
            ["ring"] = repeat.DeepClone(),
        };
        foreach (var c in reference.Components)
            properties[c.Name] = Component(c, reference.Types, named);
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    private static JsonObject Component(ComponentEntry c, ContentTypes types, Named named)
    {
        var fields = new JsonObject();
        foreach (var s in c.Settings) fields[s.Name] = Described(NamedValue(s, c, named) ?? Value(s.Type, types, 0), s.Summary);
        var schema = new JsonObject { ["type"] = new JsonArray("object", "null"), ["properties"] = fields, ["additionalProperties"] = false };
        if (c.Summary.Length > 0) schema["description"] = c.Summary;
        return schema;
    }

    /// <summary>
    /// The schema of a text setting, or a list of them, whose text is a name the game knows: a
    /// layer, a message some component answers, or one its own component hears; null for others.
    /// </summary>
    private static JsonObject? NamedValue(Setting s, ComponentEntry c, Named named)
    {
        if (s.Type != typeof(string) && s.Type != typeof(string[]) && s.Type != typeof(List<string>)) return null;
        JsonObject? one = s.Member.GetCustomAttribute<LayerNameAttribute>() != null ? Ref("layer")
            : s.Member.GetCustomAttribute<SentAttribute>() is { Prefix.Length: 0 } ? Ref("message")
            : s.Member.GetCustomAttribute<HeardAttribute>() != null ? new JsonObject { ["anyOf"] = new JsonArray(Names(c.Hears.Select(h => h.Name)), Ref("parameter")) }
            : null;
        if (one == null || s.Type == typeof(string)) return one;
        return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "array", ["items"] = one }, one.DeepClone()) };
    }

    /// <summary>The schema of a value of the type; nested settings groups are followed a few levels down.</summary>
    private static JsonObject Value(Type t, ContentTypes types, int depth)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return Value(inner, types, depth);
        if (t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
            return Ref("number");
        if (t == typeof(bool)) return new JsonObject { ["type"] = new JsonArray("boolean", "string") };
        if (t == typeof(string)) return new JsonObject { ["type"] = new JsonArray("string", "number", "null") };
        if (t.IsEnum)
        {
            // Any case is read; the names are offered as the code spells them and begun in lower case.
            var one = new JsonObject
            {
                ["anyOf"] = new JsonArray(Names(Enum.GetNames(t).SelectMany(n => new[] { n, char.ToLowerInvariant(n[0]) + n[1..], n.ToLowerInvariant() }).Distinct()), Ref("parameter")),
            };
            if (!t.IsDefined(typeof(FlagsAttribute), false)) return one;
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "array", ["items"] = one }, one.DeepClone()) };
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion)) return Ref("vector");
        if (t == typeof(Vector4)) return Ref("colour");
        if (t == typeof(Curve) || t == typeof(float[,])) return new JsonObject { ["type"] = new JsonArray("array", "number", "string") };
        if (t == typeof(Mesh)) return new JsonObject { ["anyOf"] = new JsonArray(Text("a model file"), Ref("shape")) };
        if (t == typeof(SceneObject) || t == typeof(Transform) || t.IsSubclassOf(typeof(Component))) return Ref("path");
        if (typeof(EventList).IsAssignableFrom(t))
            return new JsonObject
            {
                ["type"] = new JsonArray("array", "null"),
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["target"] = Ref("path"), ["component"] = Text("a component type"), ["method"] = Text("a method, field or property"), ["argument"] = new JsonObject() },
                    ["required"] = new JsonArray("method"),
                    ["additionalProperties"] = false,
                },
            };
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element != null)
        {
            var one = Value(element, types, depth);
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "array", ["items"] = one }, one.DeepClone()) };
        }
        if (types.FolderOf(t) is { } folder)
            return new JsonObject { ["type"] = new JsonArray("string", "object", "null"), ["description"] = $"a file in {folder}/ by name, or its fields in place" };
        if (t == typeof(object) || depth >= 3) return new JsonObject();
        var fields = new JsonObject();
        foreach (var (name, member) in ContentTypes.Settings(t).OrderBy(s => s.Name, StringComparer.Ordinal))
            fields[name] = Value(member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType, types, depth + 1);
        return new JsonObject { ["type"] = new JsonArray("object", "null"), ["properties"] = fields, ["additionalProperties"] = false };
    }

    private static JsonObject Text(string description) => new() { ["type"] = "string", ["description"] = description };

    private static JsonObject Described(JsonObject schema, string description)
    {
        if (description.Length == 0) return schema;
        if (schema.ContainsKey("$ref")) return new JsonObject { ["allOf"] = new JsonArray(schema), ["description"] = description };
        schema["description"] = description;
        return schema;
    }
}
