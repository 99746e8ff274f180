using System.Reflection;
using Zantrel.Engine.Content;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Electronics;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Locks;

namespace Zantrel.Dev;

/// <summary>
/// Mistakes a built scene can hold that no single line shows: a router passing a message no one
/// sends, a prerequisite that is no part, prerequisites in a circle, two siblings of one name, a
/// part whose mesh collider would let it fall through the floor once loose, a clock whose format
/// cannot be written, a lock's key on no keypad, not one digit, or with a code it can never be
/// typed, a phone keypad's code that its keys cannot type, a safe door without its panel, a picture
/// named outside the pictures folder. Each is "file:line: message", at the line that made it.
/// </summary>
public sealed class SceneLints(ContentLoader loader)
{
    /// <summary>Every message name some component of the registered kinds answers.</summary>
    private readonly HashSet<string> heard = loader.Types.Components.Values
        .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        .Where(m => m.Name.Length > 2 && m.Name.StartsWith("On", StringComparison.Ordinal) && char.IsUpper(m.Name[2]) && !m.IsSpecialName && m.GetParameters().Length <= 1)
        .Select(m => m.Name)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>What each kind of component sends to the objects in each of its object settings, found once per kind.</summary>
    private readonly Dictionary<Type, List<(string Field, MemberInfo Member, IReadOnlyCollection<string> Sent)>> sends = [];

    public IEnumerable<string> Check(Scene scene)
    {
        var all = scene.Roots.SelectMany(Descendants).ToList();
        var parts = all.SelectMany(o => o.GetAll<Disassemble>()).ToList();
        return Siblings(all)
            .Concat(all.SelectMany(o => o.GetAll<MessageFilter>()).SelectMany(Router))
            .Concat(all.SelectMany(o => o.GetAll<Component>()).SelectMany(Listeners))
            .Concat(all.SelectMany(o => o.GetAll<Component>()).SelectMany(MaterialSlot))
            .Concat(parts.SelectMany(Travel))
            .Concat(parts.SelectMany(p => Prerequisites(p, parts)))
            .Concat(Cycles(parts))
            .Concat(parts.SelectMany(Colliders))
            .Concat(all.SelectMany(o => o.GetAll<Clock>()).SelectMany(ClockFormat))
            .Concat(all.SelectMany(o => o.GetAll<SafeKeypad>()).SelectMany(SafeKey))
            .Concat(all.SelectMany(o => o.GetAll<DoorKeypad>()).SelectMany(k => LockKey(k, k.myNumber, ("combination", k.combination))))
            .Concat(PhoneCodes(all.SelectMany(o => o.GetAll<PhoneKeypad>()).ToList()))
            .Concat(all.SelectMany(o => o.GetAll<SafeDoor>()).SelectMany(DoorPanel))
            .Concat(all.SelectMany(o => o.GetAll<Image>()).SelectMany(Picture));
    }

