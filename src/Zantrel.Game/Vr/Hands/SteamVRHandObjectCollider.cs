using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Hands;

/// <summary>Marks a collider as part of a hand, so the hand driver tells its own touches from the world's.</summary>
public sealed class SteamVRHandObjectCollider : Component;
