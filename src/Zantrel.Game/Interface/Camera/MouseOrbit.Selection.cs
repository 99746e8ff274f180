using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Camera;

/// <summary>Selection: a tap picks the object under the pointer and tells it so.</summary>
public sealed partial class MouseOrbit
{
    /// <summary>Shows (true) or hides the selected object's highlight; the level screen hides it for a screenshot.</summary>
    public void HighlightSelected(bool hilite)
    {
        if (target == null) return;
        target.Object.Send(hilite ? MessageNames.OnSelected : MessageNames.OnDeselected);
    }

    /// <summary>
    /// The ray through a screen point (top left, y down). With stereo on, the ray goes through the
    /// camera whose viewport holds the point, so a tap on either half picks what that eye sees.
    /// </summary>
    public Ray FindCameraScreenPointToRay(Vector2 screenPos)
    {
        var main = view ?? Engine.Graphics.Camera.Main;
        Vector2 screen = Runtime.Graphics.ScreenSize;
        Vector2 point = new(screenPos.X, screen.Y - screenPos.Y);
        if (turnOn3D)
        {
            foreach (var cam in Runtime.Graphics.Cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                Vector4 r = cam.rect;
                Vector2 v = new(point.X / screen.X, point.Y / screen.Y);
                if (v.X >= r.X && v.X <= r.X + r.Z && v.Y >= r.Y && v.Y <= r.Y + r.W) return cam.ScreenPointToRay(point);
            }
        }
        return main != null ? main.ScreenPointToRay(point) : new Ray(Transform.Position, Transform.Forward);
    }

    /// <summary>Casts the pick ray through a screen point; the nearest hit on a part proxy or a shattering object counts.</summary>
    public bool Pick(Vector2 screenPos, out RaycastHit hit)
    {
        Ray ray = FindCameraScreenPointToRay(screenPos);
        return PartPick.Raycast(ray.Origin, ray.Direction, out hit, out _);
    }

    /// <summary>
    /// What a hit collider stands for: through its proxy to the part, then up to the nearest object
    /// with a highlight, or the root when none has one. A highlight left dark by a redirected drag
    /// gets its glow back here, and the current selection is dropped so that it is selected afresh.
    /// </summary>
    public Transform FindHitTargetTransform(Transform colliderTransform)
    {
        Transform from = colliderTransform.Object.Get<ConcaveRehit>()?.parentObject is { Alive: true } parent ? parent.Transform : colliderTransform;
        if (TouchAnim.Nearest(from) is not { } anim) return from.Root;
        if (!anim.highlightOnSelect)
        {
            anim.highlightOnSelect = true;
            anim.OnDeselected();
            target?.Object.Send(MessageNames.OnDeselected);
            target = null;
        }
        return anim.Transform;
    }

    public Transform FindHitTargetTransform(Transform colliderTransform, RaycastHit hit) => FindHitTargetTransform(colliderTransform);

    /// <summary>A tap at a screen point: selects what it hits, or touches it again when it is already selected. A tap on nothing keeps the selection.</summary>
    private void SelectAt(Vector2 screenPos)
    {
        if (!Pick(screenPos, out var hit)) return;
        Transform resolved = FindHitTargetTransform(hit.transform);
        if (resolved == target)
        {
            target.Object.Send(MessageNames.OnTouch);
            return;
        }
        target?.Object.Send(MessageNames.OnDeselected);
        target = FindHitTargetTransform(hit.transform);
        target.Object.Send(MessageNames.OnSelected);
        target.Object.Send(MessageNames.OnTouch);
        if (!GameManager.Instance.GetFocusOnSelected() || !TurnsTo(target)) return;
        SetCameraTarget();
        TurnToSelection(target);
    }

    /// <summary>
    /// The view turns to a part that is selected to be taken apart. A switch, button or key is worked
    /// where it stands, and a tap on the ground or a wall (nothing with a highlight) is no choice of part.
    /// </summary>
    private static bool TurnsTo(Transform t) => t.Object.Has<TouchAnim>() && !t.Object.Has<IControl>();
}
