namespace Zantrel.Engine.Scenes;

/// <summary>Sending to a scene-wired listener list: each live entry in order, empty and destroyed ones skipped.</summary>
public static class Listeners
{
    /// <summary>"Empty or destroyed", the one test for a reference that may have gone.</summary>
    public static bool IsAlive(this SceneObject? o) => o is { Alive: true };

    public static bool IsAlive(this Component? c) => c is { Alive: true };

    public static void Send(this SceneObject?[]? listeners, string message)
    {
        if (listeners == null) return;
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { Alive: true } o) o.Send(message);
    }

    public static void Send<T>(this SceneObject?[]? listeners, string message, T argument)
    {
        if (listeners == null) return;
        for (int i = 0; i < listeners.Length; i++)
            if (listeners[i] is { Alive: true } o) o.Send(message, argument);
    }
}
