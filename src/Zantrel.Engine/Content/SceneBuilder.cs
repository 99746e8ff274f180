using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// Makes objects from <see cref="ObjectSpec"/>s: detached and asleep until they join a scene. One
/// build makes at most <see cref="MaxObjects"/> objects; the rest are left out, reported once.
/// </summary>
internal sealed class SceneBuilder(Session session, Runtime runtime)
{
    /// <summary>Some ten times the objects of the largest level, and few enough for a scene to load in seconds.</summary>
    public const int MaxObjects = 50_000;

    private ContentErrors Errors => session.Errors;

    private ValueReader Values => session.Values;

    /// <summary>The object (or its numbered copies) under <paramref name="parent"/>, or as roots of this build.</summary>
    public List<SceneObject> Build(ObjectSpec spec, Transform? parent)
    {
        var top = new List<SceneObject>();
        foreach (var _ in Steps(spec, parent, top)) { }
        return top;
    }

    /// <summary>Builds as it is walked, giving back each object as it is made, so a load can stop between any two.</summary>
    public IEnumerable<SceneObject> Steps(ObjectSpec spec, Transform? parent, List<SceneObject>? top = null)
    {
        var at = Read(spec.At, Vector3.Zero);
        var rotation = Read(spec.Rotation, Quaternion.Identity);
        var poses = Repetition.Expand(spec, new(at, rotation), Values, Errors);
        string name = spec.Name ?? "Object";
        for (int i = 0; i < poses.Count; i++)
        {
            if (++session.Made > MaxObjects)
            {
                if (session.Made == MaxObjects + 1)
                    Errors.Add(spec.Where, $"the scene makes more than {MaxObjects} objects; this one and those after it are left out");
                yield break;
            }
            var o = SceneObject.CreateDetached(poses.Count == 1 ? name : $"{name} {i + 1}", runtime);
            if (parent != null) o.Transform.SetParent(parent, false);
            else session.Roots.Add(o);
            top?.Add(o);
            o.Transform.LocalPosition = poses[i].At;
            o.Transform.LocalRotation = poses[i].Rotation;
            session.Loader.Remember(o, spec.Where, copy: poses.Count > 1);
            Dress(o, spec);
            yield return o;
            foreach (var child in spec.Children)
                foreach (var made in Steps(child, o.Transform)) yield return made;
            if (spec.Active is { } active && Values.Bool(active) is false) o.SetActive(false);
        }
    }

    /// <summary>How many objects a spec makes, not counting repetition: enough to show progress.</summary>
    public static int Estimate(ObjectSpec spec) => 1 + spec.Children.Sum(Estimate);

    private void Dress(SceneObject o, ObjectSpec spec)
    {
        if (spec.Scale is { } scale)
            o.Transform.LocalScale = scale.IsScalar && Values.Number(scale) is double s ? new Vector3((float)s)
                : !scale.IsScalar && Values.Read(scale, typeof(Vector3), null, _ => { }) is Vector3 v ? v : Vector3.One;
        if (spec.Tag is { } tag) o.Tag = Read(tag, o.Tag);
        if (spec.Layer is { } layer) o.Layer = Layer(layer);
        if (spec.Shape is { } shape) session.Shapes.Build(shape, o);
        foreach (var c in spec.Components) AddComponent(o, c);
    }

    private void AddComponent(SceneObject o, ComponentSpec spec)
    {
        // A component the shapes already made (the renderer, say) takes the fields rather than being added twice.
        var c = o.Components.FirstOrDefault(x => x.GetType() == spec.Type);
        if (c == null)
        {
            try
            {
                c = o.Add((Component)Activator.CreateInstance(spec.Type)!);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Errors.Add(spec.Where, $"cannot make {spec.TypeName}: {e.InnerException?.Message}");
                return;
            }
        }
        Values.Bind(c, spec.Fields, o, spec.TypeName);
        // A collider the physics could not hold is left out here, where its line is known, rather than by the physics in play.
        if (c is Collider collider && !session.Shapes.Holds(spec.Where, $"a {spec.TypeName}", collider.OwnSize, ShapeBuilder.Grow(o.Transform)))
        {
            runtime.DestroyImmediate(collider);
            return;
        }
        foreach (var (key, _) in spec.Fields) session.Loader.Remember(c, key);
    }

    private int Layer(Node node)
    {
        if (node.IsScalar && int.TryParse(node.Text, out int n))
        {
            if (n is >= 0 and < 32) return n;
            Errors.Add(node, $"a layer is 0 to 31, found {n}");
            return 0;
        }
        int i = node.IsScalar ? runtime.Layers.Index(node.Text) : -1;
        if (i >= 0 && node.Text.Length > 0) return i;
        var names = Enumerable.Range(0, 32).Select(runtime.Layers.NameOf).Where(x => x.Length > 0);
        Errors.Add(node, $"there is no layer '{node.Text}'{Names.Suggest(node.Text, names)} (layers are named in project.yaml)");
        return 0;
    }

    private T Read<T>(Node? node, T fallback) =>
        node != null && Values.Read(node, typeof(T), null, _ => { }) is T v ? v : fallback;
}
