using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Gaze;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Snap;
using Zantrel.Game.Tools.SpawnMenu;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tools.Spawn;

/// <summary>
/// A small model on a page of the spawn menu that places a full-size object. While it is held, a
/// see-through life-size copy of the model (the ghost) rests where the centre of the view meets
/// the world, turned to the surface and pulled onto the snap points of objects already placed.
/// Letting go makes <see cref="toolPrefab"/> at the ghost's pose and size, hangs it under what it
/// was set on, records it for undo and puts the model back in its slot. Letting go while the view
/// meets nothing places nothing, which is how the tool bar puts a spawn tool away.
/// </summary>
/// <remarks>
/// The ghost is a copy of the tool's own object with only its looks, its box and sphere colliders
/// and its snap points left; it keeps this component, so the copy's own per-frame call places it.
/// Only the proxy layers and "Ignore Raycast" are searched, so ground meant to take objects
/// belongs on one of those.
/// </remarks>
public class SteamVRSpawnTool : SteamVRTool
{
    /// <summary>How far the view-centre ray reaches, scene units.</summary>
    public const float Reach = 100f;

    /// <summary>Where an unplaceable ghost is parked, along the camera's forward axis times the real-world scale.</summary>
    public const float OutOfSight = -1000f;

    /// <summary>The name ending of the box proxy made around the model.</summary>
    public const string BoxSuffix = "_Concave";

    /// <summary>Extra lift off the surface along its normal, in units of the placed object's y scale.</summary>
    public float stickyOffset;

    /// <summary>Played where the object is placed.</summary>
    public AudioClip? stickySound;

    /// <summary>Hidden on release.</summary>
    public SceneObject? stickyReticle;

    /// <summary>The look every ghost surface takes: its blend, rim and so on; <see cref="ghostColor"/> replaces its colour.</summary>
    public Material? ghostShader;

    /// <summary>Colour of every ghost surface, linear with alpha.</summary>
    public Vector4 ghostColor;

    /// <summary>The full object that is placed; its local scale is the object's size.</summary>
    public SceneObject? toolPrefab;

    /// <summary>Option panels shown while the tool is held.</summary>
    public SceneObject?[] childUi = [];

    [State] public bool isGrabbing;

    /// <summary>True on the ghost copy.</summary>
    [State] public bool isGhost;
    [State] public SceneObject? ghost;

    /// <summary>The menu slot the model came from, and its pose there.</summary>
    [State] public Transform? initialParent;
    [State] public Vector3 initialLocalPos;
    [State] public Quaternion initialLocalRot = Quaternion.Identity;

    /// <summary>On the ghost: its local scale when made, the base that <see cref="DoScaling"/> multiplies.</summary>
    [State] public Vector3 initialLocalScale;

    /// <summary>The trigger box around the model, named after the tool plus "_Concave"; the ghost rests it on surfaces.</summary>
    [State] public SceneObject? boxBounds;

    /// <summary>The first child's local position with y set to 0; kept for the hand driver.</summary>
    [State] public Vector3 bodyLocalOffset;

    // Filters keep history, so every copy gets its own.
    public readonly OneEuroFilter<Vector3> smoothSpherecast = new(20f, 1f, 0f, 1f);
    public readonly OneEuroFilter<Quaternion> smoothLocalRotationFilter = new(20f, 1f, 0f, 1f);

    /// <summary>The layers the view-centre ray sees: part proxies, shattering objects and "Ignore Raycast".</summary>
    public int raycastLayer;

    private bool enabledOnce;

    protected override void Awake()
    {
        raycastLayer = SearchMask(Runtime);
        WrapModel();
    }

    /// <summary>
    /// Gathers the model's renderers directly under the tool and puts a trigger box around them,
    /// measured with the tool upright, for the ghost to rest on surfaces.
    /// </summary>
    protected virtual void WrapModel()
    {
        Quaternion rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        Bounds? box = null;
        foreach (var r in SwitchedOn<MeshRenderer>())
        {
            box = box is { } b ? b.Encapsulate(r.WorldBounds) : r.WorldBounds;
            if (r.Object != Object) r.Transform.SetParent(Transform);
            if (!r.Object.Has<TouchAnimLinked>()) r.Object.Add<TouchAnimLinked>();
        }
        if (boxBounds == null && box is { } bounds)
        {
            var proxy = SceneObject.Create(Name + BoxSuffix, null);
            proxy.Layer = Runtime.Layers.Of(ConcaveRehit.LayerName);
            proxy.Transform.Position = bounds.Center;
            var trigger = proxy.Add<BoxCollider>();
            trigger.center = proxy.Transform.InverseTransformPoint(bounds.Center);
            trigger.size = Vector3.Abs(proxy.Transform.InverseTransformVector(bounds.Size));
            trigger.isTrigger = true;
            proxy.Transform.SetParent(Transform);
            proxy.SetActive(true);
            boxBounds = proxy;
            var own = Get<BoxCollider>() ?? Object.Add<BoxCollider>();
            own.center = Transform.InverseTransformPoint(bounds.Center);
            own.size = Vector3.Abs(Transform.InverseTransformVector(bounds.Size));
        }
        Transform.Rotation = rotation;
    }

