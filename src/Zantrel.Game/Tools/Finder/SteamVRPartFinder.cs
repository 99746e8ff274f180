using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Tools.Finder;

/// <summary>
/// A hand-held radar for the parts still to come off. While it is switched on it scans once per
/// <see cref="refreshRate"/> seconds of real time: each counted part still on, in a cone ahead of
/// the screen, lights a dot, and the dots fade out over one period. The dots make a plan of the
/// parts found, as the screen faces, filling the screen. Taking the finder's own battery out (any
/// listened-to part leaving) kills it for good.
/// </summary>
public sealed class SteamVRPartFinder : Component
{
    /// <summary>The radar screen: its position is the centre, its forward axis the scan direction.</summary>
    public SceneObject? screen;

    /// <summary>
    /// The farthest a part counts, in the screen's local units: one beyond it is taken to lie this
    /// far, in its direction. Times <see cref="screenScaleFactor"/> it is the screen's radius.
    /// </summary>
    public float range;

    /// <summary>From clamped local distance to dot position on the screen.</summary>
    public float screenScaleFactor;

    /// <summary>The dot template; dots are made beside it.</summary>
    public SceneObject? dotPrefab;

    public bool canOn = true;
    public bool isOn;
    public int maxDots;

    /// <summary>Real seconds between scans.</summary>
    public float refreshRate = 1f;

    /// <summary>Full opening angle of the scan cone, degrees.</summary>
    public float scanAngle = 60f;

    /// <summary>Played at a scan that found nothing.</summary>
    public AudioSource? scanSound;

    /// <summary>Played at a scan that lit a dot.</summary>
    public AudioSource? beepSound;

    public ButtonSwitch? powerButton;

    /// <summary>The dot material's colour whose alpha fades the dots.</summary>
    public string tintProperty = "_TintColor";
    public List<SceneObject> dots = [];

    /// <summary>Real time of the last scan, seconds.</summary>
    [State] public float lastUpdateTime;

    private readonly List<Disassemble> found = [];

    protected override void Start()
    {
        if (dotPrefab == null) return;
        var parent = dotPrefab.Transform.Parent;
        for (int i = 0; i < maxDots; i++)
        {
            var dot = Copying.Instantiate(dotPrefab, parent);
            dot.Transform.SetLocalPositionAndRotation(dotPrefab.Transform.LocalPosition, dotPrefab.Transform.LocalRotation);
            dot.SetActive(false);
            dots.Add(dot);
        }
    }

    /// <summary>The power switch: turning off hides the dots.</summary>
    public void OnLinkedTouch(bool turnon)
    {
        if (isOn && !turnon) DisableDots();
        isOn = turnon;
    }

    /// <summary>Taken in hand: switches itself on.</summary>
    public void OnGrab()
    {
        if (powerButton is { Alive: true, isOn: false }) powerButton.OnTouch();
    }

    /// <summary>Let go: switches itself off.</summary>
    public void OnUnGrab()
    {
        if (powerButton is { Alive: true, isOn: true }) powerButton.OnTouch();
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        if (isOn) DisableDots();
        canOn = false;
        isOn = false;
    }

    protected override void Update()
    {
        if (!isOn || !canOn) return;
        float now = (float)Runtime.Clock.RealNow;
        if (now - lastUpdateTime > refreshRate) Scan(now);
        float alpha = refreshRate > 0f ? 1f - (now - lastUpdateTime) / refreshRate : 0f;
        foreach (var dot in dots)
        {
            if (!dot.ActiveSelf || dot.Get<MeshRenderer>()?.Material is not { } m) continue;
            var tint = m.GetColor(tintProperty);
            m.SetColor(tintProperty, tint with { W = alpha });
        }
    }

    /// <summary>
    /// Lights a dot for each counted part still on in the cone. The dots are a plan of those
    /// parts as the screen faces, centred on their middle and zoomed until the outermost stands on
    /// the rim: a model across the room would otherwise crowd into one blip, as all its parts lie
    /// at nearly the same bearing and distance.
    /// </summary>
    private void Scan(float now)
    {
        DisableDots();
        found.Clear();
        foreach (var root in Runtime.Scenes.Active.Roots) root.GetAllInChildren(found);
        found.RemoveAll(part => !part.Alive || part.isOptional || part.doNotCount || part.GetDisassembled() || !CheckIsWithinScanArea(part.Transform));
        places.Clear();
        Vector3 middle = Vector3.Zero;
        foreach (var part in found)
        {
            Vector3 at = CalculateScreenDotPosition(part.Transform);
            places.Add(at);
            middle += at / found.Count;
        }
        float spread = 0f;
        foreach (var at in places) spread = MathF.Max(spread, Vector3.Distance(at, middle));
        float zoom = spread > 1e-6f ? range * screenScaleFactor / spread : 0f;
        int shown = 0;
        foreach (var place in places)
        {
            if (FindDot() is not { } dot) break;
            Vector3 at = (place - middle) * zoom;
            dot.Transform.LocalPosition = new Vector3(at.X, dot.Transform.LocalPosition.Y, at.Z);
            dot.SetActive(true);
            shown++;
        }
        lastUpdateTime = now;
        if (shown > 0 && beepSound != null) PlayIfQuiet(beepSound);
        else if (scanSound != null) PlayIfQuiet(scanSound);
    }

    private readonly List<Vector3> places = [];

    private static void PlayIfQuiet(AudioSource source)
    {
        if (!source.IsPlaying) source.Play();
    }

    private void DisableDots()
    {
        foreach (var dot in dots)
            if (dot.Alive) dot.SetActive(false);
    }

    private SceneObject? FindDot()
    {
        foreach (var dot in dots)
            if (dot.Alive && !dot.ActiveSelf) return dot;
        return null;
    }

    /// <summary>The part lies strictly inside the scan cone ahead of the screen.</summary>
    public bool CheckIsWithinScanArea(Transform part)
    {
        if (screen == null) return false;
        var s = screen.Transform;
        Vector3 to = part.Position - s.Position;
        return Vector3.AngleBetween(to, s.Forward) < scanAngle * 0.5f;
    }

    /// <summary>
    /// The dot's place in the screen's local frame: the part's bearing over the ground, its distance
    /// clamped to <see cref="range"/>, times <see cref="screenScaleFactor"/>.
    /// </summary>
    public Vector3 CalculateScreenDotPosition(Transform part)
    {
        if (screen == null) return Vector3.Zero;
        var s = screen.Transform;
        Vector3 d = part.Position - s.Position;
        d -= Vector3.UnitY * d.Y;
        Vector3 local = s.InverseTransformVector(d);
        float length = MathF.Min(local.Length(), range);
        return local.Normalized() * length * screenScaleFactor;
    }
}
