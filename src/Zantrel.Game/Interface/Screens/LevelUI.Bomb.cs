using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Services;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The level's bomb: placed by the bomb button, fired by it, followed by a spell of slow motion;
/// and the word that a blast has voided the run.
/// </summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds the notice that the run is void stays up.</summary>
    public const float VoidedNoticeSeconds = 4f;

    /// <summary>The line above the tool bar that says, once, that a blast (the bomb, a round, a grenade) has voided the run.</summary>
    public SceneObject? voidedNotice;

    private bool voidedSaid;

    /// <summary>The bomb button, and the "OnBomb" message: place the bomb, fire it, or nothing while the slow motion lasts.</summary>
    public void OnBomb()
    {
        if (bombExplodeButton is { Alive: true, ActiveSelf: true }) Bomb();
        else if (bombLockButton is { Alive: true, ActiveSelf: true }) { }
        else if (bombUnlockButton is { Alive: true, ActiveSelf: true }) PlaceBomb();
    }

    private void PlaceBomb()
    {
        Runtime.Log.Info("Bomb");
        var bomb = ScreenTemplates.Make(Runtime, bombPrefab);
        if (bomb == null) return;
        bomb.Transform.Position = bombPosition;
        bomb.SetActive(true);
        activeBomb = bomb;
        // The pointer picks parts by their proxies; the bomb gets one too, so it can be dragged aside.
        var proxy = new SceneObject(bomb.Name + "_Concave") { Layer = Runtime.Layers.Of(ConcaveRehit.LayerName) };
        proxy.Transform.SetPositionAndRotation(bomb.Transform.Position, bomb.Transform.Rotation);
        proxy.Transform.LocalScale = bomb.Transform.LossyScale;
        if (bomb.GetInChildren<MeshRenderer>()?.mesh is { } mesh) proxy.Add<MeshCollider>().mesh = mesh;
        proxy.Add<ConcaveRehit>().parentObject = bomb;
    }

    /// <summary>Fires the placed bomb; without one, nothing.</summary>
    public void Bomb()
    {
        if (!activeBomb.IsAlive()) return;
        activeBomb!.Send(nameof(Tools.Bombs.Bomb.OnBomb));
        if (timeSlider.IsAlive())
        {
            timeSlider!.Object.SetActive(true);
            timeSlider.SetValueWithoutNotify(MathF.Sqrt(Runtime.Clock.Scale));
        }
        Invoke(nameof(OnBombDone), bombDuration);
        // A level finished by the blast shows its panel once the slow motion is over.
        completionDelay = bombDuration + 0.1f;
        AchievementManager.For(Runtime).IncrementStat(Tools.Bombs.Bomb.AchievementStat, 1);
    }

    public void OnBombDone()
    {
        if (timeSlider.IsAlive()) timeSlider!.Object.SetActive(false);
        Runtime.Clock.Scale = 1f;
    }

    /// <summary>
    /// A part blown off voids the run, and the clock's dashes alone say so too quietly: the first
    /// time it happens the level says it in words for a few seconds.
    /// </summary>
    private void UpdateVoidedNotice()
    {
        if (voidedSaid || !canComplete || !Hub.GetUsedBomb()) return;
        voidedSaid = true;
        ShowAWhile(voidedNotice, VoidedNoticeSeconds);
    }

    private void UpdateBombFaces()
    {
        var face = activeBomb.IsAlive() ? bombExplodeButton : !TimeSliderShown ? bombUnlockButton : bombLockButton;
        Show(bombExplodeButton, face == bombExplodeButton);
        Show(bombUnlockButton, face == bombUnlockButton);
        Show(bombLockButton, face == bombLockButton);
    }
}
