using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// The body of the person playing, on the camera beside its controller. It heals after ten quiet
/// seconds, reddens the screen's edges as it is hurt (or shows a blood overlay where the screen
/// has no effects), and when it dies the screen fades to black and it comes back where it
/// started, with a death counted.
/// </summary>
public sealed class Player : Enemy
{
    /// <summary>Seconds after the last hurt before healing starts.</summary>
    public const float QuietSpell = 10f;

    public CharacterController? cc;
    public EventList aliveEvent = new();
    public Vector3 blendFromColor;
    public float blendFromIntensity;
    [State] public float fullHealth;
    public float checkInterval = 0.2f;
    public float fadeToBlackEv = -8f;
    public float fadeToBlackDuration = 5f;
    [State] public Vector3 startPos;
    [State] public Quaternion startRot = Quaternion.Identity;
    [State] public Image? bloodOverlayUi;
    public MeshRenderer? bloodOverlaySphere;

    /// <summary>The VR body on the character controller's object, in VR mode; found at start.</summary>
    [State] public SteamVRCharacterController? vrcc;

    private static readonly Vector4 HurtRed = new(1f, 0f, 0f, 0.5f);
    private static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    /// <summary>The player body last started in this run; it may have been destroyed since.</summary>
    public static Player? instance => Runtime.CurrentOrNull?.Single<Slot>().player;

    public static Player? GetPlayer() => instance;

    protected override void Start()
    {
        base.Start();
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        vrcc = cc?.Get<SteamVRCharacterController>();
        fullHealth = hp?.hitPoints ?? 0f;
        HardwareDetect.GetVignetteColorIntensity(out blendFromColor, out blendFromIntensity);
        InvokeRepeating(nameof(HealthCheck), 0f, checkInterval);
        Runtime.Single<Slot>().player = this;
    }

    public void SetBloodOverlay(Image? image) => bloodOverlayUi = image;

    /// <summary>Dies once: a cry, the announcement, and the fade begins. Nothing else is touched or counted.</summary>
    public override void Kill()
    {
        if (isDead) return;
        isDead = true;
        dieTime = (float)Runtime.Clock.Now;
        PlayBodySound(deathClips, "Death sound");
        deathEvent.Invoke();
    }

    /// <summary>Below the world the player takes all its remaining damage and stays where it is.</summary>
    public override void OutOfBoundsCheck()
    {
        if (Transform.Position.Y >= OutOfBoundsHeight) return;
        hp?.OnHit(hp.hitPoints);
        Hurt();
    }

    /// <summary>Run every <see cref="checkInterval"/> seconds: overlay, fade, healing and the edge tint.</summary>
    public void HealthCheck()
    {
        float health = hp?.hitPoints ?? 0f;
        float f = fullHealth > 0f ? 1f - health / fullHealth : 1f;
        bool showOverlay = !HardwareDetect.IsPostProcessingEnabled() && health < fullHealth;
        if (bloodOverlayUi is { Alive: true } image) image.Enabled = showOverlay;
        if (bloodOverlaySphere is { Alive: true } sphere) sphere.Enabled = showOverlay;

        float now = (float)Runtime.Clock.Now;
        if (isDead)
        {
            float k = Math.Clamp((now - dieTime) / fadeToBlackDuration, 0f, 1f);
            HardwareDetect.SetTonemappingEV(Scalar.Lerp(0f, fadeToBlackEv, k));
            SetOverlay(Vector4.Lerp(HurtRed, Black, k));
            if (now - dieTime > 1.5f * fadeToBlackDuration) Respawn();
            return;
        }
        if (hp != null && now - hurtTime > QuietSpell)
        {
            hp.hitPoints = Math.Clamp(hp.hitPoints + checkInterval * healRate, 0f, fullHealth);
            f = fullHealth > 0f ? 1f - hp.hitPoints / fullHealth : 1f;
        }
        Vector3 color = Vector3.Lerp(blendFromColor, new Vector3(1f, 0f, 0f), f);
        float intensity = Scalar.Lerp(blendFromIntensity, 1f, f);
        HardwareDetect.SetVignetteColorIntensity(color, intensity);
        SetOverlay(new Vector4(color, intensity));
    }

    private void Respawn()
    {
        if (hp != null) hp.hitPoints = fullHealth;
        isDead = false;
        if (vrcc is { Alive: true, cameraRig: { } rig })
        {
            // The VR body comes back by its rig: the rig is put back and the body told of the jump.
            Vector3 from = rig.Position;
            rig.Position = startPos;
            vrcc.OnPlayerTeleport(startPos - from);
        }
        else Transform.SetPositionAndRotation(startPos, startRot);
        aliveEvent.Invoke();
        HardwareDetect.SetTonemappingEV(0f);
        SetOverlay(Vector4.Zero);
        // Whole again: the overlay goes now, not at the next check.
        if (bloodOverlayUi is { Alive: true } image) image.Enabled = false;
        if (bloodOverlaySphere is { Alive: true } sphere) sphere.Enabled = false;
        StatsUI.IncrementDeaths();
    }

    private void SetOverlay(Vector4 color)
    {
        if (bloodOverlayUi is { Alive: true } image) image.color = color;
        if (bloodOverlaySphere is { Alive: true, Material: { } m }) m.color = color;
    }

    private sealed class Slot
    {
        public Player? player;
    }
}
