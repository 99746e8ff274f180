using System.Reflection;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>A reference read from a file, waiting for the scene to be whole.</summary>
internal sealed record PendingReference(Node Where, SceneObject From, List<Node> Paths, Type Type, bool Many, Action<object?> Assign);

/// <summary>
/// One build: the objects made so far, the references and checks waiting for the end, and the
/// readers it uses. References are resolved after the last object is made, so a path may name
/// anything in the scene, before or after the one that names it.
/// </summary>
internal sealed class Session
{
    private readonly List<PendingReference> references = [];
    private readonly List<Action> checks = [];

    public Session(ContentLoader loader, Runtime? runtime)
    {
        Loader = loader;
        Runtime = runtime;
        Values = new ValueReader(this);
        Shapes = new ShapeBuilder(this);
    }

    public ContentLoader Loader { get; }

    public Runtime? Runtime { get; }

    public ContentErrors Errors => Loader.Errors;

    public ContentTypes Types => Loader.Types;

    public AssetLibrary Assets => Loader.Assets;

    public ValueReader Values { get; }

    public ShapeBuilder Shapes { get; }

    /// <summary>Objects made in this build so far.</summary>
    public int Made { get; set; }

    /// <summary>Root objects of this build; absolute paths look here first, then in the live scenes.</summary>
    public List<SceneObject> Roots { get; } = [];

    public void Refer(PendingReference r) => references.Add(r);

    public void AfterReferences(Action check) => checks.Add(check);

    /// <summary>Fills in every reference, then runs the checks that needed them.</summary>
    public void Resolve()
    {
        foreach (var r in references) Resolve(r);
        references.Clear();
        foreach (var c in checks) c();
        checks.Clear();
    }

    /// <summary>A hint when a path climbs with ".." past the scene's top objects, where no step leads.</summary>
    private static string AboveTheTop(string path, SceneObject from)
    {
        int ups = path.Split('/').TakeWhile(s => s == "..").Count(), depth = 0;
        for (var t = from.Transform.Parent; t != null; t = t.Parent) depth++;
        return ups > depth ? ": '..' goes no higher than an object at the scene's top, so start the path there with '/'" : "";
    }

    private void Resolve(PendingReference r)
    {
        var element = r.Many ? ValueReader.ElementOf(r.Type)! : r.Type;
        var items = new List<object?>();
        foreach (var p in r.Paths)
        {
            if (p.IsNull)
            {
                items.Add(null);
                continue;
            }
            // A trailing '?' in a list marks what a scene may lack, such as a level's shared
            // library seen from a template built on its own.
            bool optional = r.Many && p.Text.EndsWith('?');
            var found = ScenePaths.Find(r.From, optional ? p.Text[..^1] : p.Text, AllRoots());
            if (found.Count == 0)
            {
                if (!optional) Errors.Add(p, $"'{p.Text}' finds nothing from '{r.From.Path}'{AboveTheTop(p.Text, r.From)}{ScenePaths.Suggest(r.From, p.Text, AllRoots())}");
                continue;
            }
            if (!r.Many && found.Count > 1)
            {
                Errors.Add(p, $"'{p.Text}' finds {found.Count} objects from '{r.From.Path}'; this field takes one");
                continue;
            }
            foreach (var o in found)
            {
                object? value = element == typeof(SceneObject) ? o
                    : element == typeof(Transform) ? o.Transform
                    : o.Components.FirstOrDefault(element.IsInstanceOfType);
                if (value == null) Errors.Add(p, $"'{o.Path}' has no {element.Name}");
                else items.Add(value);
            }
        }
        if (r.Many) r.Assign(ValueReader.MakeList(r.Type, element, items));
        else if (items.Count == 1) r.Assign(items[0]);
    }

    private IEnumerable<SceneObject> AllRoots() =>
        Runtime == null ? Roots : Roots.Concat(Runtime.Scenes.AllRoots().Where(o => !Roots.Contains(o)));

    /// <summary>Reports a wired call whose target has no such method, field or property.</summary>
    public void CheckCall(EventCall call, Node at)
    {
        if (call.target == null) return;
        var methodNode = at.Get("method") ?? at;
        if (call.method == "SetActive" && call.component is "" or "SceneObject") return;
        var candidates = call.target.Components.Where(c => call.component.Length == 0 || c.GetType().Name == call.component).ToList();
        if (candidates.Count == 0)
        {
            var names = call.target.Components.Select(c => c.GetType().Name);
            Errors.Add(at.Get("component") ?? at, call.component.Length == 0
                ? $"'{call.target.Path}' has no components to call"
                : $"'{call.target.Path}' has no component '{call.component}'{Names.Suggest(call.component, names)}");
            return;
        }
        if (candidates.Any(c => Callable(c.GetType()).Contains(call.method))) return;
        var all = candidates.SelectMany(c => Callable(c.GetType())).Append("SetActive");
        Errors.Add(methodNode, $"no component on '{call.target.Path}' has a method '{call.method}'{Names.Suggest(call.method, all)}");
    }

    /// <summary>What a wired call may name on a type: public methods taking at most one value, and settable members.</summary>
    private static IEnumerable<string> Callable(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component) && !m.IsSpecialName && m.GetParameters().Length <= 1)
            .Select(m => m.Name)
            .Concat(Members.Of(t).Where(p => p.Key == p.Value.Name).Select(p => p.Key));
}
