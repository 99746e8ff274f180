using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core;

/// <summary>
/// Every message name the game's code sends. Scenes may wire further names (a router's
/// translations, "On" plus a control button's name, a tool's fire message); those are data.
/// Numbers always travel as floats, so a receiver declares a float parameter.
/// </summary>
public static class MessageNames
{
    // ---- Parts and what is linked to them ------------------------------------------------------

    /// <summary><c>DisassembleState</c>: the sending part's new state.</summary>
    public const string OnLinkedDisassemble = "OnLinkedDisassemble";

    /// <summary>The part whose state step follows, just before that listener's <see cref="OnLinkedDisassemble"/>.</summary>
    public const string OnAchievementTracker = "OnAchievementTracker";

    /// <summary>float: travel along a slide from its start, clamped to its limits.</summary>
    public const string OnLinkedMovement = "OnLinkedMovement";

    /// <summary>float: a hinge angle in degrees from its start, clamped to its limits.</summary>
    public const string OnLinkedRotation = "OnLinkedRotation";

    /// <summary>rotation: a freely turning part's current local rotation.</summary>
    public const string OnLinkedRotationFree = "OnLinkedRotationFree";

    /// <summary>bool: a switch is on or off.</summary>
    public const string OnLinkedTouch = "OnLinkedTouch";

    /// <summary>No argument: flip your on state.</summary>
    public const string OnLinkedToggle = "OnLinkedToggle";

    /// <summary>float: a motor's turning angle, every frame.</summary>
    public const string OnLinkedMotor = "OnLinkedMotor";

    /// <summary>float: an animation position.</summary>
    public const string OnLinkedAnimate = "OnLinkedAnimate";

    /// <summary>float: the value just written to a linked field or property.</summary>
    public const string OnLinkedVariable = "OnLinkedVariable";

    /// <summary>Scene object: a crash sensor struck this object at crash speed.</summary>
    public const string OnLinkedCrash = "OnLinkedCrash";

    public const string OnDragStart = "OnDragStart";
    public const string OnDragStop = "OnDragStop";
    public const string OnPullingStart = "OnPullingStart";
    public const string OnPullingStop = "OnPullingStop";

    /// <summary>Part: a part was put back into this object.</summary>
    public const string OnPartAssembled = "OnPartAssembled";

    public const string OnDetach = "OnDetach";

    // ---- Engine notices, also passed on by routers ----------------------------------------------

    /// <summary>No argument from a part; the break force when the engine reports a break.</summary>
    public const string OnJointBreak = EngineMessages.OnJointBreak;

    public const string OnCollisionEnter = EngineMessages.OnCollisionEnter;
    public const string OnTriggerEnter = EngineMessages.OnTriggerEnter;
    public const string OnTriggerStay = EngineMessages.OnTriggerStay;
    public const string OnTriggerExit = EngineMessages.OnTriggerExit;
    public const string OnDestroy = EngineMessages.OnDestroy;

    // ---- Pointer and selection -------------------------------------------------------------------

    public const string OnTouch = "OnTouch";

    /// <summary>Adds one highlight reference.</summary>
    public const string OnSelected = "OnSelected";

    /// <summary>Removes one highlight reference.</summary>
    public const string OnDeselected = "OnDeselected";

    // ---- Blasts and damage -------------------------------------------------------------------------

    /// <summary>List of colliders: everything the blast will reach, before the first <see cref="OnExplode"/>.</summary>
    public const string OnPreExplode = "OnPreExplode";

    public const string OnPreExplodeCollider = "OnPreExplodeCollider";

    /// <summary>The bomb whose blast reaches this object.</summary>
    public const string OnExplode = "OnExplode";

    public const string OnBomb = "OnBomb";

    /// <summary>float: the contact speed that broke it; 0 for a blast.</summary>
    public const string OnBreak = "OnBreak";

    // ---- Held tools ----------------------------------------------------------------------------------

    /// <summary>Scene object: the holder that took the tool.</summary>
    public const string OnGrab = "OnGrab";

    public const string OnUnGrab = "OnUnGrab";
    public const string OnUnGrabInputSource = "OnUnGrabInputSource";
    public const string OnUnGrabGripTracker = "OnUnGrabGripTracker";
    public const string OnDestroyFixedJoint = "OnDestroyFixedJoint";
    public const string OnDectivateToolActionSet = "OnDectivateToolActionSet";

    /// <summary>Scene object: a second hand took the tool by its support grip, or let it go.</summary>
    public const string OnSecondaryGrab = "OnSecondaryGrab";
    public const string OnRecoil = "OnRecoil";
    public const string OnSecondaryUnGrab = "OnSecondaryUnGrab";

    /// <summary>The default fire message of a tool.</summary>
    public const string OnFire = "OnFire";

    public const string OnPinch = "OnPinch";

    /// <summary>
    /// To the tool bar when the back key is let go in a level: a model being placed is put away,
    /// and the press is taken so that it asks nothing else.
    /// </summary>
    public const string OnBack = "OnBack";

    public const string OnRemoteDetonator = "OnRemoteDetonator";

    // ---- Launchers and projectiles -------------------------------------------------------------------

    public const string OnLaunch = "OnLaunch";
    public const string OnLaunchBegin = "OnLaunchBegin";
    public const string OnLaunchComplete = "OnLaunchComplete";
    public const string OnLaunchEmpty = "OnLaunchEmpty";
    public const string OnLaunchMagRemoved = "OnLaunchMagRemoved";
    public const string OnLaunchMagReload = "OnLaunchMagReload";
    public const string OnLaunchChambered = "OnLaunchChambered";
    public const string OnConcaveInit = "OnConcaveInit";
    public const string OnSetProjectileLauncher = "OnSetProjectileLauncher";

    // ---- Mechanisms, volumes, camera and screens -------------------------------------------------------

    public const string OnClampOpen = "OnClampOpen";
    public const string OnClampClose = "OnClampClose";
    public const string OnParented = "OnParented";
    public const string OnUnparented = "OnUnparented";
    public const string OnCameraCapture = "OnCameraCapture";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string InitGUI = "InitGUI";

    /// <summary>The default message of a countdown clock.</summary>
    public const string OnCountdownComplete = "OnCountdownComplete";

    // ---- Shattering ----------------------------------------------------------------------------------------

    /// <summary>3-vector: break the object at this world point.</summary>
    public const string Shatter = "Shatter";

    /// <summary>Array of planes: cut the object along them.</summary>
    public const string Split = "Split";

    public const string PreSplit = "PreSplit";
    public const string PostSplit = "PostSplit";

    // ---- Machines, characters and the VR body --------------------------------------------------------------

    public const string OnButtonEnable = "OnButtonEnable";
    public const string OnOpen = "OnOpen";
    public const string OnClose = "OnClose";
    public const string OnKeypadCombination = "OnKeypadCombination";
    public const string OnSinkEmpty = "OnSinkEmpty";
    public const string OnSinkVolume = "OnSinkVolume";
    public const string SetColliders = "SetColliders";
    public const string SetDisassembleRenable = "SetDisassembleRenable";
    public const string OnEnemyActivate = "OnEnemyActivate";
    public const string OnPressureStart = "OnPressureStart";
    public const string OnPressureStop = "OnPressureStop";
    public const string OnResetFilters = "OnResetFilters";
    public const string OnStartFlying = "OnStartFlying";
    public const string OnStopFlying = "OnStopFlying";
}
