using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// The turn to a selected part. The orbit point moves onto the part at once, so the camera swings
/// about it from then on, but the view stays as it stands: the part is still under the pointer,
/// so a press made after the tap, however long after, lands on it. The view turns to the part as
/// the player orbits, by a share of each degree of orbit, until the part stands in the middle of
/// the band the interface leaves clear, tilted only as far as keeps the model out from under the
/// panels along the top and the tool bar along the bottom; the view then holds it there. A part
/// the player is shown rather than tapped (a hint) is turned to at once, in one eased sweep that
/// any press stops.
/// </summary>
public sealed partial class MouseOrbit
{
    /// <summary>Degrees the view turns toward the selected part for each degree the player orbits.</summary>
    public const float TurnPerOrbitDegree = 0.5f;

    /// <summary>Real seconds after a part is shown before the view starts to sweep to it.</summary>
    public const float FocusDelaySeconds = 0.25f;

    /// <summary>Real seconds the eased sweep takes.</summary>
    public const float FocusTurnSeconds = 0.5f;

    // Where the view holds the orbit point: degrees of yaw and pitch from looking straight at it,
    // and where the turn to the selected part is taking it, while it has some way to go.
    private Vector2 framing;
    private Vector2? framingGoal;
    // The sweep to a part shown to the player.
    private bool focusing;
    private float focusStart;
    private Quaternion focusFrom;

    // The pose the camera and the orbit point were left in at the end of the last frame: when
    // something else moves either (a camera mover, a lift's "In" button, a respawn), the view looks
    // straight at the orbit point again.
    private Vector3 leftPivot;
    private Quaternion leftTurn;

    private readonly List<GuiRect> viewCovers = [];

    /// <summary>
    /// A panel along the top or the bottom of the screen that a model should not sit under, for this
    /// frame; a panel not shown counts for nothing. The level screen hands over its top panels, the
    /// tool bar its row, and the band between those along the top and those along the bottom is the
    /// clear view.
    /// </summary>
    public void AddViewCover(RectTransform? panel)
    {
        if (panel is not { Object.ActiveInHierarchy: true }) return;
        UiRect r = panel.ScreenRect;
        if (r.Width > 0f && r.Height > 0f) AddMissing(viewCovers, [new GuiRect(r.X, r.Y, r.Width, r.Height)]);
    }

    /// <summary>The view has yet to turn to the selected part, which it does as the player orbits.</summary>
    public bool HasTurnToSelection => framingGoal != null;

    /// <summary>The view is sweeping, or about to sweep, to a part shown to the player.</summary>
    public bool IsTurningToSelection => focusing;

    /// <summary>Where the view holds the orbit point, in degrees of yaw and pitch from looking straight at it.</summary>
    public Vector2 Framing => framing;

    /// <summary>
    /// Turns the view to a part pointed out to the player rather than tapped (a hint), in one eased
    /// sweep, without selecting it; only while the player keeps the turn to a selection on.
    /// </summary>
    public void TurnTo(Transform part)
    {
        if (!GameManager.Instance.GetFocusOnSelected()) return;
        PlaceCameraTarget(part);
        if (FramingFor(part) is not { } goal) return;
        framing = goal;
        framingGoal = null;
        focusFrom = Transform.Rotation;
        focusStart = realTime + FocusDelaySeconds;
        focusing = true;
        // The orbit point moved by this controller's own choice: no outside move to look straight at.
        leftPivot = TargetPosition;
    }

    /// <summary>
    /// Puts the camera at <paramref name="eye"/>, looking straight at a part pointed out to the
    /// player, with the orbit point on it: for a part that a turn of the view would leave hidden
    /// behind the rest of the model, such as a ship's wheel seen from across her decks.
    /// </summary>
    public void LookFrom(Vector3 eye, Transform part)
    {
        if (cameraTarget == null) return;
        cameraTarget.Position = part.Position;
        Transform.Position = eye;
        Transform.LookAt(TargetPosition);
        framing = Vector2.Zero;
        framingGoal = null;
        focusing = false;
        RememberPose();
    }

    /// <summary>Holds the view where it stands about the orbit point, which has just moved onto the selected part, and sets the turn to come.</summary>
    private void TurnToSelection(Transform part)
    {
        if (FramingFor(part) is not { } goal) return;
        framing = FramingOf(Transform.Rotation);
        framingGoal = goal;
        focusing = false;
    }

    /// <summary>
    /// The framing that brings the part, under the orbit point, to the middle of the clear band:
    /// across the view the turn is free; up and down it goes only as far as the bars allow.
    /// </summary>
    private Vector2? FramingFor(Transform part)
    {
        if (view == null || cameraTarget == null) return null;
        Vector2 from = FramingOf(Transform.Rotation);
        Vector2 ideal = BandMiddle();
        Vector2 Tilted(float share) => new(ideal.X, Scalar.Lerp(from.Y, ideal.Y, share));
        float share = 1f;
        if (ModelBounds(part) is { } box)
        {
            float before = Overhang(box, from);
            while (share > 0f && Overhang(box, Tilted(share)) > before + 1e-3f) share -= 0.05f;
        }
        return Tilted(MathF.Max(share, 0f));
    }

    /// <summary>Turns the held framing toward the selected part by its share of an orbit of <paramref name="degrees"/>.</summary>
    private void TurnWithOrbit(float degrees)
    {
        if (framingGoal is not { } goal || degrees <= 0f) return;
        Vector2 left = goal - framing;
        float step = degrees * TurnPerOrbitDegree;
        if (left.Length() <= step)
        {
            framing = goal;
            framingGoal = null;
        }
        else framing += left / left.Length() * step;
    }

