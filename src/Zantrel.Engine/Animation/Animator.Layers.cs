/*
 * Runs an animator's layers: which state each plays, how states cross-fade, and how weighted clips
 * become one pose. Animator.Evaluate drives three passes in a fixed order: Advance moves time and
 * takes transitions, Sample builds the pose, and SendEvents reports the clip events passed. A
 * LayerRun owns its StateRuns and fades between two of them, while a StateRun weighs its clips and
 * adds them into a PoseBuffer. Sampling and events reuse the weights and times left by Advance.
 * Buffers are indexed like the owner's bones and field slots, so those must be bound before a
 * layer is built.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>One layer at run time: the state it is in and, during a cross-fade, the one it is going to.</summary>
    private sealed class LayerRun
    {
        private readonly Animator owner;
        private readonly LayerSpec spec;
        private readonly StateRun[] states;
        private readonly PoseBuffer pose;
        private readonly PoseBuffer nextPose;
        /// <summary>
        /// Seconds into the current fade. This and fadeDuration mean something only while Next is
        /// set.
        /// </summary>
        private float fadeElapsed;
        private float fadeDuration;

        public LayerRun(LayerSpec spec, Animator owner)
        {
            this.spec = spec;
            this.owner = owner;
            Weight = spec.weight;
            states = [.. spec.states.Select(s => new StateRun(s, owner))];
            pose = new PoseBuffer(owner.bones.Length, owner.fieldSlots.Length);
            nextPose = new PoseBuffer(owner.bones.Length, owner.fieldSlots.Length);
            Mask = new bool[owner.bones.Length];
            // An empty mask covers the whole figure. Otherwise a bone is in when it, or an
            // ancestor, bears a listed name, so naming one bone takes in the whole chain below it.
            for (int b = 0; b < owner.bones.Length; b++)
                Mask[b] = spec.mask.Count == 0 || spec.mask.Any(m => Under(owner.bones[b], m));
            // A field belongs to the bones its object hangs under.
            FieldMask = new bool[owner.fieldSlots.Length];
            for (int f = 0; f < FieldMask.Length; f++)
                FieldMask[f] = spec.mask.Count == 0 || spec.mask.Any(m => Under(owner.fieldSlots[f].Owner.Transform, m));
            // This only selects the state. Bind calls Enter afterwards, which sets its time and
            // clip weights.
            Current = StartState;
        }

        private static bool Under(Transform bone, string name)
        {
            for (var t = bone; t != null; t = t.Parent)
                if (t.Name == name) return true;
            return false;
        }

        /// <summary>
        /// Share of this layer laid over the ones below it. Evaluate ignores it for layer 0, which
        /// always counts in full.
        /// </summary>
        public float Weight;

        public bool[] Mask { get; }

        public bool[] FieldMask { get; }

        public StateRun Current { get; private set; }

        public StateRun? Next { get; private set; }

        public (Vector3 Move, float Yaw) RootMotion { get; private set; }

        /// <summary>
        /// Falls back to the first state when no start is named or the name is not found, so a
        /// layer needs at least one state.
        /// </summary>
        public StateRun StartState => (spec.start.Length > 0 ? Find(spec.start) : null) ?? states[0];

        public StateRun? Find(string name) => Array.Find(states, s => s.Spec.name == name);

        /// <summary>
        /// Cuts straight to the state and drops a fade in progress. Entering the current state
        /// again restarts it.
        /// </summary>
        public void Enter(StateRun s, float normalizedTime)
        {
            Next = null;
            Current = s;
            s.Begin(normalizedTime);
        }

        public void FadeTo(StateRun s, float duration, float normalizedTime)
        {
            // A duration of zero or less enters at once, which also keeps fadeDuration above zero
            // for the divisions by it.
            if (duration <= 0f || s == Current && Next == null)
            {
                Enter(s, normalizedTime);
                return;
            }
            // A fade begun mid-fade carries on from the state nearer done, as a player would see it.
            if (Next != null && fadeElapsed / fadeDuration >= 0.5f) Current = Next;
            Next = s == Current ? null : s;
            if (Next == null) return;
            Next.Begin(normalizedTime);
            fadeElapsed = 0f;
            fadeDuration = duration;
        }

        public void Advance(float dt, bool moveRoot)
        {
            // Transitions are looked for only between fades, so a fade that has begun runs to its
            // end. One taken here starts moving in this same step, since Current and Next are
            // advanced below.
            if (Next == null) Pick();
            var (m0, y0) = Current.Advance(dt, moveRoot);
            if (Next == null)
            {
                RootMotion = (m0, y0);
                return;
            }
            var (m1, y1) = Next.Advance(dt, moveRoot);
            fadeElapsed += dt;
            float t = Scalar.Clamp01(fadeElapsed / fadeDuration);
            RootMotion = (Vector3.Lerp(m0, m1, t), Scalar.LerpUnclamped(y0, y1, t));
            // With a duration of 0.25 and steps of 0.1, t goes 0.4, 0.8, 1. The last step already
            // takes its root motion wholly from Next, so making it Current causes no jump.
            if (fadeElapsed >= fadeDuration)
            {
                Current = Next;
                Next = null;
            }
        }

        /// <summary>
        /// The first transition that can be taken wins, so list order is priority, and those from
        /// any state come before the current state's own. Without toSelf, one leading back to the
        /// current state is passed over; otherwise it would restart that state for as long as its
        /// conditions held.
        /// </summary>
        private void Pick()
        {
            foreach (var t in spec.fromAny)
                if ((t.toSelf || t.to != Current.Spec.name) && Try(t)) return;
            foreach (var t in Current.Spec.transitions)
                if (Try(t)) return;
        }

        private bool Try(TransitionSpec t)
        {
            // A negative exit time means no waiting, except that a transition with no conditions
            // then waits for one full play, or it would fire at once. Normalized keeps growing
            // over loops, so an exit time of 0.75 is a lower bound that 2.3 also passes, not a
            // point in each lap.
            float exit = t.exitTime < 0f && t.conditions.Count == 0 ? 1f : t.exitTime;
            if (exit >= 0f && Current.Normalized < exit) return false;
            if (!owner.Holds(t)) return false;
            var target = Find(t.to)!;
            // Triggers are spent only once the transition is certain, so one that fails leaves
            // them set for another to use.
            owner.ConsumeTriggers(t);
            if (target == Current) Enter(target, t.offset);
            else FadeTo(target, t.duration, t.offset);
            return true;
        }

        /// <summary>
        /// Returns the layer's own buffer, which the next call overwrites. The caller must copy or
        /// blend it before then.
        /// </summary>
        public PoseBuffer Sample()
        {
            Current.Sample(pose);
            if (Next != null)
            {
                Next.Sample(nextPose);
                pose.Blend(nextPose, Scalar.Clamp01(fadeElapsed / fadeDuration));
            }
            return pose;
        }

        public void SendEvents(Animator to)
        {
            // Only the state the layer is heading for speaks; the one fading out is leaving.
            (Next ?? Current).SendEvents(to);
        }
    }

    /// <summary>One state at run time: its time and the clips it blends with their weights.</summary>
    private sealed class StateRun
    {
        private readonly Animator owner;
        private readonly AnimationClip[] clips;
        /// <summary>
        /// Playing speed of each clip within the blend. It acts only through Length: the clips
        /// share one normalised time and so stay in phase.
        /// </summary>
        private readonly float[] clipSpeed;
        private readonly float[] weights;
        private readonly Vector2 spread = Vector2.One;
        /// <summary>
        /// Normalised time before the last Advance, the start of the span SendEvents searches.
        /// </summary>
        private float previous;
        /// <summary>
        /// True from Begin until events are looked through, so that an event exactly at the start
        /// time is not missed.
        /// </summary>
        private bool fresh;

        public StateRun(StateSpec spec, Animator owner)
        {
            Spec = spec;
            this.owner = owner;
            // A state must have either a clip or a blend; the blend is taken as present when there
            // is no clip.
            if (spec.clip != null)
            {
                clips = [spec.clip];
                clipSpeed = [1f];
            }
            else
            {
                var motions = spec.blend!.motions;
                clips = [.. motions.Select(m => m.clip!)];
                clipSpeed = [.. motions.Select(m => m.speed)];
            }
            weights = new float[clips.Length];
            foreach (var c in clips) c.Prepare();
            if (spec.blend is { } b && b.motions.Count > 0)
            {
                float sx = b.motions.Max(m => m.at.X) - b.motions.Min(m => m.at.X);
                float sy = b.motions.Max(m => m.at.Y) - b.motions.Min(m => m.at.Y);
                // An axis on which the motions all agree has no spread, and 1 stands in to avoid
                // dividing by zero.
                spread = new Vector2(sx > 1e-6f ? sx : 1f, sy > 1e-6f ? sy : 1f);
            }
        }

        public StateSpec Spec { get; }

        /// <summary>
        /// Counts plays and is not wrapped: 2.5 is halfway through the third lap.
        /// </summary>
        public float Normalized { get; private set; }

        public AnimatorStateInfo Info => new(Spec.name, Normalized, Length, clips.Any(c => c.loop));

        /// <summary>Seconds of one play through: the weighted lengths of its clips.</summary>
        public float Length
        {
            get
            {
                float len = 0f, total = 0f;
                for (int i = 0; i < clips.Length; i++)
                {
                    // Clips of 1 and 2 seconds weighted 0.75 and 0.25 give 1.25 seconds; at speed
                    // 2 the second counts as 1 second and the result is 1. The floor keeps a speed
                    // of zero from dividing by zero.
                    len += weights[i] * clips[i].length / MathF.Max(clipSpeed[i], 1e-3f);
                    total += weights[i];
                }
                // The weights are all zero until the state is first begun, so the first clip's
                // length serves until then.
                return total > 0f ? len / total : clips[0].length;
            }
        }

        public void Begin(float normalizedTime)
        {
            Normalized = normalizedTime;
            previous = normalizedTime;
            fresh = true;
            // Weighed at once so that Length and Info are right before the first Advance.
            Weigh();
        }

        public (Vector3, float) Advance(float dt, bool moveRoot)
        {
            // Must come before Length is read, since parameters may have shifted the blend since
            // the last frame.
            Weigh();
            float rate = Spec.speed * (Spec.speedParameter.Length > 0 ? owner.GetFloat(Spec.speedParameter) : 1f);
            previous = Normalized;
            // Seconds become a share of the blended length: 0.05 seconds of a 1.25 second blend is
            // a step of 0.04. The animator's own speed is already in dt.
            float step = dt * rate / MathF.Max(Length, 1e-4f);
            Normalized += step;
            if (!moveRoot) return (Vector3.Zero, 0f);
            Vector3 move = Vector3.Zero;
            float yaw = 0f;
            for (int i = 0; i < clips.Length; i++)
            {
                // A clip without root motion adds nothing and its share is not handed to the
                // others, so an even blend of a walk and a standing clip moves at half the walk's
                // pace.
                if (weights[i] <= 0f || !clips[i].HasRootMotion) continue;
                var c = clips[i];
                var (d, y) = c.RootDelta(ClipTime(c, previous), ClipTime(c, Normalized, unwrapped: true, from: previous));
                move += d * weights[i];
                yaw += y * weights[i];
            }
            return (move, yaw);
        }

        /// <summary>The clip's time at a normalised time; a looping clip's time runs on past its end so deltas across the seam stay whole.</summary>
        private static float ClipTime(AnimationClip c, float normalized, bool unwrapped = false, float from = 0f)
        {
            // For a 2 second loop going from 0.9 to 1.1 this gives 1.8 and 2.2, not 1.8 and 0.2.
            if (c.loop) return normalized * c.length;
            float t = Math.Clamp(normalized, 0f, 1f) * c.length;
            // When a clip that does not loop runs backwards, the end time is held at the start
            // time, so the span is empty.
            return unwrapped && normalized < from ? Math.Clamp(from, 0f, 1f) * c.length : t;
        }

        private void Weigh()
        {
            var blend = Spec.blend;
            if (blend == null)
            {
                weights[0] = 1f;
                return;
            }
            Array.Clear(weights);
            var motions = blend.motions;
            if (blend.kind == BlendKind.Linear)
            {
                // Outside the thresholds the nearest end motion plays alone. With thresholds 0, 2
                // and 6, a value of 3 falls in the second bracket: t is 0.25 and the weights are
                // 0, 0.75 and 0.25.
                float x = owner.GetFloat(blend.x);
                // Motions are kept in threshold order by the check, so the bracket is found by one pass.
                if (x <= motions[0].threshold) { weights[0] = 1f; return; }
                if (x >= motions[^1].threshold) { weights[^1] = 1f; return; }
                for (int i = 0; i + 1 < motions.Count; i++)
                {
                    float a = motions[i].threshold, b = motions[i + 1].threshold;
                    if (x < a || x > b) continue;
                    float t = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] = t;
                    return;
                }
                return;
            }
            // Distances are measured in units of each axis's spread, so degrees and fractions weigh alike.
            Vector2 p = new Vector2(owner.GetFloat(blend.x), owner.GetFloat(blend.y)) / spread;
            // d2 is already squared, so a weight falls with the fourth power of distance: motions
            // at distances 1 and 2 get 1 and 1/16, which become 16/17 and 1/17 after the division
            // by the sum.
            float sum = 0f;
            for (int i = 0; i < motions.Count; i++)
            {
                float d2 = Vector2.DistanceSquared(p, motions[i].at / spread);
                // Practically on a motion's point, that motion plays alone. Weights set earlier in
                // the pass are cleared, and the division by a distance near zero is avoided.
                if (d2 < 1e-8f)
                {
                    Array.Clear(weights);
                    weights[i] = 1f;
                    return;
                }
                // Inverse square distance: smooth between points, exact at each one.
                weights[i] = 1f / (d2 * d2);
                sum += weights[i];
            }
            for (int i = 0; i < weights.Length; i++) weights[i] /= sum;
        }

        public void Sample(PoseBuffer into)
        {
            into.Clear();
            for (int i = 0; i < clips.Length; i++)
            {
                if (weights[i] <= 0f) continue;
                var c = clips[i];
                // A looping clip wraps its time into one lap, while another holds its first or
                // last frame outside its range.
                float t = c.loop ? Scalar.Repeat(Normalized * c.length, c.length) : Math.Clamp(Normalized, 0f, 1f) * c.length;
                into.Accumulate(c, t, weights[i], owner);
            }
            into.Finish(owner.restRotation, owner.restPosition, owner.fieldSlots);
        }

        public void SendEvents(Animator to)
        {
            // Only the heaviest clip sends events, the earlier one on a tie, so blended clips do
            // not each send their own footstep.
            int best = 0;
            for (int i = 1; i < weights.Length; i++)
                if (weights[i] > weights[best]) best = i;
            var c = clips[best];
            if (c.events.Count == 0) return;
            float from = previous * c.length, now = Normalized * c.length;
            bool first = fresh;
            fresh = false;
            if (!c.loop)
            {
                // Both ends stop at the clip's length, so a finished clip sends nothing more. The
                // exception is a state entered right at the end, which may still send an event
                // placed there.
                from = MathF.Min(from, c.length);
                now = MathF.Min(now, c.length);
                if (now <= from && !first) return;
            }
            if (now < from) return;
            // Every event whose time falls in (from, now], counting laps; at entry the start time itself too.
            float lap = c.loop ? MathF.Floor(from / c.length) * c.length : 0f;
            for (float offset = lap; offset <= now; offset += c.length)
            {
                foreach (var e in c.events)
                {
                    float at = offset + e.time;
                    // Stopping here relies on the events being in order of time.
                    if (at > now) break;
                    if (at > from || first && at >= from) Deliver(to, e);
                    // A receiver may have destroyed the animator, in which case the remaining
                    // events are dropped.
                    if (!to.Alive) return;
                }
                if (!c.loop) break;
            }
        }

        private static void Deliver(Animator to, ClipEvent e)
        {
            if (e.text is { } text)
            {
                to.Object.Send(e.name, text);
                to.eventListeners.Send(e.name, text);
            }
            else
            {
                to.Object.Send(e.name);
                to.eventListeners.Send(e.name);
            }
        }
    }

    /// <summary>Local rotations and positions of the bones, and the animated fields' values, blended by weight.</summary>
    private sealed class PoseBuffer(int count, int fields)
    {
        public readonly Quaternion[] Rotation = new Quaternion[count];
        public readonly Vector3[] Position = new Vector3[count];
        public readonly float[] Field = new float[fields];
        /// <summary>
        /// How much clip weight each bone received, kept apart for rotation and position because a
        /// track may key just one of them. Finish uses it to work out the share left to the rest
        /// pose.
        /// </summary>
        private readonly float[] rotWeight = new float[count];
        private readonly float[] posWeight = new float[count];
        private readonly float[] fieldWeight = new float[fields];

        public void Clear()
        {
            // Zero, not identity, because Accumulate adds weighted samples onto it.
            Array.Clear(Rotation);
            Array.Clear(Position);
            Array.Clear(rotWeight);
            Array.Clear(posWeight);
            Array.Clear(Field);
            Array.Clear(fieldWeight);
        }

        public void Accumulate(AnimationClip clip, float t, float w, Animator owner)
        {
            foreach (var track in clip.bones)
            {
                // Tracks for bones the figure lacks are skipped.
                if (!owner.boneIndex.TryGetValue(track.bone, out int b)) continue;
                if (track.Rot.Length > 0)
                {
                    // Keys turn the bone about its own axes from where it rests.
                    var q = owner.restRotation[b] * track.RotationAt(t, clip.loop);
                    // Keep every sample on the same side of the sphere as the rest pose, so sums do not cancel.
                    if (Quaternion.Dot(q, owner.restRotation[b]) < 0f) q = -q;
                    Rotation[b] += q * w;
                    rotWeight[b] += w;
                }
                if (track.Pos.Length > 0)
                {
                    // Position keys are offsets from the rest position, not places of their own.
                    Position[b] += (owner.restPosition[b] + track.PositionAt(t, clip.loop)) * w;
                    posWeight[b] += w;
                }
            }
            foreach (var track in clip.fields)
            {
                if (track.Keys.Length == 0 || !owner.fieldIndex.TryGetValue(track, out int f)) continue;
                Field[f] += track.ValueAt(t, clip.loop) * w;
                fieldWeight[f] += w;
            }
        }

        /// <summary>Fills what no clip set (or set only in part) from the rest pose and normalises.</summary>
        public void Finish(Quaternion[] restRot, Vector3[] restPos, FieldSlot[] slots)
        {
            // A field no clip of the state keys keeps the value it had when the animator bound it.
            for (int f = 0; f < Field.Length; f++)
            {
                float fw = fieldWeight[f];
                // With a rest value of 2 and one clip of weight 0.25 keying 6, the sum is 1.5 and
                // the result 1.5 + 2 * 0.75 = 3. Weight above 1, as when two tracks of a clip
                // share a slot, is divided out into an average.
                Field[f] = fw > 0f ? Field[f] / MathF.Max(fw, 1f) + slots[f].Rest * (1f - MathF.Min(fw, 1f)) : slots[f].Rest;
            }
            for (int b = 0; b < Rotation.Length; b++)
            {
                // The rest rotation fills the missing share. Unlike positions, sums of weight
                // above 1 need no division, since normalising removes the scale.
                float missing = 1f - MathF.Min(rotWeight[b], 1f);
                if (missing > 0f) Rotation[b] += restRot[b] * missing;
                Rotation[b] = Quaternion.Normalize(Rotation[b]);
                float pm = 1f - MathF.Min(posWeight[b], 1f);
                Position[b] = posWeight[b] > 0f ? Position[b] / MathF.Max(posWeight[b], 1f) + restPos[b] * pm : restPos[b];
            }
        }

        /// <summary>
        /// Copies values but not weights, so the source must be finished. The base layer is copied
        /// so that overlays change the final pose and not the layer's buffer.
        /// </summary>
        public void CopyFrom(PoseBuffer other)
        {
            Array.Copy(other.Rotation, Rotation, Rotation.Length);
            Array.Copy(other.Position, Position, Position.Length);
            Array.Copy(other.Field, Field, Field.Length);
        }

        /// <summary>
        /// Both poses must be finished: t of 0 keeps this one and 1 gives the other.
        /// </summary>
        public void Blend(PoseBuffer toward, float t)
        {
            for (int b = 0; b < Rotation.Length; b++)
            {
                Rotation[b] = Quaternion.Slerp(Rotation[b], toward.Rotation[b], t);
                Position[b] = Vector3.Lerp(Position[b], toward.Position[b], t);
            }
            for (int f = 0; f < Field.Length; f++) Field[f] = Scalar.LerpUnclamped(Field[f], toward.Field[f], t);
        }

        /// <summary>
        /// Layers are laid on in order, each over the result so far: at weight 1 the masked bones
        /// and fields are replaced, and those outside the masks keep what lower layers gave them.
        /// </summary>
        public void Overlay(PoseBuffer over, float w, bool[] mask, bool[] fieldMask)
        {
            for (int f = 0; f < Field.Length; f++)
                if (fieldMask[f]) Field[f] = Scalar.LerpUnclamped(Field[f], over.Field[f], w);
            for (int b = 0; b < Rotation.Length; b++)
            {
                if (!mask[b]) continue;
                Rotation[b] = Quaternion.Slerp(Rotation[b], over.Rotation[b], w);
                Position[b] = Vector3.Lerp(Position[b], over.Position[b], w);
            }
        }
    }
}
