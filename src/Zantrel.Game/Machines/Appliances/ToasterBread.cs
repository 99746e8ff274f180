using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// Food that cooks: while it is switched on and lies in its heating zone it turns from its raw
/// look to its toasted one (the material's second look), then darkens towards <see cref="onTint"/>
/// and smokes, and once it first burns it is cooked: its event runs and its achievement is
/// unlocked. The toaster's carriage and the microwave switch it.
/// <para>
/// Its part taken off, it never heats again. A part that falls into its trigger becomes food too,
/// with the same settings.
/// </para>
/// </summary>
public sealed class ToasterBread : Component
{
    /// <summary>The burnt colour, linear: the tint the toast darkens to.</summary>
    public Vector4 onTint = new(0.1f, 0.08f, 0.06f, 1f);

    /// <summary>Burn level gained per second of heating: 1 is toasted.</summary>
    public float blendMultiplier = 0.15f;

    /// <summary>Burn level, beyond 1, over which the toast darkens all the way to <see cref="onTint"/>.</summary>
    public float blackDivisor = 1f;

    /// <summary>The heating zone: an object with a collider.</summary>
    public SceneObject? toasterCollider;

    /// <summary>Smoke, switched on while it burns.</summary>
    public ParticleLinked? breadSmoke;

    /// <summary>The bread browns while heated; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Unlocked when it is cooked; empty for none.</summary>
    public string achievementName = "TOAST";

    /// <summary>Runs once, when it first burns.</summary>
    public EventList cookedAction = new();

    /// <summary>Heating is switched on; the microwave sets it directly.</summary>
    public bool isOn;

    private Vector4[] oriColor = [];
    private Material[] looks = [];
    private readonly MaterialSlots slots = new();
    private bool cooked;
    private bool toastAchievement;

    /// <summary>0 raw, 1 toasted, above 1 burning.</summary>
    public float BurnLevel { get; private set; }

    public bool Cooked => cooked;

    protected override void Start()
    {
        if (Get<MeshRenderer>() is not { } r) return;
        oriColor = [.. r.materials.Select(m => m.GetColor("_Tint"))];
    }

    public void OnLinkedTouch(bool on) => isOn = on;

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        canOn = false;
        isOn = false;
    }

    protected override void Update()
    {
        if (!isOn || !InZone())
        {
            if (breadSmoke.IsAlive()) breadSmoke!.OnLinkedTouch(false);
            return;
        }
        if (!canOn) return;
        BurnLevel += Runtime.Clock.Delta * blendMultiplier;
        Show();
        if (BurnLevel <= 1f) return;
        if (breadSmoke.IsAlive()) breadSmoke!.OnLinkedTouch(true);
        if (cooked) return;
        cooked = true;
        cookedAction.Invoke();
        if (achievementName.Length > 0 && !toastAchievement)
        {
            toastAchievement = true;
            AchievementManager.Instance.UnlockAchievement(achievementName);
        }
    }

    /// <summary>The look for the burn level: raw to toasted by the blend, then the tint towards burnt.</summary>
    private void Show()
    {
        if (Get<MeshRenderer>() is not { } r) return;
        if (looks.Length == 0) looks = [.. Enumerable.Range(0, r.materials.Length).Select(i => slots.Own(r, i))];
        float black = blackDivisor > 0f ? Math.Clamp((BurnLevel - 1f) / blackDivisor, 0f, 1f) : BurnLevel > 1f ? 1f : 0f;
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i].SetFloat("_Blend", MathF.Min(BurnLevel, 1f));
            if (BurnLevel > 1f) looks[i].SetColor("_Tint", Vector4.Lerp(oriColor[i], onTint, black));
        }
    }

    private bool InZone() => ColliderBoxes.Meet(toasterCollider, Object);

    public void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Transform.Parent == Transform) return;
        Runtime.Log.Info("toaster bread: " + o.Path);
        if (!o.Has<Disassemble>() || o.Has<ToasterBread>()) return;
        var food = o.Add<ToasterBread>();
        food.cookedAction = cookedAction;
        food.achievementName = achievementName;
        food.toasterCollider = toasterCollider;
        food.onTint = onTint;
        food.blendMultiplier = blendMultiplier;
        food.blackDivisor = blackDivisor;
    }
}