    /// <summary>
    /// An object in a list that is sent messages, on which nothing answers any of them: the link
    /// does nothing. A router sends what it lets through, renamed.
    /// </summary>
    private IEnumerable<string> Listeners(Component c)
    {
        foreach (var (field, member, kindSent) in Sends(c.GetType()))
        {
            var sent = c is MessageFilter router ? router.allowMessages.Select(router.CheckTranslate).ToList() : kindSent.Concat(NamesSet(c)).ToList();
            if (sent.Count == 0) continue;
            var value = member is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)member).GetValue(c);
            IEnumerable<SceneObject?> targets = value switch
            {
                SceneObject one => [one],
                IEnumerable<SceneObject?> many => many,
                _ => [],
            };
            foreach (var entry in targets.OfType<SceneObject>().Distinct())
            {
                // An entry that stands for an object made as the level runs is judged by what its path finds now, if anything.
                var target = entry.Get<MessageFilterWeakReference>() is { } stand ? stand.Resolve() : entry;
                if (target == null || target.Components.Any(t => sent.Any(m => HeardWithAttribute.Answers(t, m)))) continue;
                var hearers = loader.Types.Components.Where(k => sent.Any(m => HeardWithAttribute.Always(k.Value, m)))
                    .Select(k => k.Key).Order(StringComparer.Ordinal).ToList();
                string names = string.Join(", ", sent.Select(m => $"'{m}'"));
                string who = hearers.Count == 0 ? "" : $": a component that hears {(sent.Count == 1 ? "it" : "one")} is {string.Join(", ", hearers.Take(4))}{(hearers.Count > 4 ? ", ..." : "")}";
                yield return $"{At(c, field)}: '{target.Path}' is in the {field} of '{c.Object.Path}', which sends it {names}, but nothing on it answers {(sent.Count == 1 ? "that" : "any of these")}, so the link does nothing{who}";
            }
        }
    }

    /// <summary>The names a component sends from its own settings (an on-screen button's "On" and its name).</summary>
    private static IEnumerable<string> NamesSet(Component c)
    {
        foreach (var (_, member) in ContentTypes.Settings(c.GetType()))
        {
            if (member.GetCustomAttribute<SentAttribute>(inherit: true) is not { } mark || member is not FieldInfo f) continue;
            var value = f.GetValue(c);
            foreach (var name in value is string one ? [one] : value as IEnumerable<string> ?? [])
                if (name.Length > 0) yield return mark.Prefix + name;
        }
    }

    private List<(string Field, MemberInfo Member, IReadOnlyCollection<string> Sent)> Sends(Type type)
    {
        if (sends.TryGetValue(type, out var known)) return known;
        var paired = Reference.Messages.SentTo(type, heard);
        var prefixes = ContentTypes.Settings(type).Select(s => s.Member.GetCustomAttribute<SentAttribute>(inherit: true)?.Prefix).OfType<string>().ToHashSet();
        IReadOnlyCollection<string>? all = null;
        var list = new List<(string, MemberInfo, IReadOnlyCollection<string>)>();
        foreach (var (name, member) in ContentTypes.Settings(type))
        {
            if (member is not FieldInfo field) continue;
            // A prefix the kind puts before a name from its settings is no message of its own.
            if (paired.TryGetValue(field.Name, out var sent) && sent.Except(prefixes).ToList() is { Count: > 0 } named) list.Add((name, member, named));
            // A listener list handed to a helper shows no pair: it is sent what the kind sends at all.
            else if (type == typeof(MessageFilter) || name.EndsWith("isteners", StringComparison.Ordinal))
                list.Add((name, member, all ??= [.. Reference.Messages.SentBy(type, heard).Except(prefixes)]));
        }
        return sends[type] = list;
    }

    /// <summary>
    /// A component that changes one material slot names a slot the shapes have. Over every shape
    /// under it (recursive), a light's colour or picture takes each one's first slot and reads no
    /// index, and a light's material takes the same slot of each.
    /// </summary>
    private IEnumerable<string> MaterialSlot(Component c)
    {
        if (c.GetType().GetField("materialIndex") is not { FieldType.Name: nameof(Int32) } field) yield break;
        int slot = (int)field.GetValue(c)!;
        bool recursive = c.GetType().GetField("recursive")?.GetValue(c) is true;
        string kind = c.GetType().Name;
        if (recursive && c is not LEDMaterial)
        {
            if (slot != 0)
                yield return $"{At(c, "materialIndex")}: {kind} reads materialIndex only with recursive: false; as it is, every shape under '{c.Object.Path}' takes the look in its first slot";
            yield break;
        }
        var renderers = recursive ? c.Object.GetAllInChildren<MeshRenderer>(includeInactive: true) : c.Get<MeshRenderer>() is { } own ? [own] : [];
        foreach (var renderer in renderers)
        {
            int count = renderer.materials.Length;
            if (slot >= 0 && slot < count) continue;
            yield return $"{At(c, "materialIndex")}: '{renderer.Object.Path}' has {count} material slot{(count == 1 ? "" : "s")}, one for each material of its shapes, numbered from 0, so the {kind} of '{c.Object.Path}' has no slot {slot}"
                         + (count > 0 ? $": use 0{(count > 1 ? $" to {count - 1}" : "")}" : "");
            yield break;
        }
    }

    /// <summary>
    /// A slide needs a direction to be dragged along, and a hinge an axis to turn about: a part
    /// that may come off and is given one of them, but no way to travel it, never does. (A part
    /// given neither comes free at the first touch, as a loose thing lying on the model does.)
    /// </summary>
    private IEnumerable<string> Travel(Disassemble part)
    {
        bool slide = part.constrainDistance > 0f && part.constrainDirection != System.Numerics.Vector3.Zero;
        bool hinge = part.rotationAngle != 0f && (part.freeRotation || part.rotationDirection != System.Numerics.Vector3.Zero);
        if (!part.canDisassemble || slide || hinge) yield break;
        if (part.constrainDistance > 0f)
            yield return $"{At(part, "constrainDistance")}: '{part.Object.Path}' slides {part.constrainDistance} but has no constrainDirection to slide along, so it can never come off: give it one ([0, 1, 0] is up out of its seat, in its own axes)";
        else if (part.rotationAngle != 0f)
            yield return $"{At(part, "rotationAngle")}: '{part.Object.Path}' turns {part.rotationAngle} degrees but has no rotationDirection to turn about, so it can never come off: give it the hinge's axis, in its own axes";
    }

    /// <summary>The painter shows nothing for a picture whose name leads out of the pictures folder.</summary>
    private IEnumerable<string> Picture(Image image)
    {
        if (image.picture.Length > 0 && loader.Pictures.Resolve(image.picture, out string? refusal) == null)
            yield return $"{At(image, "picture")}: the picture '{image.picture}' cannot be shown: {refusal}";
    }

    /// <summary>
    /// A safe's key as any lock's, and a code frees every part under its keypad: a keypad that holds
    /// the handle or the door would let the safe come apart at the code.
    /// </summary>
    private IEnumerable<string> SafeKey(SafeKeypad key)
    {
        foreach (var mistake in LockKey(key, key.myNumber, ("combination", key.combination), ("achievementCode", key.achievementCode)))
            yield return mistake;
        if (key.Object.GetInParent<KeypadEntry>() is not { } keypad) yield break;
        var held = keypad.Object.GetAllInChildren<SafeDoor>().Select(d => d.door?.Object).Append(key.safeDoorHandle?.Object)
            .FirstOrDefault(o => o != null && o.Transform.IsChildOf(keypad.Object.Transform));
        if (held != null)
            yield return $"{At(key.Object)}: the code frees every part under '{keypad.Object.Path}', and '{held.Path}' is under it: keep the KeypadEntry on the keypad alone";
    }

    /// <summary>
    /// A key types one digit on the keypad above it, and only a code of digits no longer than the
    /// keypad keeps can ever be typed there.
    /// </summary>
    private IEnumerable<string> LockKey(Component key, int digit, params (string Field, string Code)[] codes)
    {
        if (digit is < 0 or > 9)
            yield return $"{At(key, "myNumber")}: a key types one digit, 0 to 9, and {digit} is not one";
        var keypad = key.Object.GetInParent<KeypadEntry>();
        if (keypad == null)
        {
            yield return $"{At(key.Object)}: '{key.Object.Path}' is a key on no keypad: put it under an object with a KeypadEntry, which keeps what is typed";
            yield break;
        }
        foreach (var (field, code) in codes.Where(c => c.Code.Length > 0))
        {
            if (!KeypadEntry.IsCode(code))
                yield return $"{At(key, field)}: a code is digits only, and \"{code}\" is not";
            else if (code.Length > keypad.digitLimit)
                yield return $"{At(key, field)}: the code has {code.Length} digits but '{keypad.Object.Path}' keeps only {keypad.digitLimit}, so it can never be typed";
        }
    }

    /// <summary>
    /// A phone keypad that collects keys can only be typed what its keys send, and keeps only its
    /// last digitLimit keys: a code longer, or with a character no key of it sends, is never typed.
    /// </summary>
    private IEnumerable<string> PhoneCodes(List<PhoneKeypad> keypads)
    {
        foreach (var screen in keypads.Where(k => k.code.Length > 0))
        {
            // The screen tells its keys when the keypad is taken apart; only a key that sends text types.
            var keys = keypads.Where(k => k.myNumber.Length > 0 && k.listeners.Contains(screen.Object)).ToList();
            if (keys.Count == 0) continue;
            var typed = keys.SelectMany(k => k.myNumber).ToHashSet();
            if (screen.code.FirstOrDefault(c => !typed.Contains(c)) is var missing and not '\0')
                yield return $"{At(screen, "code")}: no key of '{screen.Object.Path}' sends '{missing}', so the code \"{screen.code}\" can never be typed";
            else if (screen.code.Length > screen.digitLimit)
                yield return $"{At(screen, "code")}: the code has {screen.code.Length} keys but '{screen.Object.Path}' keeps only {screen.digitLimit}, so it can never be typed";
        }
    }

    /// <summary>A safe door swung open frees its panel with it, so a door needs its panel named.</summary>
    private IEnumerable<string> DoorPanel(SafeDoor hinge)
    {
        if (hinge.door != null && hinge.backPanel == null)
            yield return $"{At(hinge, "door")}: a safe door frees its back panel with it: name the panel in backPanel too";
    }

    /// <summary>A clock of the day whose format cannot be written shows nothing; a countdown shows only in its one format.</summary>
    private IEnumerable<string> ClockFormat(Clock clock)
    {
        if (clock.clockMode == Clock.ClockMode.Clock && WallClock.FormatMistake(clock.format) is { } mistake)
            yield return $"{At(clock, "format")}: {mistake}";
        else if (clock.clockMode == Clock.ClockMode.Countdown && clock.format != Clock.CountdownFormat)
            yield return $"{At(clock, "format")}: a countdown shows and takes digits only in the format \"{Clock.CountdownFormat}\", not \"{clock.format}\"";
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Transform.Children.SelectMany(c => Descendants(c.Object)).Prepend(o);

    private string At(SceneObject o) => loader.Where(o) ?? o.Path;

    private string At(Component c, string field) => loader.Where(c, field) ?? c.Object.Path;

    /// <summary>The other objects beside this one with its name.</summary>
    private static IEnumerable<SceneObject> Twins(SceneObject o) =>
        o.Transform.Parent is { } parent ? parent.Children.Select(c => c.Object).Where(c => c != o && c.Name == o.Name) : [];

    private IEnumerable<string> Siblings(List<SceneObject> all)
    {
        foreach (var o in all)
            foreach (var twins in o.Transform.Children.Select(t => t.Object).GroupBy(c => c.Name).Where(g => g.Count() > 1))
            {
                var first = twins.First();
                // Copies of one line share it; rows of one name written twice number alike, and are found together by a name ending in '*'.
                foreach (var other in twins.Skip(1).Where(t => At(t) != At(first) && !(loader.IsNumberedCopy(t) && loader.IsNumberedCopy(first))))
                    yield return $"{At(other)}: '{o.Path}' holds two objects named '{twins.Key}' (the other at {At(first)}); a path finds both, so give each its own name";
            }
    }

    private IEnumerable<string> Router(MessageFilter router)
    {
        var own = Receivers(typeof(MessageFilter));
        foreach (var name in router.allowMessages.Where(n => !own.Contains(n)))
            yield return $"{At(router, "allowMessages")}: a router passes only what it hears, and it does not hear '{name}'{Names.Suggest(name, own)}";
        foreach (var name in router.translateMessages.Where(n => !heard.Contains(n)))
            yield return $"{At(router, "translateMessages")}: no component answers '{name}'{Names.Suggest(name, heard)}";
    }

    private static HashSet<string> Receivers(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name.StartsWith("On", StringComparison.Ordinal)).Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

    private IEnumerable<string> Prerequisites(Disassemble part, List<Disassemble> parts)
    {
        foreach (var p in part.prerequisites)
            if (p != null && p.Get<Disassemble>() == null)
                yield return $"{At(part, "prerequisites")}: '{p.Path}' is a prerequisite of '{part.Object.Path}' but not a part: only a part can come off first"
                             + (Twins(p).Any(t => t.Get<Disassemble>() != null)
                                 ? $"; another object there is named '{p.Name}' too, and it is a part: give each its own name"
                                 : Names.Suggest(p.Name, parts.Where(q => q.Object.Transform.Parent == p.Transform.Parent).Select(q => q.Object.Name)));
    }

    /// <summary>Each circle of prerequisites once, named part by part from the one met first.</summary>
    private IEnumerable<string> Cycles(List<Disassemble> parts)
    {
        var state = new Dictionary<Disassemble, int>();
        var path = new List<Disassemble>();
        var found = new List<List<Disassemble>>();
        void Visit(Disassemble d)
        {
            state[d] = 1;
            path.Add(d);
            foreach (var next in d.prerequisites.Select(p => p?.Get<Disassemble>()).OfType<Disassemble>())
            {
                if (state.GetValueOrDefault(next) == 1) found.Add(path[path.IndexOf(next)..]);
                else if (state.GetValueOrDefault(next) == 0) Visit(next);
            }
            path.RemoveAt(path.Count - 1);
            state[d] = 2;
        }
        foreach (var p in parts)
            if (state.GetValueOrDefault(p) == 0) Visit(p);
        foreach (var circle in found)
        {
            if (circle is [var alone])
            {
                // Most often two parts of one name, one listing the other: its path finds the first of them.
                yield return $"{At(alone, "prerequisites")}: '{alone.Object.Path}' is its own prerequisite, so it can never come off"
                             + (Twins(alone.Object).Any() ? $": its path finds the first object named '{alone.Object.Name}' there, and there are more than one; give each its own name" : "");
                continue;
            }
            string chain = string.Join(", ", circle.Select((d, i) => $"'{d.Object.Path}' waits for '{circle[(i + 1) % circle.Count].Object.Path}'"));
            yield return $"{At(circle[0], "prerequisites")}: prerequisites go round in a circle, so none of these parts can ever come off: {chain}";
        }
    }

    /// <summary>A loose part collides only through solid shapes: triangles pass through the floor's.</summary>
    private IEnumerable<string> Colliders(Disassemble part)
    {
        foreach (var c in part.Object.GetAllInChildren<MeshCollider>(includeInactive: true))
        {
            if (c.Object != part.Object && c.Object.Get<Disassemble>() is { } own && own != part) continue;
            yield return $"{At(c.Object)}: '{c.Object.Path}' comes off as part '{part.Object.Path}' but collides as a mesh, which falls through the floor once loose: "
                         + "give its shape collider: auto or convex";
        }
    }
}