    /// <summary>Drops the held framing when something other than this controller placed the camera or its orbit point.</summary>
    private void NoticeOutsideMoves()
    {
        if (TargetPosition == leftPivot && Transform.Rotation == leftTurn) return;
        framing = Vector2.Zero;
        framingGoal = null;
        focusing = false;
    }

    private void RememberPose()
    {
        leftPivot = TargetPosition;
        leftTurn = Transform.Rotation;
    }

    /// <summary>
    /// The turn of this frame while the sweep to a shown part runs; false once it has ended, or when
    /// a press stops it: the view then stays as it stands, the orbit point held where it shows.
    /// </summary>
    private bool FocusStep(out Quaternion rotation)
    {
        rotation = Transform.Rotation;
        if (!focusing) return false;
        if (Controls.TouchCount > 0 || Controls.Mouse.AnyHeld)
        {
            framing = FramingOf(Transform.Rotation);
            focusing = false;
            return false;
        }
        float s = Scalar.SmoothStep(0f, 1f, (realTime - focusStart) / FocusTurnSeconds);
        rotation = Quaternion.Slerp(focusFrom, Aim(framing), s);
        if (s >= 1f) focusing = false;
        return true;
    }

    /// <summary>The camera's turn that holds the orbit point at <paramref name="held"/> degrees of yaw and pitch off the middle of the view.</summary>
    private Quaternion Aim(Vector2 held)
    {
        Vector3 toward = TargetPosition - Transform.Position;
        if (held == Vector2.Zero) return Quaternion.LookRotation(toward, Vector3.UnitY);
        Vector2 straight = YawPitch(toward);
        return Quaternion.Euler(Math.Clamp(straight.Y + held.Y, -89f, 89f), straight.X + held.X, 0f);
    }

    /// <summary>The framing a camera turn gives the orbit point.</summary>
    private Vector2 FramingOf(Quaternion turn)
    {
        Vector2 straight = YawPitch(TargetPosition - Transform.Position);
        Vector2 looking = YawPitch(Vector3.Transform(Vector3.UnitZ, turn));
        return new Vector2(Scalar.DeltaAngle(straight.X, looking.X), looking.Y - straight.Y);
    }

    /// <summary>A direction's yaw (degrees right of +z) and pitch (degrees below level).</summary>
    private static Vector2 YawPitch(Vector3 direction)
    {
        Vector3 d = direction.Normalized();
        return new Vector2(MathF.Atan2(d.X, d.Z) * Scalar.Rad2Deg, -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Scalar.Rad2Deg);
    }

    /// <summary>The framing that shows the orbit point in the middle of the clear band, straight ahead across it.</summary>
    private Vector2 BandMiddle()
    {
        var (lo, hi) = ClearBand();
        float tan = MathF.Tan(view!.fieldOfView * Scalar.Deg2Rad * 0.5f);
        return new Vector2(0f, MathF.Atan((lo + hi) * 0.5f * tan) * Scalar.Rad2Deg);
    }

    /// <summary>The clear band's bottom and top in the view's -1..1 height, up positive; the whole view when nothing covers it.</summary>
    private (float Lo, float Hi) ClearBand()
    {
        Vector2 screen = Runtime.Graphics.ScreenSize;
        if (screen.Y <= 0f) return (-1f, 1f);
        float top = 0f, bottom = screen.Y;
        foreach (var r in viewCovers)
        {
            if (r.Y + r.Height * 0.5f < screen.Y * 0.5f) top = MathF.Max(top, r.Y + r.Height);
            else bottom = MathF.Min(bottom, r.Y);
        }
        if (bottom - top < screen.Y * 0.2f) return (-1f, 1f);
        return (1f - 2f * bottom / screen.Y, 1f - 2f * top / screen.Y);
    }

    /// <summary>
    /// How far up and down the view the model would stand out of the clear band with this framing
    /// (under the panels along the top or the tool bar), or for a model taller than the band, how
    /// much of the band it would leave bare. Zero when the camera stands inside or right by the
    /// model, where it cannot be framed.
    /// </summary>
    private float Overhang(Bounds box, Vector2 held)
    {
        Quaternion inverse = Quaternion.Inverse(Aim(held));
        float tan = MathF.Tan(view!.fieldOfView * Scalar.Deg2Rad * 0.5f);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.Extents;
            Vector3 local = Vector3.Transform(corner - Transform.Position, inverse);
            if (local.Z <= view.nearClip) return 0f;
            float y = local.Y / (local.Z * tan);
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        var (lo, hi) = ClearBand();
        return Overhang(min, max, lo, hi);
    }

    /// <summary>How far a model that fits the band stands out of it, or how much of the band a model larger than it leaves bare.</summary>
    private static float Overhang(float min, float max, float lo, float hi) =>
        max - min < hi - lo ? MathF.Max(0f, lo - min) + MathF.Max(0f, max - hi) : MathF.Max(0f, min - lo) + MathF.Max(0f, hi - max);

    /// <summary>The box round what is drawn of the model the part is in, less the ground it stands on; parts already off are loose and left out.</summary>
    private static Bounds? ModelBounds(Transform part)
    {
        var pieces = new List<Bounds>();
        foreach (var r in part.Root.Object.GetAllInChildren<MeshRenderer>())
            if (r is { Enabled: true, mesh: not null }) pieces.Add(r.WorldBounds);
        return pieces.Count > 0 ? Bounds.OfModel(pieces) : null;
    }
}
