using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// An espresso cup: standing upright under the spout while a shot button runs, it fills, the coffee
/// rising along its own z; tipped past horizontal it spills with a splash and is empty again. Half
/// full it unlocks "STARBUCKS", full "DOUBLESHOT", each once for the cup.
/// </summary>
public sealed class CoffeeCup : Component
{
    public const string HalfAchievement = "STARBUCKS";
    public const string FullAchievement = "DOUBLESHOT";

    /// <summary>Coffee level past which the cup is half full.</summary>
    public const double Half = 0.2425;

    /// <summary>Coffee level past which the cup is full and fills no further.</summary>
    public const double Full = 0.485;

    /// <summary>Rise per physics step while the single shot runs; the double shot pours at half the rate.</summary>
    public const float SingleStep = 0.0005f;

    /// <summary>The machine's one-cup and two-cup keys: the cup fills while either pours, twice as slowly for two cups.</summary>
    public EspressoShot? singleShotButton, doubleShotButton;

    /// <summary>The coffee inside, hidden while the cup is empty.</summary>
    public SceneObject? coffee;

    /// <summary>The zone under the spout.</summary>
    public SceneObject? targetCollider;

    /// <summary>The cup's up direction in its own frame.</summary>
    public Vector3 cupUpAxis = Vector3.UnitY;

    /// <summary>Copied where it stands and played when the cup spills; the copy clears itself away.</summary>
    public ParticleEmitter? coffeeSplash;

    /// <summary>Played as the coffee spills out of a cup tipped over.</summary>
    public AudioClip? splashSoundClip;

    private double volume;
    private Vector3 oriCoffeePosition;
    private bool starbucksAchievement, doubleShotAchievement;

    /// <summary>How much coffee is in the cup: 0 empty, past <see cref="Full"/> full.</summary>
    public double Volume => volume;

    protected override void Start()
    {
        if (coffee.IsAlive()) oriCoffeePosition = coffee!.Transform.LocalPosition;
    }

    protected override void FixedStep()
    {
        float up = Vector3.Dot(Transform.TransformDirection(cupUpAxis), Vector3.UnitY);
        if (up > 0f && Pouring && ColliderBoxes.Meet(targetCollider, Object)) Fill();
        if (volume > 0 && up < 0f) Spill();
    }

    private bool Pouring => singleShotButton is { Alive: true, isOn: true } || doubleShotButton is { Alive: true, isOn: true };

    private void Fill()
    {
        if (volume > Full)
        {
            Unlock(FullAchievement, ref doubleShotAchievement);
            return;
        }
        if (volume > Half) Unlock(HalfAchievement, ref starbucksAchievement);
        float step = singleShotButton is { Alive: true, isOn: true } ? SingleStep : SingleStep / 2f;
        if (coffee.IsAlive())
        {
            ShowCoffee(true);
            coffee!.Transform.Translate(Vector3.UnitZ * step);
        }
        volume += step;
    }

    private void Spill()
    {
        if (coffeeSplash.IsAlive()) AutoDestructParticleSystem.PlayCopy(coffeeSplash!.Object, Transform);
        if (coffee.IsAlive())
        {
            ShowCoffee(false);
            coffee!.Transform.LocalPosition = oriCoffeePosition;
        }
        volume = 0;
        OneShotSound.Play("Splash sound", splashSoundClip, Transform.Position);
    }

    private void ShowCoffee(bool visible)
    {
        if (coffee!.Get<MeshRenderer>() is { } r && r.Enabled != visible) r.Enabled = visible;
    }

    private void Unlock(string achievement, ref bool unlocked)
    {
        if (unlocked) return;
        unlocked = true;
        AchievementManager.For(Runtime).UnlockAchievement(achievement);
    }
}
