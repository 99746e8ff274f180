using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object, and on the float
/// fields its clips name, once a frame after updates. Code steers it through parameters; the controller's transitions pick the states.
/// Clip events are sent to this object by name, and to <see cref="eventListeners"/> (the machine
/// that a moving part's animation tells when it has finished). The root track of the playing clips moves this
/// object (root motion) unless <see cref="applyRootMotion"/> is off, when the motion is only
/// reported in <see cref="DeltaPosition"/> and <see cref="DeltaYaw"/>.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The states, clips and transitions it plays, from animations/.</summary>
    public AnimatorController? controller;

    /// <summary>The clips' root track moves and turns this object; cleared, it is only reported.</summary>
    public bool applyRootMotion = true;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>Hear the clip events too, after this object.</summary>
    public SceneObject?[] eventListeners = [];

    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private LayerRun[] layers = [];
    private Transform[] bones = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restPosition = [];
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private PoseBuffer final = new(0, 0);
    private bool bound;

    /// <summary>The world-space move the root motion made (or would have made) in the last evaluation.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Degrees about world up the root motion turned in the last evaluation.</summary>
    public float DeltaYaw { get; private set; }

    public AnimatorController? Controller => controller;

    protected override void Awake() => Bind();

    protected override void OnEnable() => Runtime.Animation.Add(this);

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    /// <summary>Resolves the controller's bones and parameters; called on first use and when the controller is swapped.</summary>
    public void Bind()
    {
        bound = true;
        parameters.Clear();
        boneIndex.Clear();
        layers = [];
        bones = [];
        fieldSlots = [];
        fieldIndex.Clear();
        if (controller == null) return;
        string? problem = ControllerCheck.Problem(controller);
        if (problem != null)
        {
            // Read from content, the fault is placed at the controller's file, like the loader's own.
            string at = controller.Source.Length > 0 ? controller.Source + ": " : "";
            Runtime.Log.Error($"{at}{Object.Path}: animator '{controller.Name}': {problem}");
            controller = null;
            return;
        }
        foreach (var p in controller.parameters)
            parameters[p.name] = new Parameter(p.type, p.value);
        var names = new List<string>();
        foreach (var clip in ControllerCheck.Clips(controller))
            foreach (var track in clip.bones)
                if (!names.Contains(track.bone)) names.Add(track.bone);
        var found = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Transform, found);
        var list = new List<Transform>();
        foreach (string n in names)
        {
            if (!found.TryGetValue(n, out var t)) continue;
            boneIndex[n] = list.Count;
            list.Add(t);
        }
        bones = [.. list];
        restRotation = [.. bones.Select(b => b.LocalRotation)];
        restPosition = [.. bones.Select(b => b.LocalPosition)];
        BindFields(controller);
        final = new PoseBuffer(bones.Length, fieldSlots.Length);
        layers = [.. controller.layers.Select(l => new LayerRun(l, this))];
        foreach (var layer in layers) layer.Enter(layer.StartState, 0f);
    }

    private static void Collect(Transform t, Dictionary<string, Transform> found)
    {
        foreach (var c in t.Children)
        {
            found.TryAdd(c.Name, c);
            Collect(c, found);
        }
    }

    /// <summary>The bone of this name that the controller animates, or null.</summary>
    public Transform? Bone(string name) => boneIndex.TryGetValue(name, out int i) ? bones[i] : null;

    /// <summary>The figure's bone for a humanoid bone, animated or not; null where the figure has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => HumanBones.Find(Transform, bone);

    // ---- Parameters ----------------------------------------------------------------------------

    private sealed class Parameter(ParameterKind kind, float value)
    {
        public ParameterKind Kind = kind;
        public float Value = value;
        public float Velocity;
    }

    private Parameter Param(string name, ParameterKind kind)
    {
        if (!bound) Bind();
        if (!parameters.TryGetValue(name, out var p))
            parameters[name] = p = new Parameter(kind, 0f);
        return p;
    }

    public float GetFloat(string name) => parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    public int GetInteger(string name) => (int)GetFloat(name);

    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void SetFloat(string name, float value)
    {
        var p = Param(name, ParameterKind.Float);
        p.Value = value;
        p.Velocity = 0f;
    }

    /// <summary>
    /// Eases the parameter toward <paramref name="target"/>: a critically damped step of
    /// <paramref name="deltaTime"/> with <paramref name="dampTime"/> as its smoothing time. It lands
    /// exactly on the target once within a thousandth of it, so a finished ease reads back equal.
    /// </summary>
    public void SetFloat(string name, float target, float dampTime, float deltaTime)
    {
        var p = Param(name, ParameterKind.Float);
        if (dampTime <= 0f)
        {
            p.Value = target;
            p.Velocity = 0f;
            return;
        }
        p.Value = Scalar.SmoothDamp(p.Value, target, ref p.Velocity, dampTime, deltaTime);
        if (MathF.Abs(p.Value - target) < 1e-3f)
        {
            p.Value = target;
            p.Velocity = 0f;
        }
    }

    public void SetInteger(string name, int value) => Param(name, ParameterKind.Int).Value = value;

    public void SetBool(string name, bool value) => Param(name, ParameterKind.Bool).Value = value ? 1f : 0f;

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Param(name, ParameterKind.Trigger).Value = 1f;

    // ---- States --------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => layers.Length > layer ? layers[layer].Current.Info : default;

    /// <summary>The state being faded into, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => layers.Length > layer && layers[layer].Next is { } n ? n.Info : default;

    public bool IsInTransition(int layer = 0) => layers.Length > layer && layers[layer].Next != null;

    /// <summary>Jumps to a state at once. False when the layer has no state of that name.</summary>
    public bool Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!bound) Bind();
        if (layers.Length <= layer || layers[layer].Find(state) is not { } s) return false;
        layers[layer].Enter(s, normalizedTime);
        return true;
    }

    // ---- The frame -----------------------------------------------------------------------------

    /// <summary>Advances the states by <paramref name="dt"/> seconds, poses the bones, moves the root and sends the events passed.</summary>
    public void Evaluate(float dt)
    {
        if (!bound) Bind();
        if (layers.Length == 0) return;
        dt *= speed;
        DeltaPosition = Vector3.Zero;
        DeltaYaw = 0f;
        for (int i = 0; i < layers.Length; i++)
            layers[i].Advance(dt, i == 0);
        for (int i = 0; i < layers.Length; i++)
        {
            var pose = layers[i].Sample();
            float w = i == 0 ? 1f : layers[i].Weight;
            if (i == 0) final.CopyFrom(pose);
            else if (w > 0f) final.Overlay(pose, w, layers[i].Mask, layers[i].FieldMask);
        }
        for (int b = 0; b < bones.Length; b++)
        {
            if (!bones[b].Object.Alive) continue;
            bones[b].SetLocalPositionAndRotation(final.Position[b], final.Rotation[b]);
        }
        WriteFields();
        var (move, yaw) = layers[0].RootMotion;
        float scale = Transform.LossyScale.Z;
        DeltaPosition = Vector3.Transform(move * scale, Transform.Rotation);
        DeltaYaw = yaw;
        if (applyRootMotion && (DeltaPosition != Vector3.Zero || yaw != 0f))
            Transform.SetPositionAndRotation(Transform.Position + DeltaPosition,
                Quaternion.Normalize(Quaternion.AngleAxis(yaw, Vector3.UnitY) * Transform.Rotation));
        // Events last, so a receiver sees this frame's pose and may change parameters for the next.
        for (int i = 0; i < layers.Length; i++) layers[i].SendEvents(this);
    }

    private float ConditionValue(string name) => parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    private void ConsumeTriggers(TransitionSpec t)
    {
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(c.parameter, out var p) && p.Kind == ParameterKind.Trigger) p.Value = 0f;
    }

    private bool Holds(TransitionSpec t)
    {
        foreach (var c in t.conditions)
        {
            float v = ConditionValue(c.parameter);
            bool ok = c.test switch
            {
                ConditionTest.If => v != 0f,
                ConditionTest.IfNot => v == 0f,
                ConditionTest.Greater => v > c.value,
                ConditionTest.Less => v < c.value,
                ConditionTest.Equals => v == c.value,
                _ => v != c.value,
            };
            if (!ok) return false;
        }
        return true;
    }
}

/// <summary>What a layer is playing: the state's name, how far through it is (1 per play through, growing on as it loops) and its length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
