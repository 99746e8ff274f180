/*
 * Fills in the partial hooks that the figure's start, destruction, waking and killing call, with
 * results handed back through ref parameters.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Spawning;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>Where the still figure meets the spawner, the player and its own hurtable body.</summary>
public sealed partial class MannequinCrashTest
{
    partial void RegisterWithSpawner() => EnemySpawner.AddListener(Object);

    partial void UnregisterFromSpawner() => EnemySpawner.RemoveListener(Object);

    partial void FindPlayer(ref SceneObject? player)
    {
        // Without a live player the main camera's object is walked to; with neither, the caller's
        // null stands and becomes the figure's target.
        if (Player.instance is { Alive: true } body) player = body.Object;
        else if (Camera.Main is { Alive: true } cam) player = cam.Object;
    }

    partial void WakeCompanions(SceneObject root)
    {
        if (root.Get<EnemyFinder>() is { } finder) finder.Enabled = true;
        if (root.Get<Enemy>() is { } body) body.Enabled = true;
    }

    partial void KillBody(SceneObject root, ref bool killed)
    {
        // Leaving killed false makes KillNextFrame kill the ragdoll itself, if still alive.
        if (root.Get<Enemy>() is not { } body) return;
        body.Kill();
        killed = true;
    }
}
