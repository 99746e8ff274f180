/*
 * Turns parsed nodes into values, driven by the C# type each must have. Bind looks up the member
 * for a key, has Read make its value and hands that to Assign; Read picks a reader by type and,
 * for nested settings, comes back through BindNew to Bind. Problems go to the session's error list
 * and reading carries on where it can, so one run reports many. Callers must compare the result of
 * Read with Later and Invalid before using it, since null is a real value. References are queued
 * in the session with a callback that stores them later.
 */
using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>
/// Reads a node as a value of a C# type: numbers (sums allowed), text, true/false, enums by
/// name, vectors as [x, y, z], colours, rotations as Euler degrees, curves, lists, assets by
/// name, meshes, event lists, nested settings, and references to objects by path. References
/// wait until the whole scene is built; everything else is read at once.
/// </summary>
internal sealed class ValueReader(Session session)
{
    /// <summary>Returned by <see cref="Read"/> when the value will be assigned later, by the callback.</summary>
    public static readonly object Later = new();

    /// <summary>Returned when the node is wrong; the reason has been reported.</summary>
    public static readonly object Invalid = new();

    private ContentErrors Errors => session.Errors;

    /// <summary>Sets each key of <paramref name="fields"/> on <paramref name="target"/>; <paramref name="what"/> names it in messages.</summary>
    public void Bind(object target, IEnumerable<KeyValuePair<Node, Node>> fields, SceneObject? owner, string what)
    {
        var members = Members.Of(target.GetType());
        foreach (var (key, value) in fields)
        {
            // A bad key is reported and skipped; the keys after it are still set.
            if (!members.TryGetValue(key.Text, out var member))
            {
                if (Members.IsState(target.GetType(), key.Text))
                {
                    Errors.Add(key, $"{what}'s '{key.Text}' is kept up by the component as it runs; content sets only its settings");
                    continue;
                }
                string hint = Names.Suggest(key.Text, Members.Names(target.GetType()));
                Errors.Add(key, $"{what} has no field '{key.Text}'{hint}");
                continue;
            }
            var type = Members.TypeOf(member);
            // The element type is checked as well, because a list of references is also assigned
            // late.
            if (target.GetType().IsValueType && (IsReference(type) || ElementOf(type) is { } e && IsReference(e)))
            {
                // The late assignment would land in a copy.
                Errors.Add(key, $"{what} is a value type, so its field '{key.Text}' cannot refer to objects");
                continue;
            }
            // The callback captures this key's member, so a late value goes through the same
            // Assign as one read at once, and a failure is still reported at the key.
            var v = Read(value, type, owner, late => Assign(member, target, late, key, what));
            if (v != Later && v != Invalid) Assign(member, target, v, key, what);
        }
    }

    /// <summary>Binds a mapping onto a new or boxed value of <paramref name="type"/>.</summary>
    private object BindNew(Node node, Type type, SceneObject? owner)
    {
        if (node.Kind != NodeKind.Mapping) return Wrong(node, type);
        object? target;
        try
        {
            // This needs a parameterless constructor, though a struct does without one. A struct
            // stays boxed in the object variable, so Bind sets the fields of this very box and not
            // of a copy.
            target = Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            Errors.Add(node, $"{Describe(type)} cannot be made from content");
            return Invalid;
        }
        if (target == null) return Invalid;
        // Errors in single keys do not make the whole value Invalid: those fields keep what the
        // constructor gave them.
        Bind(target, node.Pairs, owner, Describe(type));
        return target;
    }

