using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Finder;

/// <summary>A gun that pulls parts to it along a beam.</summary>
public sealed class SteamVRGravityGun : Component
{
    public SceneObject? laserPrefab;
    public Transform? spherePos;
    public Transform? raycastPos;
    public bool isOn;
    public SceneObject?[] claws = [];
    public SceneObject?[] lights = [];
    public AudioSource? grabSound;
}
