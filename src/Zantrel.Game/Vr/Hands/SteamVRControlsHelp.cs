using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A controller in the hand with what its buttons do, shown while the controls are (the first
/// time, and with the help key): in a headset the screen's panel of controls cannot be seen, so
/// the hand says it. The labels (<see cref="model"/>) stand beside <see cref="hand"/>, turned to
/// the eyes; the controller itself (<see cref="renderModel"/>) shows with them, or always while
/// <see cref="modelEnabled"/>.
/// </summary>
public sealed class SteamVRControlsHelp : Component
{
    public SceneObject? model;
    public SceneObject? hand;

    /// <summary>Which controller this is: 0 the left, 1 the right.</summary>
    public int index;

    /// <summary>The object that draws the controller itself.</summary>
    public SceneObject? renderModel;
    public bool modelEnabled;

    public bool Shown => model is { ActiveSelf: true };

    protected override void Start()
    {
        if (!Shown && renderModel.IsAlive()) renderModel!.SetActive(modelEnabled);
    }

    /// <summary>The controls are shown or put away: the labels, and the controller unless it always shows.</summary>
    public void OnControlsHelp(bool show)
    {
        if (model.IsAlive()) model!.SetActive(show);
        if (renderModel.IsAlive()) renderModel!.SetActive(show || modelEnabled);
    }

    /// <summary>The labels face the eyes, upright, wherever the hand is turned.</summary>
    protected override void LateUpdate()
    {
        if (!Shown || Camera.Main is not { } eyes) return;
        var labels = model!.Transform;
        var away = labels.Position - eyes.Transform.Position;
        if (away.LengthSquared() > 1e-8f) labels.Rotation = Quaternion.LookRotation(away, eyes.Transform.Up);
    }
}