    private void Assign(System.Reflection.MemberInfo member, object target, object? value, Node key, string what)
    {
        try
        {
            Members.Set(member, target, value);
        }
        catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
        {
            // An exception thrown by a property's setter arrives wrapped by reflection, so the
            // inner message is the one that tells the author something.
            Errors.Add(key, $"cannot set {what}.{key.Text}: {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary>The value, or <see cref="Later"/> (then <paramref name="late"/> receives it), or <see cref="Invalid"/>.</summary>
    public object? Read(Node node, Type type, SceneObject? owner, Action<object?> late)
    {
        // The order of the tests below matters: special types come first, and only what none of
        // them claims is bound field by field.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node.IsNull ? null : Read(node, inner, owner, late);
        // An empty node means null for most classes, but "" for text and an empty list for lists
        // and event lists. Value types go on to their own readers, which report it.
        if (node.IsNull && !type.IsValueType && type != typeof(string) && !IsList(type) && !typeof(EventList).IsAssignableFrom(type)) return null;

        if (type == typeof(string)) return node.IsScalar ? (node.IsNull ? "" : node.Text) : Wrong(node, type);
        if (type == typeof(bool)) return Bool(node);
        if (type == typeof(float)) return Number(node) is double f ? (float)f : Invalid;
        if (type == typeof(double)) return Number(node) is double d ? d : Invalid;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return Whole(node, type);
        if (type.IsEnum) return Enum(node, type);
        if (type == typeof(Vector2)) return Floats(node, 2, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : Invalid;
        // Colour gives null when the text is no colour, which lets Floats try. For a malformed
        // colour it gives Invalid, which is not null, so Floats does not add a second message.
        if (type == typeof(Vector3)) return Colour(node, 3) ?? (Floats(node, 3, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Invalid);
        // Floats spreads a single number only when min equals max, hence 4 for a scalar: 0.5 gives
        // (0.5, 0.5, 0.5, 0.5). A list may leave out the fourth number, so [1, 0, 0] gives (1, 0,
        // 0, 1).
        if (type == typeof(Vector4))
            return Colour(node, 4) ?? (Floats(node, node.IsScalar ? 4 : 3, 4) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4.Length > 3 ? v4[3] : 1f) : Invalid);
        if (type == typeof(Quaternion)) return Floats(node, 3, 3) is { } e ? Quaternion.Euler(e[0], e[1], e[2]) : Invalid;
        if (type == typeof(Curve)) return ReadCurve(node);
        if (type == typeof(Mesh)) return session.Shapes.ReadMesh(node);
        if (typeof(EventList).IsAssignableFrom(type)) return ReadEvents(node, owner, type);
        if (type == typeof(object)) return Guess(node);
        // For asset types a mapping describes the asset on the spot, and anything else is looked
        // up in the type's folder.
        if (session.Types.FolderOf(type) is { } folder)
            return node.Kind == NodeKind.Mapping ? session.Assets.Inline(node, type) : session.Assets.Get(type, folder, node);
        if (IsReference(type)) return Reference(node, type, owner, late, many: false);
        if (type.IsArray && type.GetArrayRank() == 2 && type.GetElementType() == typeof(float)) return Grid(node);
        // A list of references goes to the session whole, as one pending reference, and not
        // element by element through List.
        if (ElementOf(type) is { } element)
            return IsReference(element) ? Reference(node, type, owner, late, many: true) : List(node, type, element, owner);
        // System.Numerics vectors and the primitives live under System too, so they must be
        // handled above this line. Without it BindNew would try to fill framework types by their
        // fields.
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || type.IsAbstract || type.IsInterface)
        {
            Errors.Add(node, $"a {type.Name} cannot be set from content");
            return Invalid;
        }
        return BindNew(node, type, owner);
    }

    public static bool IsReference(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || t.IsSubclassOf(typeof(Component));

    /// <summary>
    /// Arrays of any rank count here, unlike in ElementOf, so an empty node for a float[,] reaches
    /// Grid and is reported instead of becoming null.
    /// </summary>
    private static bool IsList(Type t) => t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Null means the type is not a list with one element type; a two-dimensional array gives null
    /// and is left to Grid.
    /// </summary>
    public static Type? ElementOf(Type t) =>
        t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>An array or list of <paramref name="element"/> holding <paramref name="items"/>.</summary>
    public static object MakeList(Type listType, Type element, IReadOnlyList<object?> items)
    {
        if (listType.IsArray)
        {
            var a = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            return a;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private object List(Node node, Type listType, Type element, SceneObject? owner)
    {
        // A single value where a list is expected is a list of one.
        var items = node.IsNull ? [] : node.Kind == NodeKind.Sequence ? node.Items : [node];
        var values = new object?[items.Count];
        bool ok = true;
        // Late callbacks see this variable, not a copy: it stays null when the list fails, and
        // then they do nothing.
        var result = (object?)null;
        for (int i = 0; i < items.Count; i++)
        {
            int index = i;
            // An element can itself be late, as in a list of lists of references. Its slot holds
            // null until the callback fills it by index, which works for arrays and List<T> alike
            // through IList.
            var v = Read(items[i], element, owner, late =>
            {
                if (result is System.Collections.IList l) l[index] = late;
            });
            // One wrong element spoils the list, but the loop goes on so that the others are
            // checked too.
            if (v == Invalid) ok = false;
            else if (v != Later) values[i] = v;
        }
        if (!ok) return Invalid;
        result = MakeList(listType, element, values);
        return result;
    }

    private object Reference(Node node, Type type, SceneObject? owner, Action<object?> late, bool many)
    {
        // Paths are looked up from an owner, so values read without one, such as a shape's, cannot
        // hold references.
        if (owner == null)
        {
            Errors.Add(node, "only objects in a scene can refer to other objects");
            return Invalid;
        }
        var paths = node.Kind == NodeKind.Sequence ? node.Items : node.IsNull ? [] : [node];
        foreach (var p in paths)
            // In a list, ~ keeps a slot empty, so slots can stand for something (a floor, a side).
            if (!p.IsScalar || (p.IsNull && !(many && node.Kind == NodeKind.Sequence)))
            {
                Errors.Add(p, $"a reference is a path like '../Seat' or '/Chair/Seat screw*', found {p.Describe()}");
                return Invalid;
            }
        // A list of exactly one path passes for a single reference; an empty or longer one does
        // not.
        if (!many && paths.Count != 1)
        {
            Errors.Add(node, $"a single reference takes one path, found {node.Describe()}");
            return Invalid;
        }
        // Only the form of the paths has been checked by now; whether they lead to anything is
        // settled when the session resolves the reference.
        session.Refer(new PendingReference(node, owner, paths, type, many, late));
        return Later;
    }

    private object ReadEvents(Node node, SceneObject? owner, Type type)
    {
        var list = (EventList)Activator.CreateInstance(type)!;
        if (node.IsNull) return list;
        if (node.Kind != NodeKind.Sequence)
        {
            Errors.Add(node, $"an event list is a list of calls ('- {{target: ../Door, method: Open}}'), found {node.Describe()}");
            return Invalid;
        }
        foreach (var item in node.Items)
        {
            if (item.Kind != NodeKind.Mapping)
            {
                Errors.Add(item, $"a call is a mapping of target, component, method and argument, found {item.Describe()}");
                continue;
            }
            // A call that names no target acts on the object that holds the list; a 'target' key
            // replaces this when references are resolved.
            var call = new EventCall { target = owner };
            Bind(call, item.Pairs, owner, "a call");
            // A missing 'method' and an empty one are treated alike: this call is dropped and the
            // rest of the list is kept.
            if (item.Get("method") is not { IsNull: false })
            {
                Errors.Add(item, "a call needs a 'method'");
                continue;
            }
            list.calls.Add(call);
            // The check waits because until references are resolved the target may still be the
            // owner set above.
            session.AfterReferences(() => session.CheckCall(call, item));
        }
        return list;
    }

    private object ReadCurve(Node node)
    {
        if (node.IsScalar) return Number(node) is double c ? Curve.Constant((float)c) : Invalid;
        if (node.Kind != NodeKind.Sequence) return Wrong(node, typeof(Curve));
        var keys = new List<(float[] Values, Node At)>();
        foreach (var item in node.Items)
        {
            if (Floats(item, 2, 4) is not { } k) return Invalid;
            // Slopes come as a pair, so three numbers would leave it open which one is missing.
            if (k.Length == 3)
            {
                Errors.Add(item, "a curve key is [time, value] or [time, value, in slope, out slope]");
                return Invalid;
            }
            keys.Add((k, item));
        }
        // Times must strictly increase. The slope below divides by a difference of times, and two
        // equal ones would make it divide by zero.
        for (int i = 1; i < keys.Count; i++)
            if (keys[i].Values[0] <= keys[i - 1].Values[0])
            {
                Errors.Add(keys[i].At, "curve keys go forward in time");
                return Invalid;
            }
        // Keys without slopes get the slope through their neighbours, so the curve runs smooth.
        var result = new CurveKey[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i].Values;
            float slope = 0f;
            // A lone key has no neighbour, and the division would be 0 / 0, so its slope stays 0.
            if (keys.Count > 1)
            {
                // At either end the key stands in for its missing neighbour. Keys [0, 0], [1, 2],
                // [3, 3] get the slopes 2 / 1 = 2, then 3 / 3 = 1, then 1 / 2 = 0.5.
                var a = keys[Math.Max(0, i - 1)].Values;
                var b = keys[Math.Min(keys.Count - 1, i + 1)].Values;
                slope = (b[1] - a[1]) / (b[0] - a[0]);
            }
            result[i] = k.Length == 4 ? new CurveKey(k[0], k[1], k[2], k[3]) : new CurveKey(k[0], k[1], slope, slope);
        }
        return new Curve(result);
    }

    private object Grid(Node node)
    {
        // An empty list is refused because the width is taken from the first row; Floats refuses
        // an empty row in the same way.
        if (node.Kind != NodeKind.Sequence || node.Items.Count == 0) return Wrong(node, typeof(float[,]));
        var rows = new List<float[]>();
        foreach (var row in node.Items)
        {
            if (Floats(row, 1, int.MaxValue) is not { } r) return Invalid;
            if (rows.Count > 0 && r.Length != rows[0].Length)
            {
                Errors.Add(row, $"every row needs {rows[0].Length} numbers, this has {r.Length}");
                return Invalid;
            }
            rows.Add(r);
        }
        // The first index is the row and the second the place in it: [[1, 2, 3], [4, 5, 6]] gives
        // a 2 by 3 grid with grid[1, 0] = 4.
        var grid = new float[rows.Count, rows[0].Length];
        for (int i = 0; i < rows.Count; i++)
            for (int j = 0; j < rows[0].Length; j++) grid[i, j] = rows[i][j];
        return grid;
    }

    /// <summary>
    /// Used for fields of type object, where the text alone decides. It reports nothing: lists and
    /// mappings become null, a sum such as 1/2 stays text, and so does a quoted "5", since only
    /// plain scalars are tried as true, false or a number.
    /// </summary>
    private static object? Guess(Node node)
    {
        if (node.IsNull || !node.IsScalar) return null;
        if (node.Plain && node.Text is "true" or "false") return node.Text == "true";
        if (node.Plain && double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return (float)d;
        return node.Text;
    }

    public object Bool(Node node)
    {
        if (node.IsScalar)
            switch (node.Text)
            {
                // Only these spellings count, so TRUE is refused.
                case "true" or "yes" or "on" or "True": return true;
                case "false" or "no" or "off" or "False": return false;
            }
        return Wrong(node, typeof(bool));
    }

    /// <summary>A number from a plain number or a sum; null (reported) when it is not one.</summary>
    public double? Number(Node node)
    {
        if (!node.IsScalar || node.IsNull)
        {
            Wrong(node, typeof(float));
            return null;
        }
        // The invariant culture keeps the point as decimal mark on every machine. A plain number
        // is tried first, and only what fails that is worked out as a sum.
        if (double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double plain)) return InRange(node, plain);
        if (Arithmetic.TryEvaluate(node.Text, out double v, out string? why)) return InRange(node, v);
        // The message depends on whether the text looks like a sum. A minus in first place may be
        // just a sign, so it does not count: "-abc" is no number, while "a-b" cannot be worked
        // out.
        Errors.Add(node, node.Text.Any(c => c is '+' or '*' or '/' or '(' or '%') || node.Text.Skip(1).Contains('-')
            ? $"cannot work out '{Shown(node.Text)}': {why}"
            : $"expected a number, found '{Shown(node.Text)}'");
        return null;
    }

    /// <summary>
    /// The largest number content may give. Sizes, distances, forces and limits all stay well
    /// inside it; beyond it a size or a position overflows what is worked out from it (a camera
    /// framing a model a billion billion units wide ends up nowhere).
    /// </summary>
    public const double Largest = 1e7;

    private double? InRange(Node node, double v)
    {
        // Both limits are allowed themselves. Text such as 1e999 parses to infinity and gets the
        // other message.
        if (double.IsFinite(v) && Math.Abs(v) <= Largest) return v;
        // The limits are spelled out in this text, so it must change along with Largest.
        Errors.Add(node, double.IsFinite(v)
            ? $"'{Shown(node.Text)}' is too large: numbers run from -10000000 to 10000000"
            : $"'{Shown(node.Text)}' is not a finite number");
        return null;
    }

    /// <summary>A value's text as a message quotes it: a long one cut short.</summary>
    private static string Shown(string text) => text.Length <= 60 ? text : text[..57] + "...";

    private object Whole(Node node, Type type)
    {
        if (Number(node) is not double d) return Invalid;
        // The test is on the result, so 6/2 passes as 3 and 7/2 is refused. It must come before
        // the conversion, which would round 3.5 without a word.
        if (d != Math.Floor(d))
        {
            Errors.Add(node, $"expected a whole number, found {d.ToString(CultureInfo.InvariantCulture)}");
            return Invalid;
        }
        try
        {
            // Throws when the type is too small, as for 300 in a byte or -1 in a uint; an int
            // always has room for what Number lets through.
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            Errors.Add(node, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range");
            return Invalid;
        }
    }

    /// <summary><paramref name="min"/> to <paramref name="max"/> numbers as [a, b, ...]; a single number fills them all.</summary>
    public float[]? Floats(Node node, int min, int max)
    {
        // Only a fixed count of two or more can be filled from one number: 2 read as a Vector3
        // gives (2, 2, 2). With a range the length would be unknown.
        if (node.IsScalar && !node.IsNull && min > 1 && min == max)
            return Number(node) is double one ? Enumerable.Repeat((float)one, min).ToArray() : null;
        if (node.Kind != NodeKind.Sequence || node.Items.Count < min || node.Items.Count > max)
        {
            string count = min == max ? $"{min}" : max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
            string shape = min == 3 && max == 3 ? " [x, y, z]" : min == 2 && max == 2 ? " [x, y]" : "";
            Errors.Add(node, node.Kind == NodeKind.Sequence
                ? $"expected {count} numbers{shape}, found {node.Items.Count}"
                : $"expected {count} numbers{shape}, found {node.Describe()}");
            return null;
        }
        var result = new float[node.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            // Number has reported the reason, and reading stops at the first bad item.
            if (Number(node.Items[i]) is not double d) return null;
            result[i] = (float)d;
        }
        return result;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", written as seen on screen, given back linear.</summary>
    private object? Colour(Node node, int components)
    {
        // Null here means "not a colour" and is no error; the caller goes on to read numbers.
        if (!node.IsScalar || !node.Text.StartsWith('#')) return null;
        string hex = node.Text[1..];
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits))
        {
            Errors.Add(node, $"a colour is written #rrggbb or #rrggbbaa, found '{node.Text}'");
            return Invalid;
        }
        // Six digits are moved up and given full alpha, so both forms share one layout: #ff8000
        // becomes ff8000ff.
        if (hex.Length == 6) bits = bits << 8 | 0xff;
        static float Linear(uint b)
        {
            float c = b / 255f;
            // The standard sRGB decoding: a channel of 80 is 128 / 255 = 0.502 and comes out near
            // 0.216. Alpha is not a light level, so it is only divided by 255.
            return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        var rgb = new Vector3(Linear(bits >> 24 & 0xff), Linear(bits >> 16 & 0xff), Linear(bits >> 8 & 0xff));
        // For three components the alpha digits are accepted but dropped.
        return components == 3 ? rgb : new Vector4(rgb, (bits & 0xff) / 255f);
    }

    private object Enum(Node node, Type type)
    {
        var names = System.Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a flags enum takes a list, and an empty list then gives 0. For other enums the list
        // itself becomes the one part and is refused below.
        var parts = node.Kind == NodeKind.Sequence && flags ? node.Items : [node];
        long bits = 0;
        foreach (var part in parts)
        {
            if (!part.IsScalar || part.IsNull) return Wrong(node, type);
            // Matching is by name without regard to case, so a number in the content is refused
            // even if a member has that value.
            string? match = names.FirstOrDefault(n => string.Equals(n, part.Text, StringComparison.OrdinalIgnoreCase));
            if (match == null)
            {
                Errors.Add(part, $"'{part.Text}' is not a {type.Name}{Names.Suggest(part.Text, names)} (one of {string.Join(", ", names)})");
                return Invalid;
            }
            // Flags add up bit by bit: members of value 1 and 4 give 5, and naming one twice
            // changes nothing.
            bits |= Convert.ToInt64(System.Enum.Parse(type, match), CultureInfo.InvariantCulture);
        }
        return System.Enum.ToObject(type, bits);
    }

    private object Wrong(Node node, Type type)
    {
        // Returns Invalid so that a reader can report and leave in one statement; Number drops the
        // result and gives null.
        Errors.Add(node, $"expected {Describe(type)}, found {node.Describe()}");
        return Invalid;
    }

    /// <summary>
    /// These phrases follow "expected" in messages, and BindNew uses them to name the value it
    /// fills. The float[,] case must stay above the general array case, which would match it too.
    /// </summary>
    public static string Describe(Type t) =>
        t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "text"
        : t == typeof(Vector3) ? "[x, y, z]"
        : t == typeof(Curve) ? "a curve: a list of [time, value] keys"
        : t == typeof(float[,]) ? "rows of numbers"
        : t.IsArray ? "a list"
        : $"a {t.Name}";
}
