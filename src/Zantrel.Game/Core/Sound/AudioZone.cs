using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Muffles what the listener hears while it is inside this zone's collider (the inside of a case,
/// a cupboard): the zone's own low-pass filter is copied onto the listener. A zone inside a part
/// stops for good once that part has started coming off, since its walls are opening.
/// </summary>
public sealed class AudioZone : Component
{
    /// <summary>The object carrying the listener; found below the main camera when not set.</summary>
    public SceneObject? cameraObj;
    [State] public bool containsCamera;
    [State] public bool isDisassembled;

    private Disassemble? dis;

    // Remembered, because on destruction the zone's own filter may already be gone.
    private bool carriesFilter;

    protected override void Start() => dis = GetInParent<Disassemble>();

    protected override void LateUpdate()
    {
        cameraObj ??= Camera.Main?.GetInChildren<AudioListener>()?.Object;
        carriesFilter = Get<AudioLowPassFilter>() != null;
        if (dis != null && dis.GetDisassembleState() != DisassembleState.Assembled) isDisassembled = true;
        if (isDisassembled || cameraObj is not { Alive: true } ears)
        {
            containsCamera = false;
            RemoveFilter();
            return;
        }
        var zone = Get<Collider>();
        containsCamera = zone != null && zone.Bounds.Contains(ears.Transform.Position);
        if (!containsCamera)
        {
            RemoveFilter();
            return;
        }
        if (Get<AudioLowPassFilter>() is { } own)
            ears.GetOrAdd<AudioLowPassFilter>().cutoffFrequency = own.cutoffFrequency;
    }

    public void OnDestroy() => RemoveFilter();

    private void RemoveFilter()
    {
        if (!carriesFilter || cameraObj is not { Alive: true }) return;
        cameraObj.Get<AudioLowPassFilter>()?.Destroy();
    }
}
