using System.Reflection;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A component field the clips animate: where it is, how it is written and the value it had when bound.</summary>
    private readonly record struct FieldSlot(Component Owner, Action<Component, float> Write, float Rest);

    private FieldSlot[] fieldSlots = [];

    // By track, so sampling looks a track up without building its name; tracks of one target share a slot.
    private readonly Dictionary<FieldTrack, int> fieldIndex = [];

    /// <summary>Finds every field the controller's clips animate; a track that names nothing here is reported at its line and left out.</summary>
    private void BindFields(AnimatorController c)
    {
        fieldIndex.Clear();
        var slots = new List<FieldSlot>();
        var byTarget = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var clip in ControllerCheck.Clips(c))
        {
            foreach (var track in clip.fields)
            {
                if (byTarget.TryGetValue(track.Target, out int known))
                {
                    fieldIndex[track] = known;
                    continue;
                }
                string? problem = Resolve(track, out var slot);
                if (problem != null)
                {
                    string at = track.Source.Length > 0 ? track.Source : clip.Source;
                    Runtime.Log.Error($"{(at.Length > 0 ? at + ": " : "")}{Object.Path}: clip '{clip.Name}': {problem}");
                    continue;
                }
                fieldIndex[track] = byTarget[track.Target] = slots.Count;
                slots.Add(slot);
            }
        }
        fieldSlots = [.. slots];
    }

    private string? Resolve(FieldTrack track, out FieldSlot slot)
    {
        slot = default;
        var at = Transform.Find(track.path);
        if (at == null) return $"there is no '{track.path}' below {Object.Name} for {track.Target}";
        Component? owner = null;
        foreach (var c in at.Object.Components)
            if (c.GetType().Name == track.component) { owner = c; break; }
        if (owner == null)
            return $"'{track.path}' has no {track.component}{Names.Suggest(track.component, at.Object.Components.Select(c => c.GetType().Name))}";
        var write = FieldWriter.For(owner.GetType(), track.field);
        if (write == null)
        {
            var floats = owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType == typeof(float)).Select(f => f.Name);
            return $"{track.component} has no public float field '{track.field}'{Names.Suggest(track.field, floats)}";
        }
        slot = new FieldSlot(owner, write, FieldWriter.Read(owner, track.field));
        return null;
    }

    /// <summary>Writes the frame's blended values into their fields.</summary>
    private void WriteFields()
    {
        for (int i = 0; i < fieldSlots.Length; i++)
        {
            var s = fieldSlots[i];
            if (s.Owner.Alive) s.Write(s.Owner, final.Field[i]);
        }
    }
}
