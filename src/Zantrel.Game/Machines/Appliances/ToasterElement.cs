using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A heating element's wire: switched on, its glow and the lights under it come up over
/// <see cref="transitionTime"/>; switched off they die down as long. Its card taken out, it fades
/// out and stays cold.
/// </summary>
public sealed class ToasterElement : Component
{
    /// <summary>Linear glow of the hot wire, already times its brightness.</summary>
    public Vector4 onTint = new(4f, 1f, 0.2f, 1f);

    /// <summary>Game seconds a fade takes.</summary>
    public float transitionTime = 1.5f;

    /// <summary>Intensity of the lights under the element when it is fully hot.</summary>
    public float lightIntensity = 1f;

    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    private Vector4 oriColor;
    private double onTime = double.NegativeInfinity, offTime = double.NegativeInfinity;
    private bool isOn;
    private bool settled = true;
    private Material? elementMaterial;
    private Light[] lights = [];
    private readonly MaterialSlots slots = new();

    /// <summary>How hot it shows, 0 cold to 1 glowing.</summary>
    public float Heat { get; private set; }

    protected override void Start()
    {
        lights = Object.GetAllInChildren<Light>(includeInactive: true);
        if (Get<MeshRenderer>() is { } r && slots.Has(this, r, 0)) oriColor = r.materials[0].GetColor("_EmissionColor");
    }

    public void OnLinkedTouch(bool on)
    {
        if (!canOn || on == isOn) return;
        Switch(on);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        if (canOn && isOn) Switch(false);
        canOn = false;
    }

    private void Switch(bool on)
    {
        // A fade turned round part-way starts from where the last one had got to, not from its end.
        double now = Runtime.Clock.Now, span = transitionTime * (on ? Heat : 1f - Heat);
        if (on) onTime = now - span;
        else offTime = now - span;
        isOn = on;
        settled = false;
    }

    protected override void Update()
    {
        if (settled) return;
        double since = Runtime.Clock.Now - (isOn ? onTime : offTime);
        float f = transitionTime > 0f ? Math.Clamp((float)(since / transitionTime), 0f, 1f) : 1f;
        // The last frame of a fade writes its end, so a hot element is fully hot and a cold one dark.
        Show(isOn ? f : 1f - f);
        settled = f >= 1f;
    }

    private void Show(float heat)
    {
        Heat = heat;
        elementMaterial ??= Get<MeshRenderer>() is { } r && slots.Has(this, r, 0) ? slots.Own(r, 0) : null;
        elementMaterial?.SetColor("_EmissionColor", Vector4.Lerp(oriColor, onTint, heat));
        foreach (var light in lights)
        {
            light.intensity = lightIntensity * heat;
            light.Enabled = heat > 0f;
        }
    }
}
