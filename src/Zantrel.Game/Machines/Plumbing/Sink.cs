using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// The water in a basin (or a cistern): it fills while its tap runs, drains while its stopper is
/// out, stirs while water moves and settles when it stops, and spills all at once when the basin
/// is tipped past level, blown up or broken. It tells <see cref="sinkListeners"/> "OnSinkEmpty"
/// when the last water leaves and when the first comes in, and "OnSinkVolume" after each step.
/// <para>
/// The volume is the water's height above its empty place, in scene units: a unit of volume
/// raises <see cref="liquid"/> one unit along the basin's up axis. Rates are per physics step.
/// </para>
/// </summary>
public sealed class Sink : Component
{
    /// <summary>How fast the water's stir follows the tap and stopper, ripple strength per second.</summary>
    public const float RippleEase = 0.05f;

    /// <summary>Below this the water counts as drained away.</summary>
    public const float Dry = 0.001f;

    /// <summary>The water: shown while there is water, raised and lowered with the volume.</summary>
    public SceneObject? liquid;

    /// <summary>The basin's up axis in its own frame.</summary>
    public Vector3 cupUpAxis = Vector3.UnitY;

    /// <summary>Copied and played where it stands at a spill; the copy removes itself when done.</summary>
    public ParticleEmitter? liquidSplashSystem;

    /// <summary>Played as the basin's water is thrown out at once.</summary>
    public AudioClip? splashSoundClip;

    /// <summary>Shown while the water rises.</summary>
    public SceneObject? waterRipple;

    /// <summary>Shown while the water runs out of the plug hole.</summary>
    public SceneObject? waterDrain;

    /// <summary>Told "OnSinkEmpty" and "OnSinkVolume".</summary>
    public SceneObject?[] sinkListeners = [];

    /// <summary>Filling stops once the volume is past this.</summary>
    public float maxVolume = 0.5f;

    /// <summary>Draining stops once the volume is below this.</summary>
    public float minVolume;

    /// <summary>Volume added each physics step while the tap runs.</summary>
    public float fillRate = 0.0005f;

    /// <summary>Volume let out each physics step while the stopper is out.</summary>
    public float drainRate = 0.001f;

    /// <summary>The water's stir while nothing moves it.</summary>
    public float rippleMin = 0.02f;

    /// <summary>The water's stir while it fills or drains.</summary>
    public float rippleMax = 0.5f;

    /// <summary>The water standing in the basin; the scene may start it full.</summary>
    public float volume;

    /// <summary>The basin has a stopper, in at the start; without one (a shower tray) water drains as it comes.</summary>
    public bool plug = true;

    /// <summary>Where the water stands when the basin is empty, in its parent's frame.</summary>
    [State] public Vector3 emptyLiquidPosition { get; private set; }

    /// <summary>The tap runs; set by the tap, or by "OnTapOnOff".</summary>
    [State] public bool tapOn { get; set; }

    /// <summary>The stopper is in: nothing drains.</summary>
    [State] public bool stopperOn { get; private set; } = true;

    /// <summary>Blown up or broken: it neither fills nor drains again.</summary>
    [State] public bool sinkBroken { get; private set; }

    /// <summary>The stir the water is easing towards.</summary>
    [State] public float rippleTo { get; private set; }

    private WaterSurface? surface;

    /// <summary>The water is showing.</summary>
    public bool HasWater => liquid.IsAlive() && liquid!.ActiveSelf;

    protected override void Start()
    {
        if (!liquid.IsAlive()) return;
        emptyLiquidPosition = liquid!.Transform.LocalPosition - Vector3.UnitY * volume;
        surface = liquid.Get<WaterSurface>();
        stopperOn = plug;
        // A basin that starts with water in it says so, so its tap drains it once the stopper is out.
        bool full = volume > Dry;
        liquid.SetActive(full);
        if (!full) volume = 0f;
        sinkListeners.Send(MessageNames.OnSinkEmpty, !full);
    }

    /// <summary>The stopper's slide: lifted past a hundredth of a unit it is out.</summary>
    public void OnLinkedMovement(float distance) => stopperOn = distance <= 0.01f;

    public void OnTapOnOff(bool on) => tapOn = on;

    /// <summary>A blast: the basin spills what it holds and never fills again.</summary>
    public void OnExplode(Bomb? bomb) => Wreck();

    /// <summary>Broken: it spills and never fills again.</summary>
    public void OnBreak(float speed) => Wreck();

    protected override void FixedStep()
    {
        Fill();
        Ripple();
        if (volume > 0f && Tipped()) Spill();
    }

    private void Wreck()
    {
        sinkBroken = true;
        if (volume > 0f) Spill();
    }

    private void Fill()
    {
        float rate = (tapOn ? fillRate : 0f) - (stopperOn ? 0f : drainRate);
        rippleTo = rate == 0f ? rippleMin : rippleMax;
        if (rate == 0f)
        {
            Show(waterRipple, false);
            Show(waterDrain, false);
            return;
        }
        if (sinkBroken || !liquid.IsAlive()) return;
        if (rate > 0f)
        {
            if (!liquid!.ActiveSelf)
            {
                liquid.SetActive(true);
                sinkListeners.Send(MessageNames.OnSinkEmpty, false);
            }
            Show(waterRipple, true);
            Show(waterDrain, false);
            if (volume > maxVolume) return;
        }
        else
        {
            if (volume <= Dry)
            {
                Empty();
                return;
            }
            Show(waterRipple, false);
            Show(waterDrain, true);
            // Held at its lowest level the water still swirls at the drain; it only sinks no further.
            if (volume < minVolume) return;
        }
        // The last step of a drain takes only what is left, so an empty basin is empty.
        float step = MathF.Max(rate, -volume);
        liquid!.Transform.Translate(Vector3.UnitY * step);
        volume += step;
        sinkListeners.Send(MessageNames.OnSinkVolume, volume);
    }

    /// <summary>The water's stir eases towards what the tap and stopper ask for.</summary>
    private void Ripple()
    {
        if (surface == null || !surface.Alive) return;
        float step = RippleEase * RunClock.FixedDelta;
        surface.ripple = Math.Clamp(rippleTo, surface.ripple - step, surface.ripple + step);
    }

    private bool Tipped() => Vector3.Dot(Transform.TransformDirection(cupUpAxis), -Vector3.UnitY) > 0f;

    /// <summary>The water all thrown out at once: a splash, a sound, and the basin empty.</summary>
    private void Spill()
    {
        if (liquidSplashSystem.IsAlive()) AutoDestructParticleSystem.PlayCopy(liquidSplashSystem!.Object);
        OneShotSound.Play("Splash sound", splashSoundClip, Transform.Position);
        Empty();
    }

    /// <summary>No water: hidden, back at its empty place, and the listeners told once.</summary>
    private void Empty()
    {
        volume = 0f;
        if (!liquid.IsAlive()) return;
        liquid!.Transform.LocalPosition = emptyLiquidPosition;
        if (!liquid.ActiveSelf) return;
        liquid.SetActive(false);
        Show(waterRipple, false);
        Show(waterDrain, false);
        sinkListeners.Send(MessageNames.OnSinkEmpty, true);
    }

    private static void Show(SceneObject? effect, bool visible)
    {
        if (effect.IsAlive() && effect!.ActiveSelf != visible) effect.SetActive(visible);
    }
}
