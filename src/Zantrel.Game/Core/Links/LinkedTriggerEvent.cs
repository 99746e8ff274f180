using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>A wired list that is handed the collider that entered or left a trigger, for calls without an argument of their own.</summary>
[Serializable]
public sealed class LinkedTriggerEvent : EventList
{
    public void Invoke(Collider collider) => Invoke<Collider>(collider);
}
