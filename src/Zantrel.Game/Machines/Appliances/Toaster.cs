using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A toaster's timer and latch. The lever's switch turns it on; the browning knob's angle sets how
/// long it toasts, from <see cref="offTimer"/> at 0 degrees to three times that at 300; when the
/// time is up it pops: it tells the lever's switch that the lever is back up, and the lever
/// springs up its slot in <see cref="transitionTime"/>, its spring following. A lever let go
/// before it latched springs back from the moment it is let go.
/// <para>
/// The heating reaches <see cref="heaters"/> (elements, bread, the glow in the slots) only from
/// here, while it toasts, so a toaster whose power has gone (its cord or timer board out) no
/// longer latches or heats: its lever always comes back up.
/// </para>
/// </summary>
public sealed class Toaster : Component
{
    /// <summary>Seconds of toasting with the knob at 0.</summary>
    public float offTimer = 4f;

    /// <summary>Told "OnLinkedMovement"(0) when the toaster pops: the lever's switch.</summary>
    public SceneObject? buttonLogic;

    /// <summary>The lever; where it stands at the start is its off position.</summary>
    public Disassemble? slideSwitch;

    /// <summary>Told "OnLinkedMovement" with the lever's distance from its off position as it springs back.</summary>
    public SceneObject? slideSpring;

    /// <summary>The rod the lever runs on; with it out the lever stays where it is.</summary>
    public Disassemble? slideRod;

    /// <summary>Seconds the lever takes to spring back the whole way.</summary>
    public float transitionTime = 0.25f;

    /// <summary>The lever latches; cleared for good once a linked part leaves its place, popping the toast.</summary>
    public bool canOn = true;

    /// <summary>A second toaster (another slot's timer) that pops whenever this one is switched.</summary>
    public Toaster? toaster;

    /// <summary>Told "OnLinkedTouch"(true) when toasting starts and (false) when it stops.</summary>
    public SceneObject?[] heaters = [];

    private double offTime;
    private float offTimeMultiplier;
    private double popTime;
    private bool isOn;
    private Vector3 offPosition;
    private Vector3 springFrom;
    private Disassemble? dis;
    private bool isDragging;

    /// <summary>Toasting, the lever latched down.</summary>
    public bool IsOn => isOn;

    /// <summary>Game seconds of toasting the knob now asks for.</summary>
    public float ToastingTime => offTimer * (2f * offTimeMultiplier + 1f);

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (slideSwitch.IsAlive()) offPosition = slideSwitch!.Transform.LocalPosition;
    }

    public void OnLinkedTouch(bool onState)
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        if (toaster.IsAlive() && toaster!.isOn) toaster.PopToaster();
        bool on = onState && canOn;
        if (on) offTime = Runtime.Clock.Now + ToastingTime;
        if (on != isOn) heaters.Send(MessageNames.OnLinkedTouch, on);
        isOn = on;
    }

    public void OnLinkedRotation(float angle) => offTimeMultiplier = angle / 300f;

    public void OnDragStart() => isDragging = true;

    public void OnDragStop()
    {
        isDragging = false;
        StartSpringBack();
    }

    /// <summary>The power is gone (a linked part came out): it pops at once and never latches again.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        if (isOn) Pop();
        canOn = false;
    }

    /// <summary>Pops now if it is toasting.</summary>
    public void PopToaster()
    {
        if (isOn) offTime = Runtime.Clock.Now;
    }

    protected override void Update()
    {
        if (isDragging || !slideSwitch.IsAlive() || slideSwitch!.GetDisassembled() || !slideRod.IsAlive() || slideRod!.GetDisassembled())
            return;
        if (isOn)
        {
            if (Runtime.Clock.Now < offTime) return;
            Pop();
        }
        SpringBack(slideSwitch);
    }

    private void Pop()
    {
        isOn = false;
        heaters.Send(MessageNames.OnLinkedTouch, false);
        if (buttonLogic.IsAlive()) buttonLogic!.Send(MessageNames.OnLinkedMovement, 0f);
        StartSpringBack();
    }

    private void StartSpringBack()
    {
        popTime = Runtime.Clock.Now;
        if (slideSwitch.IsAlive()) springFrom = slideSwitch!.Transform.LocalPosition;
    }

    /// <summary>
    /// Straight up the slot from where the lever was let go, at the same pace whatever the frame
    /// rate: the whole way in the transition time, its spring told each step.
    /// </summary>
    private void SpringBack(Disassemble lever)
    {
        Vector3 at = lever.Transform.LocalPosition;
        if (Vector3.DistanceSquared(at, offPosition) < 1e-10f) return;
        float f = transitionTime > 0f ? Math.Clamp((float)((Runtime.Clock.Now - popTime) / transitionTime), 0f, 1f) : 1f;
        Vector3 next = Vector3.Lerp(springFrom, offPosition, f);
        lever.Transform.LocalPosition = next;
        if (slideSpring.IsAlive()) slideSpring!.Send(MessageNames.OnLinkedMovement, Vector3.Distance(next, offPosition));
        lever.ResetProgressTransform();
    }
}
