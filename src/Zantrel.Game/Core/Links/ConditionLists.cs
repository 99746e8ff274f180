using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>The lookup both condition filters share.</summary>
internal static class ConditionLists
{
    /// <summary>The list at the first index of <paramref name="name"/> in <paramref name="allow"/>, if the array reaches it.</summary>
    public static EventList? Pick(string[] allow, EventList[] lists, string name)
    {
        int i = Array.IndexOf(allow, name);
        return i >= 0 && i < lists.Length ? lists[i] : null;
    }
}
