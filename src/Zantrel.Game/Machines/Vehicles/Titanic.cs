using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Effects;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A liner that founders once it is holed. When a part wired to it comes off, fifteen seconds
/// later its boat stops and it goes down in stages: the bow dips, past a tilt the stern rises
/// clear, past a greater one the hull breaks up (sounds, effects and the parts that tear away),
/// and it slides to the bottom, where it strikes with a last crash and lies still.
/// <para>
/// It founders once, however many parts come off. The stern may be a section of its own with a
/// second liner on it, told of every part that comes off; one that has no boat to stop simply
/// sinks.
/// </para>
/// </summary>
public sealed class Titanic : Component
{
    public const string BreakSoundName = "Break sound";
    public const string CollideSoundName = "Collide sound";

    /// <summary>Seconds from the first part off to the start of the sinking.</summary>
    public const float SinkDelay = 15f;

    /// <summary>0 afloat, 1 tilting, 2 sliding down, 3 at rest on the bottom.</summary>
    [State] public int sinkingStage;

    /// <summary>The bow-down tilt, Euler degrees a second.</summary>
    public Vector3 rotationSinkRate;

    /// <summary>The turn while sliding down, Euler degrees a second.</summary>
    public Vector3 inverseRotationSinkRate;

    /// <summary>The tilt at which the hull breaks up and the slide begins.</summary>
    public Vector3 limitBeforeSink;

    /// <summary>The slide's velocity, scene units a second.</summary>
    public Vector3 translationSinkRate;

    /// <summary>Only its height counts: the slide ends below it.</summary>
    public Vector3 translationSinkLimit;

    public AudioClip?[] breakSounds = [];
    public ParticleEmitter?[] breakEmitters = [];

    /// <summary>Parts torn away at the break-up.</summary>
    public SceneObject?[] breakDisassembles = [];

    /// <summary>Heard when the wreck strikes the bottom.</summary>
    public AudioClip? collideSound;

    /// <summary>The stern section, told of every part that comes off.</summary>
    public SceneObject? titanicStern;

    /// <summary>The tilt past which the stern rises.</summary>
    public Vector3 limitBeforeFloat;

    /// <summary>The velocity while the stern rises, scene units a second.</summary>
    public Vector3 translationFloatRate;

    /// <summary>The tilt while the stern rises, Euler degrees a second.</summary>
    public Vector3 rotationSinkRateStern;

    /// <summary>The liner's boat, stopped as it starts to sink.</summary>
    public Boat? titanicController;

    /// <summary>The camera's water look: once holed, the inside of the liner is no longer dry.</summary>
    public WaterFog? waterFog;

    /// <summary>The groan of the sinking, from start to the bottom.</summary>
    public AudioSource? sinkingSound;

    /// <summary>The sinking is under way or waiting to start: it is set going once.</summary>
    [State] public bool holed;

    public void OnLinkedDisassemble(DisassembleState distate)
    {
        if (distate == DisassembleState.Disassembled && sinkingStage == 0 && !holed)
        {
            holed = true;
            Invoke(nameof(TitanicStop), SinkDelay);
            if (waterFog.IsAlive()) waterFog!.ClearSubColliders();
        }
        if (titanicStern.IsAlive()) titanicStern!.Send(MessageNames.OnLinkedDisassemble, distate);
    }

    /// <summary>The boat stops and the tilt begins; a liner already going down goes on as it was.</summary>
    public void TitanicStop()
    {
        if (sinkingStage != 0) return;
        holed = true;
        if (titanicController.IsAlive()) titanicController!.Stop();
        // From here the steps move it without a body: drawn between them, as a body would be.
        if (!Object.Has<SmoothMotion>()) Object.Add<SmoothMotion>();
        sinkingStage = 1;
        if (sinkingSound.IsAlive() && !sinkingSound!.IsPlaying) sinkingSound.Play();
    }

    public void SetWaterFogCamera(WaterFog foggy) => waterFog = foggy;

    protected override void FixedStep()
    {
        float h = Time.FixedDelta;
        if (sinkingStage == 1) Tilt(h);
        else if (sinkingStage == 2) Slide(h);
    }

    private void Tilt(float h)
    {
        if (!Past(limitBeforeFloat)) Transform.LocalEulerAngles += rotationSinkRate * h;
        else
        {
            Transform.LocalEulerAngles += rotationSinkRateStern * h;
            Transform.LocalPosition += translationFloatRate * h;
        }
        if (!Past(limitBeforeSink)) return;
        foreach (var clip in breakSounds)
            if (clip != null) OneShotSound.Play(BreakSoundName, clip, Transform.Position);
        foreach (var emitter in breakEmitters)
        {
            if (!emitter.IsAlive()) continue;
            emitter!.Object.SetActive(true);
            emitter.Play();
        }
        foreach (var o in breakDisassembles)
            if (o.IsAlive() && o!.Get<Disassemble>() is { } part && !part.GetDisassembled()) part.TakeOff(RemovalCause.Struck);
        sinkingStage = 2;
    }

    private void Slide(float h)
    {
        Transform.LocalPosition += translationSinkRate * h;
        Transform.LocalEulerAngles += inverseRotationSinkRate * h;
        if (Transform.LocalPosition.Y >= translationSinkLimit.Y) return;
        if (collideSound != null) OneShotSound.Play(CollideSoundName, collideSound, Transform.Position);
        if (sinkingSound.IsAlive() && sinkingSound!.IsPlaying) sinkingSound.Stop();
        sinkingStage = 3;
    }

    /// <summary>Whether the tilt, as its raw Euler angles, has gone past a limit along the limit's own direction.</summary>
    private bool Past(Vector3 limit) => limit != Vector3.Zero && Vector3.Dot(Transform.LocalEulerAngles, Vector3.Normalize(limit)) > limit.Length();
}
