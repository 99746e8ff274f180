using System.Collections;
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A rice cooker's inner pot. The cook switch starts one cooking run: the vent steams for
/// <see cref="riceCookTime"/>, then the switch flips back to warm, the water is gone and the raw
/// rice has become cooked rice. The lid's hinge angle sets how far the pot lifts out of its well:
/// half a unit at 45 degrees, up to <see cref="FreeTravel"/>, at which it comes out; a lid brought
/// down onto a pot lifted further pushes it back in.
/// </summary>
public sealed class RicePot : Component
{
    public const string Achievement = "RICE";

    /// <summary>Travel at which the pot is clear of its well and comes out, scene units.</summary>
    public const float FreeTravel = 2.2f;

    /// <summary>The shortest slide a shut lid leaves the pot, so it stays seated on it rather than loose.</summary>
    public const float SeatedTravel = 0.001f;

    /// <summary>Steepest lid angle the limit follows, degrees; beyond it the pot is free long before.</summary>
    private const float SteepestLid = 89f;

    /// <summary>The raw rice, a part; it stays raw if it is lifted out before the rice is done.</summary>
    public Disassemble? rawRice;

    /// <summary>The cooked rice, switched off until it is done.</summary>
    public SceneObject? cookedRice;

    /// <summary>The water over the rice, gone when it is done.</summary>
    public SceneObject? riceWater;

    /// <summary>The cook switch; the pot flips it back when the run ends.</summary>
    public ButtonSwitch? riceSwitch;

    /// <summary>Game seconds of cooking.</summary>
    public float riceCookTime = 15f;

    /// <summary>The steam from the vent while it cooks.</summary>
    public ParticleLinked? riceSteam;

    /// <summary>Told "OnLinkedTouch" true as a run starts and false as it ends: the heating element's glow.</summary>
    public SceneObject?[] heaters = [];

    private bool isCooked;
    private Disassemble? dis;

    /// <summary>A cooking run has started; the rice is cooked once only.</summary>
    public bool Started => isCooked;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedTouch(bool isOn) => StartRoutine(Cook(isOn));

    /// <summary>The lid's hinge angle in degrees from shut.</summary>
    public void OnLinkedRotation(float angle)
    {
        if (!dis.IsAlive() || dis!.GetDisassembled()) return;
        float a = Math.Clamp(angle, 0f, SteepestLid) * Scalar.Deg2Rad;
        double limit = 0.5 * Math.Tan(a);
        bool free = limit >= FreeTravel;
        float travel = free ? FreeTravel : MathF.Max((float)limit, SeatedTravel);
        dis.constrainDistance = travel;
        dis.disassembleOnExceedConstraint = free;
        // A shut lid pushes the pot all the way home, seated on its plate again.
        float moved = dis.GetDistanceMoved(), home = travel > SeatedTravel ? travel : 0f;
        if (travel < moved) PushBack(home - moved);
    }

    /// <summary>Pushes the pot back down its slide by a drag of its own, so whatever follows it hears.</summary>
    private void PushBack(float by)
    {
        Vector3 p = Transform.Position;
        if (!dis!.StartDrag(p, kinematic: true)) return;
        // The slide is along the pot's own axis; the drag takes a point in the world.
        Vector3 along = Transform.TransformDirection(dis.constrainDirection);
        dis.DoDrag(p + along * by, kinematic: true);
        dis.StopDrag();
    }

    private IEnumerator Cook(bool isOn)
    {
        if (!isOn || PotOut) yield break;
        if (isCooked)
        {
            // Done already: the switch will not stay down.
            yield return Wait.Seconds(2f);
            if (riceSwitch.IsAlive() && riceSwitch!.isOn) riceSwitch.OnTouch();
            yield break;
        }
        isCooked = true;
        if (riceSteam.IsAlive()) riceSteam!.OnLinkedTouch(true);
        heaters.Send(MessageNames.OnLinkedTouch, true);
        yield return Wait.Seconds(riceCookTime);
        if (riceSwitch.IsAlive() && riceSwitch!.isOn) riceSwitch.OnTouch();
        if (riceSteam.IsAlive()) riceSteam!.OnLinkedTouch(false);
        heaters.Send(MessageNames.OnLinkedTouch, false);
        if (PotOut) yield break;
        if (riceWater.IsAlive()) riceWater!.Destroy();
        if (rawRice.IsAlive() && rawRice!.disassembleState == DisassembleState.Assembled)
        {
            rawRice.Object.Destroy();
            if (cookedRice.IsAlive()) cookedRice!.SetActive(true);
            AchievementManager.For(Runtime).UnlockAchievement(Achievement);
        }
        if (cookedRice.IsAlive() && !cookedRice!.Has<TouchAnim>()) cookedRice.Add<TouchAnim>();
    }

    private bool PotOut => dis.IsAlive() && dis!.GetDisassembled();
}
