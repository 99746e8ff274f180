using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// The liquid in a cup: it fills while switched on, the cup stands upright and (when a source is
/// set) the cup is in the stream, and it spills at once when the cup is tipped past horizontal.
/// A negative rate drains it instead, and the step it runs dry tells <see cref="liquidListeners"/>.
/// <para>
/// The volume is a plain sum of the rates applied, not a measure: the scene picks rates and limits
/// that suit the cup's shape.
/// </para>
/// </summary>
public sealed class Liquid : Component
{
    /// <summary>The liquid's visible body inside the cup.</summary>
    public SceneObject? liquid;

    /// <summary>The cup's up direction in its own frame.</summary>
    public Vector3 cupUpAxis = Vector3.UnitY;

    /// <summary>Copied and played where it stands when the cup spills.</summary>
    public ParticleEmitter? liquidSplashSystem;

    /// <summary>Played as the cup spills.</summary>
    public AudioClip? splashSoundClip;

    /// <summary>"OnLinkedTouch" may switch filling.</summary>
    public bool canOn = true;

    /// <summary>Where the liquid comes from (the stream under a tap); none fills anywhere.</summary>
    public SceneObject? targetCollider;

    /// <summary>Filling stops once the volume is past this.</summary>
    public float maxVolume;
    /// <summary>Below this the liquid is hidden, and draining past it tells the listeners it has run dry.</summary>
    public float minVolume;

    /// <summary>Per physics step: how far the liquid rises along its own up axis, added to the volume.</summary>
    public float fillRate;

    /// <summary>Per physics step: growth of the liquid's height scale, added to the volume too.</summary>
    public float scaleRate;

    /// <summary>Objects told "OnLinkedDisassemble" (off) the step the liquid runs dry.</summary>
    public SceneObject?[] liquidListeners = [];

    /// <summary>How full it is now, as the sum of the rates applied: it starts at this.</summary>
    public float volume = 0.485f;

    [State] public Vector3 oriLiquidPosition;
    [State] public Vector3 oriLiquidScale = Vector3.One;

    /// <summary>Filling is switched on.</summary>
    public bool isOn;

    private readonly List<MeshRenderer> renderers = [];

    protected override void Start()
    {
        if (!liquid.IsAlive()) return;
        oriLiquidPosition = liquid!.Transform.LocalPosition;
        oriLiquidScale = liquid.Transform.LocalScale;
    }

    public void OnLinkedTouch(bool value)
    {
        if (canOn) isOn = value;
    }

    protected override void FixedStep()
    {
        float up = Vector3.Dot(Transform.TransformDirection(cupUpAxis), Vector3.UnitY);
        if (isOn && up > 0f && InStream()) Fill();
        if (liquid.IsAlive() && volume > 0f && up < 0f) Spill();
    }

    private bool InStream() => !targetCollider.IsAlive() || ColliderBoxes.Meet(targetCollider, Object);

    private void Fill()
    {
        if (volume > maxVolume) return;
        if (volume < minVolume)
        {
            Show(false);
            return;
        }
        Show(true);
        if (liquid.IsAlive()) liquid!.Transform.Translate(Vector3.UnitY * fillRate);
        volume += fillRate;
        if (scaleRate != 0f)
        {
            if (liquid.IsAlive()) liquid!.Transform.LocalScale += new Vector3(0f, scaleRate, 0f);
            volume += scaleRate;
        }
        if (volume < minVolume) liquidListeners.Send(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
    }

    private void Spill()
    {
        if (liquidSplashSystem.IsAlive()) AutoDestructParticleSystem.PlayCopy(liquidSplashSystem!.Object);
        Show(false);
        liquid!.Transform.LocalPosition = oriLiquidPosition;
        liquid.Transform.LocalScale = oriLiquidScale;
        volume = 0f;
        OneShotSound.Play("Splash sound", splashSoundClip, Transform.Position);
    }

    /// <summary>
    /// Switches the liquid's own renderer and its surface tiles: the active objects under it on the
    /// "Water" layer, which carry the water effect.
    /// </summary>
    private void Show(bool visible)
    {
        if (!liquid.IsAlive()) return;
        int water = Runtime.Layers.Of("Water");
        liquid!.GetAllInChildren(renderers);
        foreach (var r in renderers)
            if (r.Object == liquid || r.Object.Layer == water) r.Enabled = visible;
        renderers.Clear();
    }
}
