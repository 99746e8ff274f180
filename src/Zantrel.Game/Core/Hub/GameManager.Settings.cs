using System.Globalization;

namespace Zantrel.Game.Core.Hub;

/// <summary>Loading the save, and the settings the screens read and write.</summary>
public sealed partial class GameManager
{
    /// <summary>Each of the four speed and level sliders runs from 0 to 1, and so does what their setters keep.</summary>
    public const float SliderMin = 0f, SliderMax = 1f;

    private static readonly int[] AntiAliasingModes = [0, 1, 2];
    private static readonly int[] MultisamplingLevels = [0, 2, 4, 8];
    private static readonly int[] Switch = [0, 1];
    private static readonly int[] ViewingModes = [0, 1, 2, 3, 4];
    private static readonly int[] QualityLevels = [0, 1, 2, 3, 4, CustomQuality];

    /// <summary>The graphics quality that stands for the custom switches.</summary>
    private const int CustomQuality = 99;

    /// <summary>
    /// Reads every key once; from here on the record is the truth and the store only receives
    /// writes. Older saves are upgraded and the record arrays padded to one entry per level. A value
    /// that no setter could have stored (another build's, or a hand-edited file's) is brought back
    /// into range, or to its default, with a warning naming its key, and written back as it now
    /// reads, so that the next start says nothing of it.
    /// </summary>
    private void LoadSave()
    {
        var s = Save;
        var p = stored.Store;
        s.version = p.GetInt(SaveKeys.Version, 0);
        s.hiScores = stored.GetIntArray(SaveKeys.HiScores, 0, numberOfLevels);
        s.bestTimes = stored.GetFloatArray(SaveKeys.BestTimes, float.PositiveInfinity, numberOfLevels);
        s.levelsCompleted = stored.GetBoolArray(SaveKeys.LevelsCompleted, false, numberOfLevels);
        s.soundOn = stored.GetBool(SaveKeys.SoundOn, true);
        s.masterVolume = Slider(SaveKeys.MasterVolume, 1f);
        s.viewingMode3d = OneOf(SaveKeys.ViewingMode3D, 0, ViewingModes);
        s.guideDots3d = stored.GetBool(SaveKeys.GuideDots3D, true);
        s.showCameraLookHelp = stored.GetBool(SaveKeys.ShowCameraLookHelp, true);
        s.focusOnSelected = stored.GetBool(SaveKeys.FocusOnSelected, true);
        s.graphicsQuality = OneOf(SaveKeys.GraphicsQuality, 1, QualityLevels);
        s.slowMotion = Slider(SaveKeys.SlowMotion, 1f);
        s.movementSpeed = Slider(SaveKeys.MovementSpeed, 0.25f);
        s.turningSpeed = Slider(SaveKeys.TurningSpeed, 0.1f);
        s.customAntialiasing = OneOf(SaveKeys.CustomAntialiasing, 1, AntiAliasingModes);
        s.customMSAA = OneOf(SaveKeys.CustomMSAA, 2, MultisamplingLevels);
        s.customSSAO = OneOf(SaveKeys.CustomSSAO, 1, Switch);
        s.customAutoExposure = OneOf(SaveKeys.CustomAutoExposure, 0, Switch);
        s.customBloom = OneOf(SaveKeys.CustomBloom, 1, Switch);
        s.customHDRToneMapping = OneOf(SaveKeys.CustomHDRToneMapping, 1, Switch);
        s.weaponButtons = stored.GetIntArray(SaveKeys.WeaponButtons);

        Upgrade(s);
        p.SetInt(SaveKeys.Version, s.version);

        s.hiScores = Padded(s.hiScores, 0);
        s.bestTimes = Padded(s.bestTimes, float.PositiveInfinity);
        s.levelsCompleted = Padded(s.levelsCompleted, false);
        // A score below nothing, or a best time that is not a number or not above 0, never came
        // from a completed level; it reads as none. Joined with the file, none gives way to any record.
        bool scores = false, times = false;
        for (int i = 0; i < numberOfLevels; i++)
        {
            if (s.hiScores[i] < 0) (s.hiScores[i], scores) = (Dropped(SaveKeys.HiScores, i, s.hiScores[i], 0), true);
            if (!(s.bestTimes[i] > 0f)) (s.bestTimes[i], times) = (Dropped(SaveKeys.BestTimes, i, s.bestTimes[i], float.PositiveInfinity), true);
        }
        if (scores) stored.SetIntArray(SaveKeys.HiScores, s.hiScores);
        if (times) stored.SetFloatArray(SaveKeys.BestTimes, s.bestTimes);
    }

