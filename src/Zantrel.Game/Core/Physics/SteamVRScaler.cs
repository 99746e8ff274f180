using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>
/// The real-world scale of VR play, that masses and reach are divided by. Nothing sets another scale,
/// so it is 1 for the whole run; the component keeps the camera and gravity values a scaled rig would restore.
/// </summary>
public sealed class SteamVRScaler : Component
{
    [State] public Vector3 oriGravity;
    [State] public float oriNearClipPlane;

    public static float GetRealWorldScale() => 1f;
}
