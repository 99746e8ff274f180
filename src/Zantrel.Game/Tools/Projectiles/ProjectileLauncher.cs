using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>
/// Fires copies of a projectile template: a gun, a cannon, a torpedo tube. Each shot makes a copy at
/// the template's pose, tells it who launched it and sends it off, then tells the listeners (muzzle
/// flashes, recoil, sounds, the next round's visibility). A burst is <see cref="repeatCount"/> + 1
/// shots <see cref="repeatDelay"/> apart. With the magazine out the round in the chamber is the
/// last shot. In the educational edition nothing fires.
/// </summary>
public sealed class ProjectileLauncher : Component
{
    public const string EducationFlag = "-education";

    /// <summary>The projectile template, usually an inactive child at the muzzle.</summary>
    public SceneObject? projectilePrefab;

    /// <summary>The visible round that goes when fired; may name the real one through a weak reference.</summary>
    public SceneObject? projectileDummy;

    /// <summary>Emitters played at each shot: the muzzle's flash and smoke.</summary>
    public List<ParticleEmitter?> launchBlast = [];
    /// <summary>Played at each shot.</summary>
    public AudioClip? launchSound;

    /// <summary>Extra shots of one burst.</summary>
    public int repeatCount;

    /// <summary>Seconds of game time between the shots of a burst.</summary>
    public float repeatDelay;

    /// <summary>Objects told "OnLaunch" at each shot, "OnLaunchBegin" and "OnLaunchComplete" round a burst, and "OnLaunchEmpty" when the last round is gone.</summary>
    public SceneObject?[] launchListeners = [];
    /// <summary>It fires; cleared once its magazine is out and the last round has gone, or its part is moved or taken off.</summary>
    public bool canOn = true;

    /// <summary>Shots fired so far in the running burst.</summary>
    [State] public int repeat;

    /// <summary>The last projectile made.</summary>
    [State] public SceneObject? projectile;

    /// <summary>Rounds in the chamber, 0 or 1.</summary>
    [State] public int chamberedRound = 1;

    [State] public bool magazineRemoved;

    private int oriRepeatCount;

    protected override void Start()
    {
        oriRepeatCount = repeatCount;
        if (Runtime.HasArgument(EducationFlag)) Destroy();
    }

    /// <summary>Fires one shot, and schedules the next of a burst.</summary>
    public void OnBomb()
    {
        if (!canOn || !IsActiveAndEnabled || Runtime.HasArgument(EducationFlag)) return;
        if (projectilePrefab is { Alive: true } template)
        {
            var copy = Copying.Instantiate(template);
            copy.SetActive(true);
            projectile = copy;
            copy.Send(MessageNames.OnConcaveInit);
            copy.Send(MessageNames.OnSetProjectileLauncher, Object);
            copy.Send(MessageNames.OnLaunch);
        }
        launchListeners.Send(MessageNames.OnLaunch);

        if (projectileDummy is { Alive: true } dummy)
        {
            var real = dummy.Get<MessageFilterWeakReference>()?.Resolve() ?? dummy;
            // The loaded round goes with the shot: not a part anyone took off, so it scores nothing.
            foreach (var part in real.GetAllInChildren<Disassemble>()) GameManager.Instance.Withdraw(part);
            real.Destroy();
            projectileDummy = null;
        }
        if (launchSound != null) Get<AudioSource>()?.PlayOneShot(launchSound);
        foreach (var blast in launchBlast)
            if (blast is { Alive: true, emitting: false }) blast.emitting = true;

        if (repeat == 0) launchListeners.Send(MessageNames.OnLaunchBegin);
        if (repeat < repeatCount)
        {
            repeat++;
            Invoke(nameof(OnBomb), repeatDelay);
        }
        else
        {
            repeat = 0;
            launchListeners.Send(MessageNames.OnLaunchComplete);
            if (repeatCount != 0) StopBlasts();
        }

        if (chamberedRound > 0) chamberedRound--;
        if (magazineRemoved && chamberedRound == 0)
        {
            canOn = false;
            launchListeners.Send(MessageNames.OnLaunchEmpty);
        }
    }

    /// <summary>A switch: on fires, off stops a running burst.</summary>
    public void OnLinkedTouch(bool isOn)
    {
        if (isOn) OnBomb();
        else StopBurst();
    }

    public void SetCanOn(bool on) => canOn = on;

    /// <summary>A launcher whose own part is moved or taken off stops firing.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        canOn = state == DisassembleState.Assembled;
        Enabled = canOn;
    }

    public void OnMagazineRemoved(DisassembleState magState)
    {
        if (magState != DisassembleState.Assembled)
        {
            StopBurst();
            magazineRemoved = true;
            repeatCount = 0;
            launchListeners.Send(MessageNames.OnLaunchMagRemoved);
        }
        else
        {
            magazineRemoved = false;
            repeatCount = oriRepeatCount;
            launchListeners.Send(MessageNames.OnLaunchMagReload);
        }
    }

    public void OnMagazineUnloaded() => OnMagazineRemoved(DisassembleState.InProgress);

    public void OnMagazineLoaded() => OnMagazineRemoved(DisassembleState.Assembled);

    public void OnChamberedRound()
    {
        if (magazineRemoved) return;
        canOn = true;
        chamberedRound = 1;
        launchListeners.Send(MessageNames.OnLaunchChambered);
    }

    public void OnChamberedRoundEjected()
    {
        if (!magazineRemoved) return;
        if (chamberedRound > 0) chamberedRound--;
        if (chamberedRound != 0) return;
        canOn = false;
        launchListeners.Send(MessageNames.OnLaunchEmpty);
    }

    /// <summary>Cancels the rest of a burst; the next shot starts a new one.</summary>
    private void StopBurst()
    {
        CancelInvoke();
        repeat = 0;
    }

    private void StopBlasts()
    {
        foreach (var blast in launchBlast)
            if (blast is { Alive: true }) blast.emitting = false;
    }
}
