using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The turning tip: nothing on a screw, nut or bolt shows that it comes out by being drawn away from
/// its hole, turning as it goes, so the first one selected in a level that may come off says so, once.
/// </summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds the tip stays up.</summary>
    public const float TurningTipSeconds = 5f;

    /// <summary>The line above the tool bar that tells how a screw comes out.</summary>
    public SceneObject? turningTip;

    private Transform? lastSelected;
    private bool turningTipShown;

    private void UpdateTurningTip()
    {
        if (turningTipShown || !mouseOrbit.IsAlive() || mouseOrbit!.target == lastSelected) return;
        lastSelected = mouseOrbit.target;
        if (lastSelected?.Object.Get<Disassemble>() is not { } part || !Turns(part) || !part.CanDisassemble()) return;
        turningTipShown = true;
        ShowAWhile(turningTip, TurningTipSeconds);
    }

    private static bool Turns(Disassemble part) => part.toolRequired is DisassembleTool.Screw or DisassembleTool.Nut;
}
