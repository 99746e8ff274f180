using System.Reflection;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Audio.Synthesis;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Engine.Content;

/// <summary>
/// What content may name: component types, by class name, from the assemblies registered here;
/// and asset kinds, each a folder of YAML files that bind field by field to one C# type. Nothing
/// else is reachable from a file.
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> assetFolders = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = [];

    private readonly Dictionary<Type, AssetMaker> makers = [];

    /// <summary>The engine's own components, materials from "materials", interface shaders from "shaders", sounds from "sounds", textures (patterns, or PNG and JPEG pictures) from "textures", animators from "animations" and their clips from "animations/clips".</summary>
    public ContentTypes()
    {
        Register(typeof(Component).Assembly);
        RegisterAsset<Material>("materials");
        RegisterAsset<UiShader>("shaders");
        RegisterAsset<AnimatorController>("animations");
        RegisterAsset<AnimationClip>("animations/clips");
        var soundKinds = new Dictionary<string, Type>(SoundRecipe.Kinds, StringComparer.Ordinal) { ["wav"] = typeof(string) };
        RegisterAsset("sounds", soundKinds, static (description, name) => description is string path
            ? WavFile.Load(path)
            : ((SoundRecipe)description).Make(name));
        RegisterAsset("textures", new Dictionary<string, Type>(StringComparer.Ordinal) { ["pattern"] = typeof(TexturePattern), ["image"] = typeof(string) },
            static (description, name) => description is string path
                ? ImageFile.Decode(File.ReadAllBytes(path), name)
                : ((TexturePattern)description).Make(name));
    }

    public IReadOnlyDictionary<string, Type> Components => components;

    /// <summary>Makes every public, concrete component type of the assembly nameable. Two types may not share a name.</summary>
    public ContentTypes Register(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return this;
        foreach (var t in assembly.GetExportedTypes())
        {
            if (!t.IsSubclassOf(typeof(Component)) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (components.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException($"Two component types are named {t.Name}: {other.FullName} and {t.FullName}.");
            components[t.Name] = t;
        }
        return this;
    }

    /// <summary>Makes one component type nameable (for tests and tools).</summary>
    public ContentTypes Register(Type componentType)
    {
        if (!componentType.IsSubclassOf(typeof(Component)) || componentType.IsAbstract)
            throw new ArgumentException($"{componentType.Name} is not a concrete component.");
        components[componentType.Name] = componentType;
        return this;
    }

    /// <summary>
    /// Binds the YAML files of <paramref name="folder"/> ("sounds") to <typeparamref name="T"/>:
    /// a field of that type names a file there, and the file's keys set its public fields.
    /// </summary>
    public ContentTypes RegisterAsset<T>(string folder) where T : class => RegisterAsset(typeof(T), folder);

    public ContentTypes RegisterAsset(Type type, string folder)
    {
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) == null && type.GetConstructor([typeof(string)]) == null)
            throw new ArgumentException($"{type.Name} needs a constructor taking nothing or a name.");
        assetFolders[folder] = type;
        return this;
    }

    /// <summary>
    /// Binds the files of <paramref name="folder"/> to <typeparamref name="T"/> made from a description:
    /// each file has one key, a kind from <paramref name="kinds"/>, whose value sets that kind's public
    /// fields; <paramref name="make"/> turns the description into the asset. A kind whose type is
    /// <see cref="string"/> takes a file path inside the content folder, handed on as a full path.
    /// </summary>
    public ContentTypes RegisterAsset<T>(string folder, IReadOnlyDictionary<string, Type> kinds, Func<object, string, T> make)
        where T : class
    {
        assetFolders[folder] = typeof(T);
        makers[typeof(T)] = new AssetMaker(kinds, (d, n) => make(d, n));
        return this;
    }

    internal AssetMaker? MakerOf(Type assetType) => makers.GetValueOrDefault(assetType);

    public string? FolderOf(Type assetType)
    {
        foreach (var (folder, t) in assetFolders)
            if (t == assetType) return folder;
        return null;
    }

    public Type? Component(string name) => components.GetValueOrDefault(name);

    /// <summary>
    /// What a file may set on <paramref name="type"/>, by the name it uses: public fields and
    /// settable properties (the latter by their small-letter name), but no run-time state.
    /// </summary>
    public static IEnumerable<(string Name, MemberInfo Member)> Settings(Type type) =>
        Members.Of(type).Where(p => p.Value is FieldInfo || char.IsLower(p.Key[0])).Select(p => (p.Key, p.Value));

    /// <summary>The asset kinds: each folder and the type its files make.</summary>
    public IReadOnlyDictionary<string, Type> AssetFolders => assetFolders;
}

/// <summary>How an asset is made from a described kind.</summary>
internal sealed record AssetMaker(IReadOnlyDictionary<string, Type> Kinds, Func<object, string, object> Make);
