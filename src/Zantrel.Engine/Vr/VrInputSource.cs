namespace Zantrel.Engine.Vr;

/// <summary>Which tracked device an action or pose belongs to; <see cref="Any"/> matches either hand.</summary>
public enum VrInputSource { Any = 0, LeftHand = 1, RightHand = 2 }
