using System.Text.RegularExpressions;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The tips over the tool bar. Nothing on a screw, nut or bolt shows that it comes out by being
/// drawn away from its hole, turning as it goes, so the first one selected in a level that may come
/// off says so, once. And a part that refuses a drag says what holds it: the parts still on that
/// must come off first.
/// </summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds the turning tip stays up.</summary>
    public const float TurningTipSeconds = 5f;

    /// <summary>Real seconds the line telling what holds a part stays up.</summary>
    public const float HeldTipSeconds = 5f;

    /// <summary>The line above the tool bar that tells how a screw comes out.</summary>
    public SceneObject? turningTip;

    /// <summary>The line over the tool bar that tells what holds a part a drag was refused on.</summary>
    public SceneObject? heldTip;

    private Transform? lastSelected;
    private bool turningTipShown;
    private int refusals;
    private Routine? heldTipHiding;

    private void UpdateTurningTip()
    {
        if (turningTipShown || !mouseOrbit.IsAlive() || mouseOrbit!.target == lastSelected) return;
        lastSelected = mouseOrbit.target;
        if (lastSelected?.Object.Get<Disassemble>() is not { } part || !Turns(part) || !part.CanDisassemble()) return;
        turningTipShown = true;
        ShowAWhile(turningTip, TurningTipSeconds);
    }

    private static bool Turns(Disassemble part) => part.toolRequired is DisassembleTool.Screw or DisassembleTool.Nut;

    private void UpdateHeldTip()
    {
        if (!mouseOrbit.IsAlive() || mouseOrbit!.Refusals == refusals) return;
        refusals = mouseOrbit.Refusals;
        if (mouseOrbit.RefusedPart is not { Alive: true } part || heldTip?.Get<Text>() is not { } line) return;
        line.text = HeldBy(part);
        Show(turningTip, false);
        StopRoutine(heldTipHiding);
        Show(heldTip, true);
        heldTipHiding = StartRoutine(HideAfter(heldTip, HeldTipSeconds));
    }

    /// <summary>
    /// What holds a part on, in words: the parts still on that it waits for, numbered copies told
    /// once ("Cover: first take off the Cover screws and Temperature knob").
    /// </summary>
    public static string HeldBy(Disassemble part)
    {
        var names = new List<(string Name, int Count)>();
        foreach (var o in part.prerequisites)
        {
            if (o is not { Alive: true } || o.Get<Disassemble>() is not { } p || p.disassembleState == DisassembleState.Disassembled) continue;
            string name = Numbered().Replace(o.Name, "");
            int at = names.FindIndex(n => n.Name == name);
            if (at < 0) names.Add((name, 1));
            else names[at] = (name, names[at].Count + 1);
        }
        if (names.Count == 0) return part.Name + " is held in place for now";
        var words = names.Select(n => n.Count > 1 ? n.Name + "s" : n.Name).ToList();
        string list = words.Count == 1 ? words[0] : string.Join(", ", words.Take(words.Count - 1)) + " and " + words[^1];
        return part.Name + ": first take off the " + list;
    }

    [GeneratedRegex(@" \d+$")]
    private static partial Regex Numbered();
}
