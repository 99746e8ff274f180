using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A hard disk's head arm swinging off its parking ramp as the parking lever turns. Below
/// <see cref="HardDiskPlatterHead.FreeAngle"/> the arm sits parked, at its scene pose; past it the
/// arm turns about its own z axis one degree back for every degree the lever goes on, so the heads
/// swing out over the platters. Once its own part is off it is left alone.
/// </summary>
public sealed class HardDiskPark : Component
{
    /// <summary>Whether the arm swings at all: only zero or not zero matters.</summary>
    public Vector3 linkedRotationDirection;

    private bool init;
    private float prevangle;
    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    /// <summary>The lever's angle, degrees.</summary>
    public void OnLinkedRotation(float angle)
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        if (angle < HardDiskPlatterHead.FreeAngle)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
            return;
        }
        // The first angle past the mark is where the swing counts from.
        if (!init)
        {
            init = true;
            prevangle = angle;
            return;
        }
        if (angle == prevangle) return;
        if (linkedRotationDirection != Vector3.Zero) Transform.LocalEulerAngles = new Vector3(0f, 0f, HardDiskPlatterHead.FreeAngle - angle);
        prevangle = angle;
    }
}
