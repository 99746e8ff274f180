using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Vr.View;

/// <summary>
/// Aims launchers where the player looks, on a headset that tracks the eyes. Each frame the gaze,
/// smoothed, is drawn as a line from just below the eyes and cast into the scene; the target
/// "Guided Target" is put where it lands (or 200 units out along it), each follower turns
/// smoothly to face that point, and every self-propelled projectile under a follower takes the
/// target to home on, so rockets steer after the eyes. Without eye tracking it does nothing.
/// </summary>
public sealed class GazeRayAim : Component
{
    public const string TargetName = "Guided Target";

    /// <summary>How far the gaze is followed, and how far out of the eyes it starts, scene units.</summary>
    public const float Reach = 200f, NearSkip = 3f;

    public bool filterGaze = true;

    /// <summary>Length of the drawn gaze line, scene units.</summary>
    public int LengthOfRay = 25;

    /// <summary>What turns to face the gaze's target: the launchers' muzzles; a launcher held in a hand joins them.</summary>
    public Transform?[] childFollow = [];

    public LineRenderer? GazeRayRenderer;

    public bool FilterGaze
    {
        get => filterGaze;
        set => filterGaze = value;
    }

    private readonly OneEuroFilter<Vector3> gazeSmooth = new(20f, 0.1f, 1f, 1f);
    private OneEuroFilter<Quaternion>[] aimSmooth = [];
    private EyeData eyeData;
    private bool eye_callback_registered;
    private SceneObject? guidedTarget;
    private readonly Vector3[] line = new Vector3[2];
    private readonly List<Projectile> projectiles = [];

    /// <summary>Where the eyes' gaze lands; none until eye tracking has started.</summary>
    public SceneObject? GuidedTarget => guidedTarget is { Alive: true } ? guidedTarget : null;

    protected override void Start()
    {
        if (!Runtime.Vr.Eyes.Enabled)
        {
            Enabled = false;
            return;
        }
        aimSmooth = new OneEuroFilter<Quaternion>[childFollow.Length];
        for (int i = 0; i < aimSmooth.Length; i++) aimSmooth[i] = new OneEuroFilter<Quaternion>(20f, 1f, 0f, 1f);
        guidedTarget = new SceneObject(TargetName);
    }

    /// <summary>
    /// The muzzle of a launcher of self-propelled rounds (the one its round waits under), which a
    /// hand holding it has turned after the eyes; none for any other tool.
    /// </summary>
    public static Transform? Muzzle(SceneObject tool) =>
        tool.Get<ProjectileLauncher>()?.projectilePrefab is { Alive: true } round && round.Get<Projectile>() is { } p && p.thrust != Vector3.Zero
        && round.Transform.Parent is { } muzzle && muzzle != tool.Transform && muzzle.IsChildOf(tool.Transform) ? muzzle : null;

    /// <summary>A launcher taken into a hand turns after the eyes while it is held.</summary>
    public void Follow(Transform follower)
    {
        if (Array.IndexOf(childFollow, follower) >= 0) return;
        childFollow = [.. childFollow, follower];
        if (aimSmooth.Length < childFollow.Length) aimSmooth = [.. aimSmooth, new OneEuroFilter<Quaternion>(20f, 1f, 0f, 1f)];
    }

    /// <summary>Let go, it points straight out of its tube again.</summary>
    public void Unfollow(Transform follower)
    {
        int i = Array.IndexOf(childFollow, follower);
        if (i < 0) return;
        childFollow = [.. childFollow[..i], .. childFollow[(i + 1)..]];
        if (i < aimSmooth.Length) aimSmooth = [.. aimSmooth[..i], .. aimSmooth[(i + 1)..]];
        if (follower.Object.Alive) follower.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The eye tracker's reading as it arrives.</summary>
    public void EyeCallback(EyeData data) => eyeData = data;

    // The tracker outlives the level; a component gone from it must not be called any more.
    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!eye_callback_registered) return;
        Runtime.Vr.Eyes.Data -= EyeCallback;
        eye_callback_registered = false;
    }

    protected override void Update()
    {
        bool seen = Aim();
        // A gaze no longer tracked leaves no line standing where it last was.
        if (GazeRayRenderer is { Alive: true } drawn && drawn.Enabled != seen) drawn.Enabled = seen;
    }

    private bool Aim()
    {
        var eyes = Runtime.Vr.Eyes;
        if (eyes.Status is not (EyeStatus.Working or EyeStatus.NotSupported)) return false;
        if (eyes.ByCallback && !eye_callback_registered)
        {
            eyes.Data += EyeCallback;
            eye_callback_registered = true;
        }
        else if (!eyes.ByCallback && eye_callback_registered) Release();

        var data = eye_callback_registered ? eyeData : eyes.Latest;
        GazeRay gaze = data.Combined.Valid ? data.Combined : data.Left.Valid ? data.Left : data.Right;
        if (!gaze.Valid || Camera.Main is not { } cam || GuidedTarget is not { } target) return false;

        Vector3 d = filterGaze ? gazeSmooth.Filter(gaze.Direction) : gaze.Direction;
        var eye = cam.Transform;
        Vector3 along = Vector3.Transform(d, eye.Rotation).Normalized();
        if (GazeRayRenderer is { Alive: true } drawn)
        {
            line[0] = eye.Position - eye.Up * 0.05f;
            line[1] = eye.Position + along * LengthOfRay;
            drawn.SetPositions(line);
        }
        Vector3 from = eye.Position + along * NearSkip;
        int mask = Runtime.Layers.Mask("Default", "Ignore Raycast", "ShatterTool");
        Vector3 point = Physics.Raycast(from, along, out var hit, Reach, mask, false) ? hit.point : eye.Position + along * Reach;
        target.Transform.Position = point;

        for (int j = 0; j < childFollow.Length; j++)
        {
            if (childFollow[j] is not { Object.Alive: true } follower || follower.Parent is not { } parent) continue;
            Vector3 look = parent.InverseTransformDirection(point - follower.Position);
            if (look.LengthSquared() < 1e-12f) continue;
            follower.LocalRotation = aimSmooth[j].Filter(Quaternion.LookRotation(look, Vector3.UnitY));
            // The launcher's rounds wait switched off under it until fired, and fly as copies of themselves.
            projectiles.Clear();
            follower.Object.GetAllInChildren(projectiles, includeInactive: true);
            foreach (var p in projectiles)
                if (p.thrust != Vector3.Zero) p.homingTarget = target;
        }
        return true;
    }
}
