using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.SpawnMenu;

/// <summary>
/// Everything placed from the spawn menu, oldest first, for the whole run of the game: undo takes
/// the newest away. Entries outlive their level; an entry whose object has gone (destroyed, or
/// left behind with its level) is dropped by an undo with nothing to see.
/// </summary>
public sealed class SpawnUndoBuffer
{
    public readonly List<SceneObject> undoBuffer = [];

    /// <summary>The run's list.</summary>
    public static SpawnUndoBuffer Instance => Runtime.Current.Single<SpawnUndoBuffer>();

    public static void AddUndo(SceneObject placedObject) => Instance.undoBuffer.Add(placedObject);

    /// <summary>Destroys the newest placed object and forgets it; nothing on an empty list.</summary>
    public static void DoUndo()
    {
        var list = Instance.undoBuffer;
        if (list.Count == 0) return;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (last is { Alive: true }) Runtime.Current.Destroy(last);
    }
}
