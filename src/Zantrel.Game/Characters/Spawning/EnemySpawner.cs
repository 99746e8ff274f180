using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;

namespace Zantrel.Game.Characters.Spawning;

/// <summary>
/// Drops a new enemy from a template somewhere within five units of itself every so often, while
/// the run's count of enemies allows, and sends it after the player. It also keeps the run's list
/// of standing figures waiting for the word to fight, and gives the word.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>Spawning stops once the count is above this.</summary>
    public const int MAXENEMY = 10;

    /// <summary>New enemies land on a level disc of this radius round the spawner.</summary>
    public const float SpawnRadius = 5f;

    /// <summary>An inactive template holding a mannequin's brain somewhere below its root.</summary>
    public SceneObject? enemyTemplate;
    /// <summary>The chance, 0 to 1, that a tick spawns.</summary>
    public float spawnProbability;
    /// <summary>Seconds between ticks; the first comes one interval after start.</summary>
    public float spawnInterval = 30f;

    /// <summary>Enemies spawned and still standing in the run, across levels.</summary>
    public static int globalEnemyCount => State(Runtime.Current).count;

    protected override void Start() => InvokeRepeating(nameof(Spawner), spawnInterval, spawnInterval);

    /// <summary>One tick: maybe a new enemy near the spawner, heading for the main camera.</summary>
    public void Spawner()
    {
        var state = State(Runtime);
        if (state.count > MAXENEMY) return;
        if (!(Runtime.Random.NextSingle() < spawnProbability)) return;
        if (enemyTemplate is not { Alive: true } template) return;

        var copy = Copying.Instantiate(template);
        Vector2 disc = InsideUnitCircle() * SpawnRadius;
        copy.Transform.Position = Transform.Position + new Vector3(disc.X, 0f, disc.Y);
        copy.Add<Spawned>().Count(state);
        copy.SetActive(true);
        if (copy.GetInChildren<MannequinMan>() is { IsActiveAndEnabled: true } man && Camera.Main is { } cam)
        {
            man.enemy = cam.Object;
            man.target = cam.Object;
            man.canMove = true;
        }
    }

    private Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Runtime.Random.NextSingle() * 2f - 1f, Runtime.Random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>Tells every waiting figure that still exists to fight, in the order they joined.</summary>
    public static void ActivateEnemies()
    {
        var waiting = State(Runtime.Current).listeners;
        foreach (var o in waiting.ToArray())
            if (o is { Alive: true }) o.Send(MessageNames.OnEnemyActivate);
    }

    public static void AddListener(SceneObject go)
    {
        var waiting = State(Runtime.Current).listeners;
        if (!waiting.Contains(go)) waiting.Add(go);
    }

    public static void RemoveListener(SceneObject go) => State(Runtime.Current).listeners.Remove(go);

    /// <summary>The objects waiting for the word, in order.</summary>
    public static IReadOnlyList<SceneObject> listeners => State(Runtime.Current).listeners;

    private static Counts State(Runtime runtime) => runtime.Single<Counts>();

    internal sealed class Counts
    {
        public int count;
        public readonly List<SceneObject> listeners = [];
    }

    /// <summary>
    /// Marks a character the spawner counted. It gives its place back when the character goes, once:
    /// figures the spawner never made leave the count alone, so it never drops below what was spawned.
    /// </summary>
    public sealed class Spawned : Component
    {
        private Counts? counted;

        internal void Count(Counts state)
        {
            counted = state;
            state.count++;
        }

        /// <summary>Gives the place back now; later calls and the character's destruction do nothing more.</summary>
        public void Release()
        {
            if (counted == null) return;
            counted.count--;
            counted = null;
        }

        public void OnDestroy() => Release();
    }
}
