/*
 * Turns a name or an inline mapping in content into a finished object. Get checks the name, looks
 * in the cache, then reads the file and hands its node to Make; Inline goes straight to Make and
 * caches nothing. Make either binds the mapping's keys onto a new instance or, for types with a
 * registered maker, lets MakeDescribed build a description and pass it on. Faults are added to the
 * loader's error list at the node concerned, and callers receive ValueReader.Invalid in place of
 * an asset.
 */
using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Content;

/// <summary>
/// Assets named by files: "oak" in a material field is "materials/oak.yaml", whose keys set the
/// fields of a new <see cref="Material"/>. Each asset is made once and shared by everything that
/// names it. The folder-to-type pairs come from <see cref="ContentTypes"/>.
/// </summary>
internal sealed class AssetLibrary(ContentLoader loader)
{
    /// <summary>
    /// A null value records an asset that was tried and failed, so its file is not read again.
    /// </summary>
    private readonly Dictionary<(Type, string), object?> made = [];
    /// <summary>
    /// Keys whose file is being read or made right now; meeting one again means the asset leads
    /// back to itself.
    /// </summary>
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
        // A remembered failure is still reported at each further place that names it. Missing
        // files and refused paths are not remembered and are checked afresh.
        if (made.TryGetValue(key, out var known)) return known ?? Refuse(at, folder, name);
        string relative = $"{folder}/{name}.yaml";
        // A name may contain path parts, so the folder must accept the path before the disk is
        // asked about it.
        if (loader.Folder.Resolve(relative, out string? refusal) == null)
        {
            loader.Errors.Add(at, refusal!);
            return ValueReader.Invalid;
        }
        if (!File.Exists(Path.Combine(loader.Folder.Root, relative)))
        {
            // Cuts each path down to the name an author would write: "materials/oak.yaml" loses 10
            // characters in front and 5 behind, leaving "oak". The message drops the folder's last
            // letter to get its singular.
            var names = loader.Folder.Files(folder).Select(f => f[(folder.Length + 1)..^".yaml".Length]);
            loader.Errors.Add(at, $"there is no {folder[..^1]} '{name}' (no file {relative}){Names.Suggest(name, names)}");
            return ValueReader.Invalid;
        }
        // Must come before the file is read. Without it, two assets that name each other would
        // recurse until the stack ran out, as neither reaches the cache until it is finished.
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

    /// <summary>
    /// Returns null only after reporting why. Cached assets and inline ones both come through here;
    /// an empty name marks the inline case.
    /// </summary>
    private object? Make(Node node, Type type, string name)
    {
        if (node.Kind != NodeKind.Mapping)
        {
            loader.Errors.Add(node, $"a {type.Name} is a mapping of its fields, found {node.Describe()}");
            return null;
        }
        if (loader.Types.MakerOf(type) is { } maker) return MakeDescribed(node, maker, type, name);
        // An asset written in place has no file name; it is named after its kind.
        object asset = type.GetConstructor([typeof(string)]) != null
            ? Activator.CreateInstance(type, name.Length > 0 ? name : type.Name)!
            : Activator.CreateInstance(type)!;
        Session.Values.Bind(asset, node.Pairs, null, type.Name);
        // An unknown grain is reported but does not discard the material, which is still returned
        // and shared. The error points at the grain key's value, or at the whole mapping if there
        // is none.
        if (asset is Material { grain: var grain } && !Grains.Known(grain))
        {
            string hint = Names.Suggest(grain, Grains.Names.Keys);
            // The grains are few and a near name may be another kind of surface (linen is not
            // pine), so every one is listed after the nearest.
            loader.Errors.Add(node.Get("grain") ?? node, $"there is no grain '{grain}', so the surface is drawn plain"
                                                         + (hint.Length > 0 ? hint + " The" : "; the") + $" grains are {string.Join(", ", Grains.Names.Keys)}");
        }
        if (asset is Animation.AnimatorController controller) controller.Source = node.Where;
        if (asset is Animation.AnimationClip clip) Locate(clip, node);
        return asset;
    }

    private static void Locate(Animation.AnimationClip clip, Node node)
    {
        clip.Source = node.Where;
        var rows = node.Get("fields")?.Items ?? [];
        // Pairs fields with rows by position, so it relies on the clip's list keeping the order of
        // the file. It stops at the shorter of the two.
        for (int i = 0; i < clip.fields.Count && i < rows.Count; i++) clip.fields[i].Source = rows[i].Where;
    }

    /// <summary>
    /// Handles assets written as a single pair, whose key picks the kind and whose value describes
    /// it. A kind of string takes a path to an existing content file; other kinds take a mapping
    /// bound onto a new description object.
    /// </summary>
    private object? MakeDescribed(Node node, AssetMaker maker, Type type, string name)
    {
        var pairs = node.Pairs.ToList();
        if (pairs.Count != 1 || !maker.Kinds.TryGetValue(pairs[0].Key.Text, out var kind))
        {
            var at = pairs.Count > 0 ? pairs[0].Key : node;
            string found = pairs.Count > 0 ? $"'{pairs[0].Key.Text}'" : "nothing";
            loader.Errors.Add(at, $"a {type.Name} is one of {string.Join(", ", maker.Kinds.Keys)}, found {found}"
                                  + (pairs.Count > 0 ? Names.Suggest(pairs[0].Key.Text, maker.Kinds.Keys) : ""));
            return null;
        }
        var value = pairs[0].Value;
        object description;
        if (kind == typeof(string))
        {
            string? refusal = null;
            // Resolve runs only for a scalar, so a null path has two causes, a wrong node or a
            // refused path, and the message below tells them apart.
            string? full = value.IsScalar ? loader.Folder.Resolve(value.Text, out refusal) : null;
            if (full == null || !File.Exists(full))
            {
                loader.Errors.Add(value, !value.IsScalar ? $"expected a file inside the content folder, found {value.Describe()}"
                    : full == null ? refusal ?? $"{value.Text} is outside the content folder" : $"there is no file {value.Text}");
                return null;
            }
            description = full;
        }
        else
        {
            if (value.Kind != NodeKind.Mapping)
            {
                loader.Errors.Add(value, $"a {pairs[0].Key.Text} is a mapping of its fields, found {value.Describe()}");
                return null;
            }
            description = Activator.CreateInstance(kind)!;
            Session.Values.Bind(description, value.Pairs, null, kind.Name);
        }
        // Makers signal bad input by throwing, as WavFile does with InvalidDataException. These
        // four types become an error at the value; other exceptions pass through.
        try
        {
            return maker.Make(description, name);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or FormatException)
        {
            loader.Errors.Add(value, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Marks the place that names a broken asset, in addition to the errors already reported while
    /// its file was read.
    /// </summary>
    private object Refuse(Node at, string folder, string name)
    {
        loader.Errors.Add(at, $"{folder}/{name} could not be read");
        return ValueReader.Invalid;
    }
}