    /// <summary>A stored slider value, within the range its setter keeps.</summary>
    private float Slider(string key, float fallback)
    {
        float v = stored.GetFloat(key, fallback);
        float kept = Math.Clamp(v, SliderMin, SliderMax);
        if (kept == v) return kept;
        Warn(key, v, kept);
        stored.Store.SetFloat(key, kept);
        return kept;
    }

    /// <summary>A stored choice, or its default when it is none of the choices.</summary>
    private int OneOf(string key, int fallback, int[] choices)
    {
        int v = stored.Store.GetInt(key, fallback);
        if (Array.IndexOf(choices, v) >= 0) return v;
        Warn(key, v, fallback);
        stored.Store.SetInt(key, fallback);
        return fallback;
    }

    private T Dropped<T>(string key, int level, T stored, T none)
    {
        runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences: '{key}' of level {level} was {stored}; it reads as none."));
        return none;
    }

    private void Warn<T>(string key, T stored, T kept) =>
        runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences: '{key}' was {stored}, which no setting allows; it is {kept}."));

    /// <summary>
    /// One step per layout version. A negative stored version is taken as 0. The upgraded values
    /// stay in memory: the camera-look help reaches the store when next set, and the movement mode,
    /// a setting of this run only, is never stored.
    /// </summary>
    private static void Upgrade(GameSave s)
    {
        while (s.version < GameSave.VERSION)
        {
            if (s.version <= 0)
            {
                s.movementMode = 1;
                s.version = 1;
            }
            else
            {
                s.showCameraLookHelp = true;
                s.version = 2;
            }
        }
    }

    private static T[] Padded<T>(T[] stored, T fallback)
    {
        if (stored.Length == numberOfLevels) return stored;
        var a = new T[numberOfLevels];
        Array.Fill(a, fallback);
        Array.Copy(stored, a, Math.Min(stored.Length, numberOfLevels));
        return a;
    }

    // ---- Stored settings, written when they change ------------------------------------------------------

    public bool GetSoundOn() => Save.soundOn;

    public void SetSoundOn(bool on) => ChangeBool(ref Save.soundOn, on, SaveKeys.SoundOn);

    public float GetMasterVolume() => Save.masterVolume;

    public void SetMasterVolume(float vol) => ChangeFloat(ref Save.masterVolume, SliderValue(vol), SaveKeys.MasterVolume);

    public int GetViewingMode3D() => Save.viewingMode3d;

    public void SetViewingMode3D(int mode) => ChangeInt(ref Save.viewingMode3d, mode, SaveKeys.ViewingMode3D);

    public bool GetGuideDots3D() => Save.guideDots3d;

    public void SetGuideDots3D(bool on) => ChangeBool(ref Save.guideDots3d, on, SaveKeys.GuideDots3D);

    public bool GetShowCameraLookHelp() => Save.showCameraLookHelp;

    public void SetShowCameraLookHelp(bool on) => ChangeBool(ref Save.showCameraLookHelp, on, SaveKeys.ShowCameraLookHelp);

    public bool GetFocusOnSelected() => Save.focusOnSelected;

    public void SetFocusOnSelected(bool on) => ChangeBool(ref Save.focusOnSelected, on, SaveKeys.FocusOnSelected);

    /// <summary>0 to 4 for the presets, 99 for custom switches.</summary>
    public int GetGraphicsQuality() => Save.graphicsQuality;

    public void SetGraphicsQuality(int mode) => ChangeInt(ref Save.graphicsQuality, mode, SaveKeys.GraphicsQuality);

    public float GetSlowMotion() => Save.slowMotion;

    public void SetSlowMotion(float slowmo) => ChangeFloat(ref Save.slowMotion, SliderValue(slowmo), SaveKeys.SlowMotion);

    public float GetMovementSpeed() => Save.movementSpeed;

    public float GetMovementSpeedInMeters() => Save.movementSpeed * 10f;

    /// <summary>Kept in steps of 0.005, so a slider's noise does not rewrite the store.</summary>
    public void SetMovementSpeed(float speed)
    {
        float m = MathF.Round(SliderValue(speed) * 1000f);
        m = MathF.Round(m / 5f);
        ChangeFloat(ref Save.movementSpeed, m * 0.005f, SaveKeys.MovementSpeed);
    }

    public float GetTurningSpeed() => Save.turningSpeed;

    public float GetTurningSpeedAsMultiplier() => Save.turningSpeed * 10f;

    public int GetTurningSpeedInDegrees() => (int)MathF.Round(Save.turningSpeed * 1000f);

