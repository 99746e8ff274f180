using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Tools.Finder;

/// <summary>
/// Glasses that see through things: worn, every solid surface in the scene turns see-through so
/// the insides show; taken off, those surfaces turn solid again. The fire button puts them on and
/// takes them off, at most once every half second of real time.
/// </summary>
/// <remarks>
/// Only opaque materials at full alpha are changed, and each is marked as changed, so glass and
/// other see-through surfaces are left as they are and taking the glasses off, or putting them
/// away while worn, turns back exactly what they changed.
/// </remarks>
public sealed class SteamVRXRayGlasses : Component
{
    /// <summary>Set on a material that the glasses turned see-through.</summary>
    public const string XRayMark = "_XRay";

    public const string WearSoundName = "Wear sound";
    public const string IgnoreRaycastLayer = "Ignore Raycast";

    /// <summary>Real seconds between two changes.</summary>
    public const float WearInterval = 0.5f;

    /// <summary>Reach within which a hand puts the glasses on; 0 once they came off their holder.</summary>
    public float attachRange = 0.3f;
    public System.Numerics.Vector3 attachPos;
    public bool isOn;
    public bool canOn = true;

    /// <summary>How see-through surfaces are drawn while the glasses are worn.</summary>
    public BlendMode xrayShader = BlendMode.Transparent;

    /// <summary>Alpha of see-through surfaces.</summary>
    public float xrayTransparency = 0.3f;
    public AudioClip? wearSound;

    /// <summary>How the surfaces are drawn again once the glasses are off.</summary>
    public BlendMode standardShader = BlendMode.Opaque;

    /// <summary>Real time of the last change, seconds.</summary>
    [State] public float wearTime = float.NegativeInfinity;

    /// <summary>The fire message: puts the glasses on or takes them off.</summary>
    public void OnWear(float buttonTime)
    {
        float now = (float)Runtime.Clock.RealNow;
        if (now - wearTime <= WearInterval) return;
        DoWear(!isOn);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        attachRange = 0f;
        canOn = false;
    }

    public void DoWear(bool wear)
    {
        if (!wear && !isOn) return;
        // On the face they are out of sight.
        foreach (var r in Object.GetAllInChildren<MeshRenderer>()) r.Enabled = !wear;
        StartRoutine(DoXRay(wear));
        if (wear) PlayOneShot(wearSound);
        isOn = wear;
        wearTime = (float)Runtime.Clock.RealNow;
    }

    /// <summary>
    /// Glasses put away while worn (the tool bar destroys the tool it switches from) would leave
    /// the whole scene see-through with nothing in hand to undo it; they take it back as they go.
    /// </summary>
    public void OnDestroy()
    {
        if (!isOn) return;
        isOn = false;
        SetXRay(false);
    }

    /// <summary>Changes the scene's surfaces at once, and ends a frame later.</summary>
    public IEnumerator DoXRay(bool xrayOn)
    {
        SetXRay(xrayOn);
        yield return null;
    }

    private void SetXRay(bool xrayOn)
    {
        int ignored = Runtime.Layers.Of(IgnoreRaycastLayer);
        foreach (var r in Runtime.Graphics.Renderers)
        {
            if (r.Object.Layer == ignored || !r.Object.ActiveInHierarchy) continue;
            var materials = r.materials;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (xrayOn && m.blend == standardShader && m.GetFloat(XRayMark) == 0f && m.color.W == 1f)
                {
                    var see = m.Instance(m.Name);
                    see.blend = xrayShader;
                    see.color.W = xrayTransparency;
                    see.SetFloat(XRayMark, 1f);
                    materials[i] = see;
                }
                else if (!xrayOn && m.GetFloat(XRayMark) != 0f)
                {
                    m.blend = standardShader;
                    m.color.W = 1f;
                    m.SetFloat(XRayMark, 0f);
                }
            }
        }
    }

    public void PlayOneShot(AudioClip? clip) => OneShotSound.Play(WearSoundName, clip, Transform.Position);
}
