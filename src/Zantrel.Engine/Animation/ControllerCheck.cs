/*
 * Walks a controller layer by layer and returns a message for the first fault met, or null when
 * there is none. Clips are prepared last, once the names and references of all layers have passed.
 * The check also changes the controller, since it sorts blend motions.
 */
namespace Zantrel.Engine.Animation;

/// <summary>Finds what would make a controller unplayable, so it is reported once rather than failing each frame.</summary>
internal static class ControllerCheck
{
    /// <summary>
    /// A state's single clip hides its blend here, so with both set the blend's clips are left out;
    /// a clip shared by states comes once.
    /// </summary>
    public static IEnumerable<AnimationClip> Clips(AnimatorController c) =>
        c.layers.SelectMany(l => l.states).SelectMany(s => s.clip != null ? [s.clip] : s.blend?.motions.Select(m => m.clip).OfType<AnimationClip>() ?? []).Distinct();

    public static string? Problem(AnimatorController c)
    {
        if (c.layers.Count == 0) return "it has no layers";
        var declared = c.parameters.Select(p => p.name).ToHashSet(StringComparer.Ordinal);
        foreach (var layer in c.layers)
        {
            if (layer.states.Count == 0) return $"layer '{layer.name}' has no states";
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.states)
            {
                if (!names.Add(s.name)) return $"layer '{layer.name}' has two states named '{s.name}'";
                if (s.clip == null && (s.blend == null || s.blend.motions.Count == 0)) return $"state '{s.name}' has neither a clip nor a blend";
                if (s.blend is { } b)
                {
                    if (b.motions.Any(m => m.clip == null)) return $"a motion of state '{s.name}' names no clip";
                    // x must be declared for both kinds, y for a planar blend only.
                    if (!declared.Contains(b.x) || b.kind == BlendKind.Planar && !declared.Contains(b.y))
                        return $"the blend of state '{s.name}' reads an undeclared parameter";
                    // Sorts the controller's own list, so neighbours bracket a value: thresholds
                    // 1, 0, 0.5 become 0, 0.5, 1.
                    b.motions.Sort((m, n) => m.threshold.CompareTo(n.threshold));
                }
                if (s.speedParameter.Length > 0 && !declared.Contains(s.speedParameter)) return $"state '{s.name}' reads an undeclared parameter '{s.speedParameter}'";
            }
            if (layer.start.Length > 0 && !names.Contains(layer.start)) return $"layer '{layer.name}' starts in '{layer.start}', which it does not have";
            // Waits until names holds the whole layer, so a transition may lead to a state listed
            // later.
            foreach (var t in layer.states.SelectMany(s => s.transitions).Concat(layer.fromAny))
            {
                if (!names.Contains(t.to)) return $"a transition of layer '{layer.name}' goes to '{t.to}', which it does not have";
                foreach (var cond in t.conditions)
                    if (!declared.Contains(cond.parameter)) return $"a transition to '{t.to}' tests an undeclared parameter '{cond.parameter}'";
            }
        }
        foreach (var clip in Clips(c))
        {
            // Only InvalidDataException becomes a message; other exceptions reach the caller.
            try { clip.Prepare(); }
            catch (InvalidDataException e) { return e.Message; }
        }
        return null;
    }
}