    /// <summary>Kept in hundredths.</summary>
    public void SetTurningSpeed(float speed) => ChangeFloat(ref Save.turningSpeed, MathF.Round(SliderValue(speed) * 100f) / 100f, SaveKeys.TurningSpeed);

    /// <summary>
    /// Takes the multiplier in tenths but stores it as it stands, not divided by ten, so it does
    /// not mirror <see cref="GetTurningSpeedAsMultiplier"/>. Nothing calls it.
    /// </summary>
    public void SetTurningSpeedAsMultiplier(float speed)
    {
        float t = MathF.Round(speed * 100f);
        t = MathF.Round(t / 10f);
        ChangeFloat(ref Save.turningSpeed, t * 0.1f, SaveKeys.TurningSpeed);
    }

    /// <summary>
    /// One switch of the custom graphics preset: "AntiAliasing", "MSAA", "SSAO", "EyeAdapt",
    /// "Bloom" or "HDR"; 0 for any other name.
    /// </summary>
    public int GetCustomGraphicsParameter(string paramName) => paramName switch
    {
        "AntiAliasing" => Save.customAntialiasing,
        "MSAA" => Save.customMSAA,
        "SSAO" => Save.customSSAO,
        "EyeAdapt" => Save.customAutoExposure,
        "Bloom" => Save.customBloom,
        "HDR" => Save.customHDRToneMapping,
        _ => 0,
    };

    /// <summary>Sets one switch (an unknown name sets none) and writes all six, whatever changed.</summary>
    public void SetCustomGraphicsParameter(string paramName, int paramVal)
    {
        var s = Save;
        switch (paramName)
        {
            case "AntiAliasing": s.customAntialiasing = paramVal; break;
            case "MSAA": s.customMSAA = paramVal; break;
            case "SSAO": s.customSSAO = paramVal; break;
            case "EyeAdapt": s.customAutoExposure = paramVal; break;
            case "Bloom": s.customBloom = paramVal; break;
            case "HDR": s.customHDRToneMapping = paramVal; break;
            default: break;
        }
        var p = stored.Store;
        p.SetInt(SaveKeys.CustomAntialiasing, s.customAntialiasing);
        p.SetInt(SaveKeys.CustomMSAA, s.customMSAA);
        p.SetInt(SaveKeys.CustomSSAO, s.customSSAO);
        p.SetInt(SaveKeys.CustomAutoExposure, s.customAutoExposure);
        p.SetInt(SaveKeys.CustomBloom, s.customBloom);
        p.SetInt(SaveKeys.CustomHDRToneMapping, s.customHDRToneMapping);
    }

    /// <summary>The tool bar's layout; a copy, so the caller cannot change the record behind the hub's back.</summary>
    public int[] GetWeaponButtons() => [.. Save.weaponButtons];

    /// <summary>Written on every call; an empty layout is kept in memory but never stored.</summary>
    public void SetWeaponButtons(int[] weaponButtons)
    {
        Save.weaponButtons = [.. weaponButtons];
        stored.SetIntArray(SaveKeys.WeaponButtons, Save.weaponButtons);
    }

    // ---- Settings of this run only ----------------------------------------------------------------------

    public bool GetFullscreen() => Save.fullScreen;

    public void SetFullscreen(bool on) => Save.fullScreen = on;

    /// <summary>VR movement: 0 by head, 1 by controller.</summary>
    public int GetMovementMode() => Save.movementMode;

    public void SetMovementMode(int movementMode) => Save.movementMode = movementMode;

    /// <summary>0 headphones, 1 speakers.</summary>
    public int GetSpeakerMode() => Save.speakerMode;

    public void SetSpeakerMode(int speakerMode) => Save.speakerMode = speakerMode;

    /// <summary>Metres.</summary>
    public float GetPlayerHeight() => Save.playerHeight;

    public void SetPlayerHeight(float height) => Save.playerHeight = height;

    public bool GetFullbody() => Save.fullBody;

    public void SetFullbody(bool fullBody) => Save.fullBody = fullBody;

    /// <summary>A slider's value as the setters keep it: 0 to 1, and a value that is no number as 0.</summary>
    private static float SliderValue(float v) => float.IsNaN(v) ? SliderMin : Math.Clamp(v, SliderMin, SliderMax);

    private void ChangeBool(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        stored.SetBool(key, value);
    }

    private void ChangeInt(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        stored.Store.SetInt(key, value);
    }

    private void ChangeFloat(ref float field, float value, string key)
    {
        if (field.Equals(value)) return;
        field = value;
        stored.Store.SetFloat(key, value);
    }
}
