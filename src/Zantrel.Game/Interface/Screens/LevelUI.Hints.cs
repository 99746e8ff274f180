using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Hints: after a confirmation, which voids the run, each press lights up one part that can come off now, in sight and large enough to see where one is, and turns the view to it.</summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds a hinted part stays lit.</summary>
    public const float HintSeconds = 0.5f;

    /// <summary>Share of the view's height a part must span for its hint glow to be seen.</summary>
    public const float HintShare = 0.012f;

    public void OnHintButton()
    {
        if (!Hub.GetUsedHint())
        {
            Show(hintPanel, true);
            return;
        }
        var all = new List<Disassemble>();
        foreach (var root in Runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        Disassemble? hinted = null;
        float nearest = float.PositiveInfinity;
        int seen = 0;
        foreach (var part in all)
        {
            if (!part.IsActiveAndEnabled || part.isOptional || part.doNotCount || !part.CanDisassemble()) continue;
            float off = OffCentre(part.Transform.Position);
            // A part in sight comes before any hidden behind others, however near the middle, and
            // one large enough for its glow to be seen before a speck.
            int sees = !InSight(part) ? 0 : LargeEnough(part) ? 2 : 1;
            if (sees < seen || (sees == seen && off >= nearest)) continue;
            (hinted, nearest, seen) = (part, off, sees);
        }
        if (hinted == null) return;
        hinted.Object.Send(MessageNames.OnSelected);
        // The view turns to it, so its glow shows in the middle however small or far off it is.
        if (mouseOrbit.IsAlive()) mouseOrbit!.TurnTo(hinted.Transform);
        StartRoutine(Unlight(hinted.Object));
    }

    /// <summary>
    /// How far from the middle of the view a point shows, pixels; points behind the camera come
    /// after every point in front. The hint lights the part that can come off nearest the middle,
    /// of those in sight when any is, so its short glow lands where the player is looking.
    /// </summary>
    private static float OffCentre(Vector3 world)
    {
        if (Engine.Graphics.Camera.Main is not { } cam) return 0f;
        Vector3 s = cam.WorldToScreenPoint(world);
        Vector4 view = cam.PixelRect;
        float off = Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(view.X + view.Z / 2f, view.Y + view.W / 2f));
        return s.Z > 0f ? off : 1e9f + off;
    }

    /// <summary>Whether a pick ray from the camera towards the part meets the part first, so that its glow shows.</summary>
    private static bool InSight(Disassemble part)
    {
        if (Engine.Graphics.Camera.Main is not { } cam) return true;
        Vector3 from = cam.Transform.Position;
        return PartPick.Raycast(from, part.Transform.Position - from, out _, out var target) && target!.Transform.IsChildOf(part.Transform);
    }

    /// <summary>
    /// Whether the part shows at least <see cref="HintShare"/> of the view's height across: its
    /// middle extent, so a long thin screw counts by its thickness, not its length.
    /// </summary>
    private static bool LargeEnough(Disassemble part)
    {
        if (Engine.Graphics.Camera.Main is not { } cam || part.Get<MeshRenderer>() is not { } renderer) return true;
        Vector3 e = renderer.WorldBounds.Extents;
        float middle = MathF.Max(MathF.Min(e.X, e.Y), MathF.Min(MathF.Max(e.X, e.Y), e.Z));
        float distance = Vector3.Distance(cam.Transform.Position, renderer.WorldBounds.Center);
        float view = 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * Scalar.Deg2Rad);
        return 2f * middle >= HintShare * view;
    }

    /// <summary>Puts the hinted part's glow out once it has shown for <see cref="HintSeconds"/> where the view has turned to it.</summary>
    private IEnumerator Unlight(SceneObject part)
    {
        while (mouseOrbit.IsAlive() && mouseOrbit!.IsTurningToSelection) yield return null;
        yield return Wait.RealSeconds(HintSeconds);
        if (part.Alive) part.Send(MessageNames.OnDeselected);
    }

    public void OnHintEnable()
    {
        Hub.SetUsedHint(true);
        HideNextFrame(hintPanel);
        OnHintButton();
    }

    public void OnHintExit() => HideNextFrame(hintPanel);
}
