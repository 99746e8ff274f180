using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Content;

/// <summary>
/// Assets named by files: "oak" in a material field is "materials/oak.yaml", whose keys set the
/// fields of a new <see cref="Material"/>. Each asset is made once and shared by everything that
/// names it. The folder-to-type pairs come from <see cref="ContentTypes"/>.
/// </summary>
internal sealed class AssetLibrary(ContentLoader loader)
{
    private readonly Dictionary<(Type, string), object?> made = [];
    private readonly HashSet<(Type, string)> reading = [];
    private Session? session;

    private Session Session => session ??= new Session(loader, null);

    /// <summary>The named asset, or <see cref="ValueReader.Invalid"/> with the reason reported at <paramref name="at"/>.</summary>
    public object Get(Type type, string folder, Node at)
    {
        if (!at.IsScalar || at.IsNull)
        {
            loader.Errors.Add(at, $"expected the name of a file in {folder}, found {at.Describe()}");
            return ValueReader.Invalid;
        }
        string name = at.Text;
        var key = (type, name);
        if (made.TryGetValue(key, out var known)) return known ?? Refuse(at, folder, name);
        string relative = $"{folder}/{name}.yaml";
        if (loader.Folder.Resolve(relative, out string? refusal) == null)
        {
            loader.Errors.Add(at, refusal!);
            return ValueReader.Invalid;
        }
        if (!File.Exists(Path.Combine(loader.Folder.Root, relative)))
        {
            var names = loader.Folder.Files(folder).Select(f => f[(folder.Length + 1)..^".yaml".Length]);
            loader.Errors.Add(at, $"there is no {folder[..^1]} '{name}' (no file {relative}){Names.Suggest(name, names)}");
            return ValueReader.Invalid;
        }
        if (!reading.Add(key))
        {
            loader.Errors.Add(at, $"{folder}/{name} names itself");
            return ValueReader.Invalid;
        }
        var node = loader.Files.Read(relative, loader.Errors);
        object? asset = node == null ? null : Make(node, type, name);
        reading.Remove(key);
        made[key] = asset;
        return asset ?? Refuse(at, folder, name);
    }

    /// <summary>An asset written out in place rather than named.</summary>
    public object Inline(Node node, Type type) => Make(node, type, "") ?? ValueReader.Invalid;

    private object? Make(Node node, Type type, string name)
    {
        if (node.Kind != NodeKind.Mapping)
        {
            loader.Errors.Add(node, $"a {type.Name} is a mapping of its fields, found {node.Describe()}");
            return null;
        }
        object asset = type.GetConstructor([typeof(string)]) != null && name.Length > 0
            ? Activator.CreateInstance(type, name)!
            : Activator.CreateInstance(type)!;
        Session.Values.Bind(asset, node.Pairs, null, type.Name);
        return asset;
    }

    private object Refuse(Node at, string folder, string name)
    {
        loader.Errors.Add(at, $"{folder}/{name} could not be read");
        return ValueReader.Invalid;
    }
}
