namespace Zantrel.Engine.Scenes;

/// <summary>The names of the notices the engine itself delivers as messages.</summary>
public static class EngineMessages
{
    /// <summary>To each component of an object being destroyed, and to a component destroyed alone.</summary>
    public const string OnDestroy = "OnDestroy";
    public const string OnCollisionEnter = "OnCollisionEnter";
    public const string OnCollisionStay = "OnCollisionStay";
    public const string OnCollisionExit = "OnCollisionExit";
    public const string OnTriggerEnter = "OnTriggerEnter";
    public const string OnTriggerStay = "OnTriggerStay";
    public const string OnTriggerExit = "OnTriggerExit";
    public const string OnJointBreak = "OnJointBreak";
    /// <summary>To a character's object and to what its capsule ran into, when the touch begins.</summary>
    public const string OnControllerColliderHit = "OnControllerColliderHit";
    public const string OnApplicationFocus = "OnApplicationFocus";
    public const string OnApplicationQuit = "OnApplicationQuit";
    public const string OnGui = "OnGui";
}
