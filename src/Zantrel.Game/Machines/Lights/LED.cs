using Zantrel.Engine.Graphics;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Switches real light sources: every light and lens flare under it goes on and off with a linked switch. A
/// warning lamp that lights when its wire is pulled uses <see cref="negateDisassembly"/>.
/// </summary>
public sealed class LED : SwitchedLook
{
    /// <summary>The switch's on means dark.</summary>
    public bool negateLogic;

    /// <summary>A linked part coming out lights the lamp for good instead of putting it out.</summary>
    public bool negateDisassembly;

    /// <summary>While lit, ranges grow with the object's world scale (its x), so a model built large lights as far.</summary>
    public bool adjustScale;

    // Each light's range as first seen, before any switch: lit ranges are derived from it, never from the last value.
    private readonly Dictionary<Light, float> baseRanges = [];

    public override void OnLinkedTouch(bool state) => base.OnLinkedTouch(negateLogic ? !state : state);

    protected override void ShowOn()
    {
        float scale = Transform.LossyScale.X;
        foreach (var light in Lights())
        {
            light.Enabled = true;
            if (adjustScale) light.range = BaseRange(light) * scale;
        }
        foreach (var flare in Object.GetAllInChildren<LensFlare>()) flare.Enabled = true;
    }

    protected override void ShowOff()
    {
        foreach (var light in Lights())
        {
            light.Enabled = false;
            if (adjustScale) light.range = BaseRange(light);
        }
        foreach (var flare in Object.GetAllInChildren<LensFlare>()) flare.Enabled = false;
    }

    protected override void End()
    {
        if (negateDisassembly) On();
        else Off();
    }

    private float BaseRange(Light light)
    {
        if (!baseRanges.TryGetValue(light, out float range)) baseRanges[light] = range = light.range;
        return range;
    }

    private Light[] Lights() => Object.GetAllInChildren<Light>();
}
