using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// The underwater look and sound while its object (normally the camera) is below the water level
/// or inside a water volume: fog, ambient light, halo and flare strength change, the water
/// surfaces show and the object's sound plays; the sky seen from under the water is lost in its
/// fog. Dry volumes inside the water (the inside of a vessel) count as out of the water and hide
/// the surfaces. Out of the water the render settings of the moment it started come back, every
/// frame: those of the end of its first frame, once whatever else set them as it started (a
/// level's far haze) has done so, whichever started first.
/// </summary>
public sealed class WaterFog : Component
{
    /// <summary>World height of the water surface.</summary>
    public float waterLevel;
    /// <summary>The water volumes: inside one counts as under water.</summary>
    public Collider[] waterColliders = [];
    /// <summary>Dry volumes inside the water (a vessel's inside), which count as out of it.</summary>
    public Collider[] subColliders = [];
    /// <summary>How the fog under water thickens with distance: linear, exponential or squared.</summary>
    public FogMode fogMode = FogMode.Exponential;
    /// <summary>Linear colour of the fog under water.</summary>
    public Vector3 fogColor = new(0.1f, 0.3f, 0.4f);
    /// <summary>The fog's density per scene unit, for the exponential modes.</summary>
    public float fogDensity = 0.08f;
    /// <summary>Where linear fog begins, scene units from the eye.</summary>
    public float fogStartDistance;
    /// <summary>Where linear fog hides everything, scene units from the eye.</summary>
    public float fogEndDistance = 40f;
    /// <summary>Linear ambient light under water.</summary>
    public Vector3 ambientLight = new(0.1f, 0.25f, 0.3f);
    /// <summary>Strength of the glow round lights under water.</summary>
    public float haloStrength = 0.2f;
    /// <summary>Strength of the lens flares under water.</summary>
    public float flareStrength = 0.2f;
    /// <summary>The water surfaces, shown except from inside a dry volume.</summary>
    public SceneObject[] waters = [];
    /// <summary>The reverb switched on under water and inside a dry volume in it.</summary>
    public AudioReverbZone? reverbZone;

    /// <summary>
    /// For a see-through surface: seen from above, what lies under it is lost in the fog's colour at
    /// this density per scene unit of the way through the water, so a hull shows through the top
    /// of the water and the floor far below does not; 0 leaves it untinted. Daylight glancing off
    /// the surface hides more than the fog does under water, so it is thicker than that.
    /// </summary>
    public float murkFromAbove;

    // The render settings out of the water, taken at the start and put back on leaving it.
    [State] public bool fogOld;
    [State] public FogMode fogModeOld;
    [State] public Vector3 fogColorOld;
    [State] public float fogDensityOld, fogStartDistanceOld, fogEndDistanceOld;
    [State] public Vector3 ambientLightOld;
    [State] public float haloStrengthOld, flareStrengthOld, fogBackdropOld;

    [State] public bool inWater;
    [State] public bool inSub;

    private bool saved;

    private void Save()
    {
        var s = Runtime.Graphics.Settings;
        (fogOld, fogModeOld, fogColorOld, fogDensityOld, fogStartDistanceOld, fogEndDistanceOld, ambientLightOld, haloStrengthOld, flareStrengthOld, fogBackdropOld) =
            (s.fog, s.fogMode, s.fogColor, s.fogDensity, s.fogStartDistance, s.fogEndDistance, s.ambientLight, s.haloStrength, s.flareStrength, s.fogBackdrop);
        saved = true;
    }

    /// <summary>Keeps only the water surfaces that are on now; later frames switch only those.</summary>
    public void InitDynamicQuality()
    {
        Runtime.Log.Info("init dynamic quality");
        waters = [.. waters.Where(w => w is { Alive: true, ActiveInHierarchy: true })];
    }

    /// <summary>How far off under the water the fog hides half of what is there, scene units.</summary>
    public float ClearDistance => fogMode switch
    {
        FogMode.Linear => fogStartDistance + (fogEndDistance - fogStartDistance) * 0.5f,
        FogMode.Exponential => MathF.Log(2f) / MathF.Max(fogDensity, 1e-6f),
        _ => MathF.Sqrt(MathF.Log(2f)) / MathF.Max(fogDensity, 1e-6f),
    };

    /// <summary>No dry volume counts any more: the vessel was broken open.</summary>
    public void ClearSubColliders() => subColliders = [];

    public bool GetInSub() => inSub;

    protected override void LateUpdate()
    {
        if (!saved) Save();
        Vector3 p = Transform.Position;
        inSub = false;
        inWater = p.Y < waterLevel;
        foreach (var c in waterColliders)
            if (c.IsAlive() && Inside(p, c))
            {
                inWater = true;
                break;
            }
        foreach (var c in subColliders)
            if (c.IsAlive() && Inside(p, c))
            {
                inWater = false;
                inSub = true;
                break;
            }

        var s = Runtime.Graphics.Settings;
        var sound = Get<AudioSource>();
        if (inWater)
        {
            (s.fogMode, s.fogColor, s.fogDensity, s.fogStartDistance, s.fogEndDistance, s.ambientLight, s.haloStrength, s.flareStrength, s.fogBackdrop) =
                (fogMode, fogColor, fogDensity, fogStartDistance, fogEndDistance, ambientLight, haloStrength, flareStrength, 1f);
            s.fog = true;
            s.waterDensity = 0f;
            SetWaters(true);
            if (sound != null && !sound.IsPlaying) sound.Play();
            if (reverbZone.IsAlive()) reverbZone!.Enabled = true;
            return;
        }
        if (sound != null && sound.IsPlaying) sound.Pause();
        (s.fog, s.fogMode, s.fogColor, s.fogDensity, s.fogStartDistance, s.fogEndDistance, s.ambientLight, s.haloStrength, s.flareStrength, s.fogBackdrop) =
            (fogOld, fogModeOld, fogColorOld, fogDensityOld, fogStartDistanceOld, fogEndDistanceOld, ambientLightOld, haloStrengthOld, flareStrengthOld, fogBackdropOld);
        (s.waterDensity, s.waterHeight, s.waterColor) = murkFromAbove > 0f && !inSub ? (murkFromAbove, waterLevel, fogColor) : (0f, s.waterHeight, s.waterColor);
        SetWaters(!inSub);
        if (reverbZone.IsAlive()) reverbZone!.Enabled = inSub;
    }

    private void SetWaters(bool on)
    {
        foreach (var w in waters)
            if (w.IsAlive()) w.SetActive(on);
    }

    /// <summary>
    /// Whether a point lies inside a closed collider: a ray from it toward the collider's centre
    /// hits nothing exactly when it starts inside, since a ray leaving a closed shape from within
    /// does not hit its surface.
    /// </summary>
    public static bool Inside(Vector3 p, Collider c)
    {
        Vector3 toCentre = c.Bounds.Center - p;
        float d = toCentre.Length();
        if (d < 1e-5f) return true;
        return !c.Raycast(new Ray(p, toCentre / d), out _, d * 1.1f);
    }
}
