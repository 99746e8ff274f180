using System.Globalization;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Characters.Spawning;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Spawn;

namespace Zantrel.Game.Tools.SpawnMenu;

/// <summary>
/// The sandbox's shelf of things to place: pages of small models, one page shown at a time, with
/// buttons to turn pages, undo the last placement and clear away the wreckage. Picking a model
/// hands it to the tool bar, which holds it under the camera until it is placed. The shown page
/// hides while the player is far away, and comes back when they return. Its scroll bar, which a
/// hand's laser works in the headset mode, runs through the pages from the first at the top.
/// </summary>
public sealed class SteamVRSpawnMenu : Component, IWeaponState
{
    /// <summary>The state key of the shown page.</summary>
    public const string PageKey = "CurrentPage";

    /// <summary>Beyond this distance from the camera (times the real-world scale) the page is hidden, scene units.</summary>
    public const float ShowDistance = 5f;

    /// <summary>How often the distance is checked, seconds of game time.</summary>
    public const float StandbyInterval = 1f;

    public SceneObject?[] gridPages = [];
    [State] public int currentPage;

    /// <summary>The level's tool bar at "/WeaponUI", found when the menu starts; without one picks are only logged.</summary>
    [State] public WeaponUI? weaponUi;

    /// <summary>The bar whose value shows the page: 1 the first, 0 the last; none when the pages only turn by their keys.</summary>
    public Scrollbar? scrollbar;

    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        weaponUi = Runtime.Scenes.Find(WeaponUI.ObjectPath)?.Get<WeaponUI>();
        if (scrollbar != null)
        {
            scrollbar.SetValueWithoutNotify(BarValue(currentPage));
            scrollbar.ValueChanged += OnScroll;
        }
        foreach (var model in Object.GetAllInChildren<SteamVRSpawnTool>(includeInactive: true)) model.RememberSlot();
        AutoStandby();
        InvokeRepeating(nameof(AutoStandby), StandbyInterval, StandbyInterval);
    }

    /// <summary>
    /// Shows the current page while the player is near enough to use it: the camera, or on the
    /// screen the point it orbits, which is where the player stands when the view is drawn back
    /// to take in the yard (on an upright screen the opening view stands twice as far off).
    /// </summary>
    public void AutoStandby()
    {
        if (Page(currentPage) is not { } page || Camera.Main is not { } cam) return;
        // A headset's player is as many times life size as the level, and so is their reach.
        float reach = ShowDistance * SteamVRScaler.GetRealWorldScale() * MathF.Max(1f, cam.Transform.LossyScale.Y);
        float near = System.Numerics.Vector3.Distance(cam.Transform.Position, Transform.Position);
        if (cam.Get<MouseOrbit>() is { IsActiveAndEnabled: true } orbit && orbit.GetCameraTarget() is { } pivot)
            near = MathF.Min(near, System.Numerics.Vector3.Distance(pivot.Position, Transform.Position));
        page.SetActive(near <= reach);
    }

    public void OnLeftButton() => TurnTo(currentPage - 1 < 0 ? gridPages.Length - 1 : currentPage - 1);

    public void OnRightButton() => TurnTo(currentPage + 1 >= gridPages.Length ? 0 : currentPage + 1);

    /// <summary>The scroll bar moved: the page nearest its value is shown.</summary>
    public void OnScroll(float value)
    {
        if (gridPages.Length == 0) return;
        int page = (int)MathF.Round((1f - value) * (gridPages.Length - 1));
        if (page == currentPage) return;
        Show(page);
        Get<Engine.Audio.AudioSource>()?.Play();
    }

    private void TurnTo(int page)
    {
        if (gridPages.Length == 0) return;
        Show(page);
        scrollbar?.SetValueWithoutNotify(BarValue(page));
    }

    private void Show(int page)
    {
        Page(currentPage)?.SetActive(false);
        currentPage = page;
        Page(currentPage)?.SetActive(true);
    }

    private float BarValue(int page) => gridPages.Length > 1 ? 1f - (float)page / (gridPages.Length - 1) : 1f;

    /// <summary>An item was picked: its model goes to the tool bar to be held.</summary>
    public void OnObjectSelected(SceneObject model)
    {
        Runtime.Log.Info("object selected: " + model.Name);
        if (weaponUi is { Alive: true } bar && model.Get<SteamVRSpawnTool>() is { } tool) bar.OnSpawnToolSelected(tool);
    }

    /// <summary>Starts a fight: every standing figure waiting for the word comes to life.</summary>
    public void OnFightButton() => EnemySpawner.ActivateEnemies();

    public void OnUndoButton() => SpawnUndoBuffer.DoUndo();

    /// <summary>
    /// Destroys every part lying loose at the top of the scene and every dead figure there; what
    /// still hangs on its model, and whoever still lives, stays.
    /// </summary>
    public void OnClearButton()
    {
        var cam = Camera.Main?.Object;
        foreach (var root in Runtime.Scenes.Active.Roots.ToArray())
        {
            if (root is not { Alive: true } || root == cam) continue;
            bool loosePart = root.Get<Disassemble>() is { } part && part.GetDisassembled();
            bool deadFigure = root.Has<MannequinCrashTest>() && root.GetInChildren<Enemy>(includeInactive: true) is { isDead: true };
            if (loosePart || deadFigure) Runtime.Destroy(root);
        }
    }

    /// <summary>Placing is the spawn tool's work; the menu hears of it and does nothing.</summary>
    public void OnPlaceObject(SceneObject placedObject) { }

    public void SaveState(Dictionary<string, string> dict)
    {
        dict[PageKey] = currentPage.ToString(CultureInfo.InvariantCulture);
        foreach (var options in Object.GetAllInChildren<ObjectOptions>(includeInactive: true)) options.SaveState(dict);
    }

    public void LoadState(Dictionary<string, string> dict)
    {
        if (dict.TryGetValue(PageKey, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page))
        {
            currentPage = page;
            for (int i = 0; i < gridPages.Length; i++) gridPages[i]?.SetActive(i == currentPage);
        }
        foreach (var options in Object.GetAllInChildren<ObjectOptions>(includeInactive: true)) options.LoadState(dict);
    }

    private SceneObject? Page(int i) => i >= 0 && i < gridPages.Length ? gridPages[i] : null;
}
