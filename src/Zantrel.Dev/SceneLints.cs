using System.Reflection;
using Zantrel.Engine.Content;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Electronics;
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
        .Where(m => m.Name.StartsWith("On", StringComparison.Ordinal) && !m.IsSpecialName && m.GetParameters().Length <= 1)
        .Select(m => m.Name)
        .ToHashSet(StringComparer.Ordinal);

    public IEnumerable<string> Check(Scene scene)
    {
        var all = scene.Roots.SelectMany(Descendants).ToList();
        var parts = all.SelectMany(o => o.GetAll<Disassemble>()).ToList();
        return Siblings(all)
            .Concat(all.SelectMany(o => o.GetAll<MessageFilter>()).SelectMany(Router))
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

    private IEnumerable<string> Siblings(List<SceneObject> all)
    {
        foreach (var o in all)
            foreach (var twins in o.Transform.Children.Select(t => t.Object).GroupBy(c => c.Name).Where(g => g.Count() > 1))
            {
                var first = twins.First();
                foreach (var other in twins.Skip(1).Where(t => At(t) != At(first)))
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
                             + Names.Suggest(p.Name, parts.Where(q => q.Object.Transform.Parent == p.Transform.Parent).Select(q => q.Object.Name));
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
