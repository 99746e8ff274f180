using Zantrel.Engine.UI;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>A value on a vehicle's readout, written to its text only when it changes, so the text is laid out again only then.</summary>
internal static class ReadoutText
{
    public static void Show(Text? text, string value, ref string shown)
    {
        if (text is not { Alive: true } t || value == shown) return;
        t.text = shown = value;
    }
}
