using System.Collections;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Interface.Camera;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Interface.Selection;

/// <summary>
/// Shows the player where a control stands that is worked by dragging it on the model, such as a
/// ship's wheel and engine telegraphs or a turret's joystick. Told "OnPointOut" (a button on the
/// screen sends it), it lights its parts as a selection does and turns the view to the first, or
/// takes the camera to where they show, putting the orbit point on the first as a tap there would,
/// so the wheel then zooms in on it. The light goes out once the view has turned and
/// <see cref="seconds"/> more have passed.
/// </summary>
public sealed class PointOut : Component
{
    /// <summary>The parts to light; the view goes to the first.</summary>
    public List<SceneObject?> parts = [];

    /// <summary>
    /// Where the camera goes to show them, when given: it stands there looking at the first. Without
    /// it the view only turns to the first from where it stands.
    /// </summary>
    public SceneObject? eye;

    /// <summary>Real seconds the parts stay lit once the view is on them.</summary>
    public float seconds = 3f;

    public void OnPointOut()
    {
        var lit = parts.Where(p => p.IsAlive()).Select(p => p!).ToList();
        if (lit.Count == 0) return;
        foreach (var part in lit) part.Send(MessageNames.OnSelected);
        var orbit = EngineCamera.Main?.Get<MouseOrbit>();
        if (orbit.IsAlive() && eye.IsAlive()) orbit!.LookFrom(eye!.Transform.Position, lit[0].Transform);
        else if (orbit.IsAlive()) orbit!.TurnTo(lit[0].Transform);
        StartRoutine(Unlight(lit, orbit));
    }

    private IEnumerator Unlight(List<SceneObject> lit, MouseOrbit? orbit)
    {
        while (orbit.IsAlive() && orbit!.IsTurningToSelection) yield return null;
        yield return Wait.RealSeconds(seconds);
        foreach (var part in lit)
            if (part.Alive) part.Send(MessageNames.OnDeselected);
    }
}
