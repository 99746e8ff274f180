using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Machines.Water;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// Lets a ragdoll float: once its bodies are made, each gets a <see cref="Buoyancy"/> for the
/// given water, so a figure that falls in comes up and drifts at the surface. A figure cannot
/// swim: one that stays in the water for <see cref="drownTime"/> seconds goes limp for good.
/// Without water named, it floats in every water volume of the scene named as the mannequins' water.
/// </summary>
public sealed class FloatingRagdoll : Component
{
    public List<SceneObject?> waterColliders = [];
    /// <summary>The figure's density; wood floats at about 600.</summary>
    public float density = 600f;
    /// <summary>Seconds in the water before the figure is lost; 0 or less never.</summary>
    public float drownTime = 2f;

    private Ragdoll? ragdoll;
    private Buoyancy? probe;
    private float wet;

    protected override void Start()
    {
        ragdoll = Get<Ragdoll>();
        if (waterColliders.Count == 0) FindWater();
        if (ragdoll is { Built: true }) OnRagdollBuilt(ragdoll);
    }

    private void FindWater()
    {
        foreach (var root in Runtime.Scenes.AllRoots()) FindWater(root.Transform);
    }

    private void FindWater(Transform t)
    {
        if (!t.Object.ActiveSelf) return;
        if (t.Name == MannequinCrashTest.WaterName) waterColliders.Add(t.Object);
        foreach (var child in t.Children) FindWater(child);
    }

    protected override void FixedStep()
    {
        if (drownTime <= 0f || ragdoll is not { IsAlive: true, Root.Body: { Alive: true } hips } || probe is not { Alive: true } water) return;
        bool under = water.GetWaterLevel(hips.WorldCenterOfMass) > hips.WorldCenterOfMass.Y;
        wet = under ? wet + RunClock.FixedDelta : 0f;
        if (wet < drownTime) return;
        if (ragdoll.target?.Object.Get<Enemy>() is { } body) body.Kill();
        else ragdoll.Kill();
    }

    public void OnRagdollBuilt(Ragdoll ragdoll)
    {
        // Floating moves each body's centre of mass to the middle of its shape: not worth it dry.
        if (waterColliders.Count == 0) return;
        foreach (var m in ragdoll.Muscles)
        {
            if (m.Body is not { Alive: true } body || body.Object.Has<Buoyancy>()) continue;
            var b = body.Object.Add<Buoyancy>();
            b.density = density;
            b.slicesPerAxis = 2;
            b.voxelsLimit = 4;
            b.waterDrag = 2f;
            b.waterColliders = [.. waterColliders];
            if (m == ragdoll.Root) probe = b;
        }
    }
}
