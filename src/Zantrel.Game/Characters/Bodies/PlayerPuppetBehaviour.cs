using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// What the player's own ragdoll does with its weights: a recoil half unpins the firing arm for a
/// moment, so it kicks up and comes back; a hand holding something with the other hand goes
/// weak, so the two hands agree; and in slow motion the whole body rides its bones kinematically,
/// back to the mode it started in when time runs at its pace again.
/// </summary>
public sealed class PlayerPuppetBehaviour : RagdollBehaviour
{
    public const float RecoilPin = 0.5f;
    public const float SecondaryGrabMuscle = 0.1f;

    public HumanBone[] leftBones = [HumanBone.LeftHand, HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, HumanBone.LeftShoulder];
    public HumanBone[] rightBones = [HumanBone.RightHand, HumanBone.RightLowerArm, HumanBone.RightUpperArm, HumanBone.RightShoulder];

    /// <summary>Game seconds at which each arm was last unpinned by a recoil; 0 while pinned.</summary>
    [State] public float leftRecoilTime, rightRecoilTime;

    /// <summary>Seconds an arm stays unpinned after a recoil.</summary>
    public float recoilRecoveryTime = 0.2f;

    [State] public float prevTimeScale = 1f;

    /// <summary>The last factor the muscles were scaled by.</summary>
    [State] public float muscleScale = 1f;

    [State] public RagdollMode initialPuppetMode;

    public override string TypeName => "BehaviourPlayerPuppet";

    private Ragdoll? puppet;
    // The spring the ragdoll had before any scaling: each scale is of that, never of the last scale.
    private float baseSpring = -1f;

    protected override void OnRagdollStart(Ragdoll ragdoll)
    {
        puppet = ragdoll;
        initialPuppetMode = ragdoll.mode;
        // The player's body keeps to the tracked pose: every bone fully pinned, the arms too.
        foreach (var m in ragdoll.Muscles) m.pinWeight = 1f;
        if (baseSpring < 0f) baseSpring = ragdoll.muscleSpring;
    }

    /// <summary>A shot from what <paramref name="handBone"/> holds: its arm is half unpinned for <see cref="recoilRecoveryTime"/>.</summary>
    public void OnRecoil(HumanBone handBone)
    {
        if (Puppet() is null) return;
        float now = (float)Runtime.Clock.Now;
        if (handBone == HumanBone.RightHand)
        {
            Pin(rightBones, RecoilPin);
            rightRecoilTime = now;
        }
        else if (handBone == HumanBone.LeftHand)
        {
            Pin(leftBones, RecoilPin);
            leftRecoilTime = now;
        }
    }

    /// <summary>The other hand has taken hold of what this hand holds: this one goes weak and undamped.</summary>
    public void OnSecondaryGrab(HumanBone handBone)
    {
        if (Puppet()?.Muscle(handBone) is not { } m) return;
        // As weak whatever the muscles are scaled by; with no muscle left to scale, at full weight.
        m.muscleWeight = muscleScale > 0f ? MathF.Min(SecondaryGrabMuscle / muscleScale, 1f) : 1f;
        m.muscleDamper = 0f;
    }

    public void OnSecondaryUnGrab(HumanBone handBone)
    {
        if (Puppet()?.Muscle(handBone) is not { } m) return;
        m.muscleWeight = 1f;
        m.muscleDamper = 1f;
    }

    /// <summary>The muscles' spring becomes <paramref name="scaleFactor"/> times what it was at start (a negative factor counts as 0).</summary>
    public void OnMuscleScale(float scaleFactor)
    {
        muscleScale = MathF.Max(scaleFactor, 0f);
        if (Puppet() is not { } p) return;
        if (baseSpring < 0f) baseSpring = p.muscleSpring;
        p.muscleSpring = baseSpring * muscleScale;
    }

    protected override void LateStep(Ragdoll ragdoll, float dt)
    {
        float timeScale = Runtime.Clock.Scale;
        if (timeScale != prevTimeScale)
        {
            ragdoll.mode = timeScale < 1f ? RagdollMode.Kinematic : initialPuppetMode;
            prevTimeScale = timeScale;
        }
        float now = (float)Runtime.Clock.Now;
        if (rightRecoilTime != 0f && now - rightRecoilTime > recoilRecoveryTime)
        {
            Pin(rightBones, 1f);
            rightRecoilTime = 0f;
        }
        if (leftRecoilTime != 0f && now - leftRecoilTime > recoilRecoveryTime)
        {
            Pin(leftBones, 1f);
            leftRecoilTime = 0f;
        }
    }

    private Ragdoll? Puppet() => puppet is { Alive: true } ? puppet : puppet = Get<Ragdoll>();

    private void Pin(HumanBone[] bones, float weight)
    {
        foreach (var bone in bones)
            if (puppet?.Muscle(bone) is { } m) m.pinWeight = weight;
    }
}
