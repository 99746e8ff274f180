using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// The pool of short positional sounds (impacts, blasts, hits): a fixed set of slots made on first
/// use and reused for the whole run, so a burst of events never makes more than
/// <see cref="maxSounds"/> sources. When every slot is busy a quiet or old sound gives way to a new
/// one of equal or higher importance; when many slots play one clip, the older ones are turned down.
/// </summary>
public static class AudioPlayerManager
{
    public const int maxSounds = 16;

    /// <summary>Slots playing one clip from which their volumes are ramped by age.</summary>
    public const int maxPerSound = 4;

    /// <summary>The slots of the current run, in pool order.</summary>
    public static IReadOnlyList<AudioPlayerClipInfo> audioSources => For(Runtime.Current);

    /// <summary>The slots of a run, made the first time that run asks.</summary>
    public static IReadOnlyList<AudioPlayerClipInfo> For(Runtime runtime) => runtime.Single(() => new Slots(runtime)).All;

    /// <summary>Prepares a slot at a fixed world position; null, quietly, when none can be had.</summary>
    public static AudioPlayerClipInfo? PrepSound(AudioClip soundClip, string title, Vector3 sourcePos, int priority, Curve? rolloffCurve)
    {
        var slot = Take(soundClip, priority);
        slot?.Prepare(soundClip, title + " " + soundClip.Name, sourcePos, slot.placeholderObject, priority, rolloffCurve);
        return slot;
    }

    /// <summary>
    /// Prepares a slot at the object's current position, tied to the object: the sound is cut off
    /// when the object is destroyed. It stays where it started when the object moves on.
    /// </summary>
    public static AudioPlayerClipInfo? PrepSound(AudioClip soundClip, string title, SceneObject source, int priority, Curve? rolloffCurve)
    {
        var slot = Take(soundClip, priority);
        if (slot == null)
        {
            source.Runtime.Log.Warning("No free audio slot: " + title + " priority " + priority.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        slot.Prepare(soundClip, title + " " + soundClip.Name + " " + source.Name, source.Transform.Position, source, priority, rolloffCurve);
        return slot;
    }

    private static AudioPlayerClipInfo? Take(AudioClip clip, int priority)
    {
        var slots = For(Runtime.Current);
        var same = new List<AudioPlayerClipInfo>();
        foreach (var slot in slots)
        {
            slot.Cleanup();
            if (slot.IsPlaying(clip.Name)) same.Add(slot);
        }
        if (same.Count >= maxPerSound)
        {
            // Oldest quietest; the newest stays below full volume, so a later sound can still take it over.
            var byAge = same.OrderBy(static s => s.playStartTime).ToArray();
            for (int i = 0; i < byAge.Length; i++) byAge[i].Volume = 0.25f + 0.75f * i / byAge.Length;
        }
        return FindSlot(slots, priority);
    }

    private static AudioPlayerClipInfo? FindSlot(IReadOnlyList<AudioPlayerClipInfo> slots, int priority)
    {
        AudioPlayerClipInfo? quietest = null, oldest = null;
        float lowestVolume = 1f, earliest = float.PositiveInfinity;
        foreach (var slot in slots)
        {
            if (slot.IsFree()) return slot;
            if (slot.Volume < lowestVolume)
            {
                lowestVolume = slot.Volume;
                quietest = slot;
            }
            if (slot.playStartTime < earliest)
            {
                earliest = slot.playStartTime;
                oldest = slot;
            }
        }
        var victim = quietest != null && quietest.Priority >= priority ? quietest
            : oldest != null && oldest.Priority >= priority ? oldest
            : null;
        victim?.Clear();
        return victim;
    }

    private sealed class Slots(Runtime runtime)
    {
        public readonly AudioPlayerClipInfo[] All = MakeAll(runtime);

        private static AudioPlayerClipInfo[] MakeAll(Runtime runtime)
        {
            var all = new AudioPlayerClipInfo[maxSounds];
            for (int i = 0; i < all.Length; i++) all[i] = new AudioPlayerClipInfo(runtime);
            return all;
        }
    }
}
