using System.Numerics;

namespace Zantrel.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays, read from "animations": its parameters, and layers of
/// named states joined by transitions. A state plays one clip or blends several by parameters;
/// a transition leaves when all its conditions hold (and, if it has one, once the state has
/// played to its exit time) and cross-fades into the next state over its duration.
/// </summary>
public sealed class AnimatorController(string name)
{
    public AnimatorController() : this("controller") { }

    public string Name { get; } = name;

    /// <summary>Where the controller was read from, "file.yaml:line", so its faults can be placed; empty when made in code.</summary>
    public string Source { get; internal set; } = "";

    public List<ParameterSpec> parameters = [];

    public List<LayerSpec> layers = [];
}

public enum ParameterKind { Float, Int, Bool, Trigger }

public sealed class ParameterSpec
{
    public string name = "";

    public ParameterKind type = ParameterKind.Float;

    /// <summary>The value it starts with (0 or 1 for bools).</summary>
    public float value;
}

public sealed class LayerSpec
{
    public string name = "Base";

    /// <summary>How much this layer overrides the layers below it, 0..1; the first layer is always whole.</summary>
    public float weight = 1f;

    /// <summary>Bones this layer moves (each with the bones under it); empty for all.</summary>
    public List<string> mask = [];

    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string start = "";

    public List<StateSpec> states = [];

    /// <summary>Transitions tried from every state, before the state's own.</summary>
    public List<TransitionSpec> fromAny = [];
}

public sealed class StateSpec
{
    public string name = "";

    /// <summary>A single clip; or leave it empty and give a blend.</summary>
    public AnimationClip? clip;

    public BlendSpec? blend;

    public float speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>; empty for none.</summary>
    public string speedParameter = "";

    public List<TransitionSpec> transitions = [];
}

public enum BlendKind
{
    /// <summary>Along one parameter: the two motions whose thresholds bracket it share the weight.</summary>
    Linear,

    /// <summary>Over two parameters: weights by inverse distance to each motion's point, the nearest dominating.</summary>
    Planar,
}

public sealed class BlendSpec
{
    public BlendKind kind = BlendKind.Linear;

    public string x = "";

    public string y = "";

    public List<BlendMotion> motions = [];
}

public sealed class BlendMotion
{
    public AnimationClip? clip;

    /// <summary>Where on x a linear blend plays this motion alone.</summary>
    public float threshold;

    /// <summary>Where on the (x, y) plane a planar blend plays this motion alone.</summary>
    public Vector2 at;

    /// <summary>Plays this motion faster or slower than the others it is blended with.</summary>
    public float speed = 1f;
}

public enum ConditionTest { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class ConditionSpec
{
    public string parameter = "";

    public ConditionTest test = ConditionTest.If;

    public float value;
}

public sealed class TransitionSpec
{
    public string to = "";

    public List<ConditionSpec> conditions = [];

    /// <summary>Normalised time of the state after which the transition may leave; negative for any time.</summary>
    public float exitTime = -1f;

    /// <summary>Seconds of the cross-fade.</summary>
    public float duration = 0.2f;

    /// <summary>Normalised time the next state starts at.</summary>
    public float offset;

    /// <summary>Whether a transition from any state may enter the state it is already in.</summary>
    public bool toSelf;
}