    protected override void OnEnable() => RememberSlot();

    /// <summary>
    /// Records where the model rests, the first time only. A model first switched on when it is
    /// picked (its page was never shown) would take the hand for its slot, so the menu calls this
    /// for every model as it starts.
    /// </summary>
    public void RememberSlot()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        initialParent = Transform.Parent;
        initialLocalPos = Transform.LocalPosition;
        initialLocalRot = Transform.LocalRotation;
        if (Transform.ChildCount > 0) bodyLocalOffset = Transform.GetChild(0).LocalPosition with { Y = 0f };
    }

    /// <summary>
    /// Components of the tool and the children that are switched on. While the level wakes, a
    /// parent wakes before its children count as active, so this looks at each object's own switch.
    /// </summary>
    private List<T> SwitchedOn<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var c in Object.GetAllInChildren<T>(includeInactive: true))
        {
            bool on = true;
            for (var t = c.Transform; on && t != Transform.Parent && t != null; t = t.Parent) on = t.Object.ActiveSelf;
            if (on) found.Add(c);
        }
        return found;
    }

    /// <summary>The mask the view-centre search uses.</summary>
    public static int SearchMask(Runtime runtime) =>
        runtime.Layers.Mask(ConcaveRehit.LayerName, PartPick.ShatterLayer) | 1 << Layers.IgnoreRaycast;

    // ---- Holding ---------------------------------------------------------------------------------------

    public override void OnGrab(SceneObject? parentObj)
    {
        this.parentObj = parentObj;
        if (!isGhost)
        {
            InitGhost();
            foreach (var ui in childUi)
            {
                if (ui is not { Alive: true }) continue;
                ui.SetActive(true);
                ui.Send(MessageNames.OnGrab, parentObj);
            }
        }
        isGrabbing = true;
    }

    /// <summary>Makes the life-size see-through copy that shows where the object will go; once per grab.</summary>
    public virtual void InitGhost()
    {
        if (ghost is { Alive: true }) return;
        var copy = Copying.Instantiate(Object, Transform);
        copy.Name = "Ghost";
        ghost = copy;
        var tool = copy.Get<SteamVRSpawnTool>()!;
        Vector3 size = (toolPrefab?.Transform.LocalScale ?? Vector3.One) * SteamVRScaler.GetRealWorldScale();
        float toolScale = Transform.LossyScale.Y;
        copy.Transform.LocalScale = toolScale == 0f ? size : size / toolScale;
        tool.initialLocalScale = copy.Transform.LocalScale;

        Runtime.Destroy(copy.Get<BoxCollider>());
        StripToLooks(copy, keepSnapping: true);
        tool.isGhost = true;
        tool.boxBounds = copy.Transform.FindChild(Name + BoxSuffix)?.Object;
        foreach (var point in copy.GetAllInChildren<SteamVRSnapPoint>()) point.StartSnapping(copy);
        ShareRaycastOrigins(copy);
    }

    /// <summary>
    /// Leaves a ghost copy only what shows it and, for a spawn ghost, what snaps it: its UI
    /// children, joints and every other component go, and every surface takes the ghost look.
    /// </summary>
    protected void StripToLooks(SceneObject copy, bool keepSnapping)
    {
        int ui = Runtime.Layers.Of("UI");
        foreach (var child in copy.Transform.Children.ToArray())
            if (child.Object.Layer == ui) Runtime.Destroy(child.Object);
        foreach (var joint in copy.GetAllInChildren<Joint>()) Runtime.Destroy(joint);
        foreach (var c in copy.GetAllInChildren<Component>(includeInactive: keepSnapping))
        {
            bool kept = c is MeshRenderer or SteamVRTool or SteamVRMouseOrbit
                || keepSnapping && c is BoxCollider or SphereCollider or SteamVRSnapPoint;
            if (!kept) Runtime.Destroy(c);
        }
        foreach (var r in copy.GetAllInChildren<MeshRenderer>(includeInactive: keepSnapping))
        {
            var looks = new Material[Math.Max(r.materials.Length, 1)];
            for (int i = 0; i < looks.Length; i++)
            {
                var m = (ghostShader ?? new Material()).Instance("Ghost");
                m.color = ghostColor;
                m.albedoMap = null;
                m.Changed();
                looks[i] = m;
            }
            r.materials = looks;
        }
        if (keepSnapping)
            foreach (var point in copy.GetAllInChildren<SteamVRSnapPoint>(includeInactive: true)) point.Enabled = true;
    }

    /// <summary>The ghost's pointer drops its own cast points and probe and uses the tool's.</summary>
    protected void ShareRaycastOrigins(SceneObject copy)
    {
        if (copy.Get<SteamVRMouseOrbit>() is not { } pointer) return;
        foreach (var origin in pointer.raycastOrigins)
            if (origin != null && origin.Object != copy) Runtime.Destroy(origin.Object);
        if (pointer.sphereCast is { } probe && probe.Object != copy) Runtime.Destroy(probe.Object);
        var mine = Get<SteamVRMouseOrbit>();
        pointer.raycastOrigins = mine?.raycastOrigins is { } origins ? [.. origins] : [];
        pointer.sphereCast = mine?.sphereCast;
    }

    protected override void Update()
    {
        if (isGhost) PlaceGhost();
        DropGhostWhenLoose();
    }

    /// <summary>A tool marked held that finds itself without a holder forgets its ghost.</summary>
    protected void DropGhostWhenLoose()
    {
        if (!isGrabbing || Transform.Parent != null) return;
        isGrabbing = false;
        Runtime.Destroy(ghost);
        ghost = null;
    }

    /// <summary>
    /// One frame of the ghost: onto another object's snap point when one of its own points is near
    /// one, else resting its box on the surface at the view centre, else out of sight.
    /// </summary>
    private void PlaceGhost()
    {
        var h = DoHitRaycast();
        var points = Object.GetAllInChildren<SteamVRSnapPoint>();
        foreach (var p in points) p.ResetSnap();
        if (h.collider == null)
        {
            var forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
            Transform.Position = forward * (OutOfSight * SteamVRScaler.GetRealWorldScale());
            return;
        }
        for (int i = 0; i < points.Length; i++)
        {
            if (!points[i].DoSnapTranslate()) continue;
            int turned = 0;
            for (int j = 0; j < points.Length && turned < 2; j++)
                if (j != i && points[j].DoSnapRotate()) turned++;
            if (turned == 0)
            {
                Vector3 up = ToParent(Transform.Up), normal = ToParent(h.normal);
                Transform.LocalRotation = Quaternion.Normalize(smoothLocalRotationFilter.Filter(
                    Quaternion.Normalize(Transform.LocalRotation * Quaternion.FromToRotation(InOwn(up), InOwn(normal)))));
            }
            return;
        }
        RestOnSurface(h);
    }

    private void RestOnSurface(in RaycastHit h)
    {
        float half = 0f, centre = 0f;
        if (boxBounds is { Alive: true } box && box.Get<BoxCollider>() is { } c)
        {
            half = box.Transform.LossyScale.Y * c.size.Y * 0.5f;
            centre = box.Transform.LocalPosition.Y + c.center.Y;
        }
        Transform.Position = h.point + h.normal * half + h.normal * (Transform.LossyScale.Y * stickyOffset);
        var local = Quaternion.Normalize(smoothLocalRotationFilter.Filter(Quaternion.FromToRotation(Vector3.UnitY, ToParent(h.normal))));
        Transform.LocalRotation = local;
        Transform.LocalPosition -= Vector3.Transform(Vector3.UnitY, local) * (Transform.LocalScale.Y * centre);
    }

    private Vector3 ToParent(Vector3 worldDirection) =>
        Transform.Parent?.InverseTransformDirection(worldDirection) ?? worldDirection;

    // A direction in the parent's frame, seen from the ghost's own frame.
    private Vector3 InOwn(Vector3 parentDirection) => Vector3.Transform(parentDirection, Quaternion.Inverse(Transform.LocalRotation));

    // ---- Letting go ------------------------------------------------------------------------------------

    public override void OnUnGrab(SceneObject? parentObj)
    {
        if (parentObj == null || Transform.Parent != parentObj.Transform) return;
        Runtime.Log.Info("spawn ungrab");
        this.parentObj = null;

        var h = DoHitRaycast();
        if (h.collider != null && FindHitTargetTransform(h.transform) is { Object.Alive: true } target && toolPrefab != null)
            Place(target);

        if (initialParent is { Object.Alive: true } slot)
        {
            Transform.SetParent(slot, false);
            Transform.SetLocalPositionAndRotation(initialLocalPos, initialLocalRot);
            firstTimeGrab = true;
        }
        else Runtime.Destroy(Object);

        FinishRelease(parentObj);
        Runtime.Destroy(Get<Rigidbody>());
        listeners.Send(MessageNames.OnUnGrabInputSource);
        foreach (var ui in childUi) ui?.SetActive(false);
    }

    private void Place(Transform target)
    {
        var placed = Copying.Instantiate(toolPrefab!);
        placed.SetActive(true);
        var pose = ghost is { Alive: true } g ? g.Transform : Transform;
        placed.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        placed.Transform.LocalScale = pose.LossyScale;
        if (!target.Object.Has<TerrainCollider>() && !target.Object.Has<SpawnGround>()) placed.Transform.SetParent(target);
        // A mannequin placed as it stands keeps its limbs out of the pointer's way.
        placed.Send(MannequinActivateColliders, true);
        // A placed tool with a panel of its own makes that panel the one its keys and the sandbox screen work.
        placed.GetInChildren<SteamVRUI>(includeInactive: true)?.SetActiveUI();
        PlayOneShot(stickySound);
        SpawnUndoBuffer.AddUndo(placed);
    }

    /// <summary>The mannequin's call that moves its limbs out of the pointer's layers, reached by name.</summary>
    public const string MannequinActivateColliders = "ActivateKinematicColliders";

    /// <summary>What every release ends with: the holder lets go, the reticle and ghost go, a hand model goes home.</summary>
    protected void FinishRelease(SceneObject parentObj)
    {
        parentObj.Send(MessageNames.OnDestroyFixedJoint, Object);
        stickyReticle?.SetActive(false);
        isGrabbing = false;
        Runtime.Destroy(ghost);
        ghost = null;
        if (actionSet.Length > 0) parentObj.SendRequired(MessageNames.OnDectivateToolActionSet, actionSet);
        if (myHand is { Alive: true } hand)
        {
            hand.Transform.SetParent(oldHandParent, false);
            hand.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        myHand = null;
        oldHandParent = null;
    }

    // ---- Options ---------------------------------------------------------------------------------------

    /// <summary>Resizes the ghost, and so the object it will place, by <paramref name="scaleFactor"/> of its life size.</summary>
    public void DoScaling(float scaleFactor)
    {
        Runtime.Log.Info($"do scaling {Name} {scaleFactor} {initialLocalScale}");
        Transform.LocalScale = initialLocalScale * scaleFactor;
        foreach (var p in Object.GetAllInChildren<SteamVRSnapPoint>()) p.DoScaling(scaleFactor);
    }

    /// <summary>Turns the ghost's snap points on or off.</summary>
    public void SetSnapping(bool canSnap)
    {
        if (!isGhost) return;
        foreach (var p in Object.GetAllInChildren<SteamVRSnapPoint>())
            if (canSnap) p.StartSnapping(Object);
            else p.StopSnapping();
    }

    // ---- Search ----------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest hit along the camera's view-centre ray that is not the holder or anything it
    /// holds (the tool, and for a ghost the ghost itself); no collider when nothing counts or the
    /// pointer has no cast points.
    /// </summary>
    public RaycastHit DoHitRaycast()
    {
        if (Camera.Main is not { } cam || Get<SteamVRMouseOrbit>() is not { raycastOrigins.Length: > 0 }) return default;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        var hits = Physics.RaycastAll(ray.Origin, ray.Direction, Reach, HitMask());
        Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
        var holder = Transform.Parent;
        foreach (var hit in hits)
        {
            if (holder == null) return hit;
            var t = FindHitTargetTransform(hit.transform);
            if (!t.IsChildOf(holder)) return hit;
        }
        return default;
    }

    /// <summary>The sticky tool builds its mask at each search; the spawn tool keeps the one made at creation.</summary>
    protected virtual int HitMask() => raycastLayer;

    /// <summary>What a struck collider stands for: the part behind a proxy, else the collider itself.</summary>
    public Transform FindHitTargetTransform(Transform colliderTrans) =>
        colliderTrans.Object.Get<ConcaveRehit>()?.parentObject is { Alive: true } part ? part.Transform : colliderTrans;

    /// <summary>Plays a clip once where the tool is, on an object of its own named "Stick sound".</summary>
    public void PlayOneShot(AudioClip? clip) => OneShotSound.Play("Stick sound", clip, Transform.Position);
}
