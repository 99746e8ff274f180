/*
 * Handles the graphics side of the settings screen: choosing a preset, and the anti-aliasing, MSAA
 * and effect switches of the custom one. LoadCustomSwitches brings the stored values in from the
 * hub while Start runs; after that the handlers read the toggles, pass effect values to
 * HardwareDetect and store choices in the hub. Two flags set in Start hold the handlers back until
 * the toggles show the stored state. PresetToggles and PresetDescriptions are matched by index, so
 * their order must agree.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Game.Interface.Quality;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Graphics presets and the custom post-processing switches.</summary>
public sealed partial class SettingsUI
{
    /// <summary>
    /// A preset was chosen. Leaving the custom preset applies the usual effects at once. The
    /// chosen preset is always stored (the one shown is the one kept), and the restart note shows
    /// while it differs from the level running now, whose change waits for the next start.
    /// </summary>
    public void OnGraphics()
    {
        if (!graphicsInit) return;
        if (!IsOn(graphicsCustomToggle))
        {
            // These go to HardwareDetect only, not to the hub, so the stored custom values survive
            // a change to another preset. They equal what OnResetEffects selects: 1 is FXAA, 2 is
            // MSAA 2x.
            HardwareDetect.SetGraphicsAntiAliasing(1);
            HardwareDetect.SetGraphicsMSAA(2);
            HardwareDetect.SetGraphicsBloom(true);
            HardwareDetect.SetGraphicsSSAO(true);
            HardwareDetect.SetGraphicsHDR(true);
            HardwareDetect.SetGraphicsEyeAdapt(false);
        }
        var toggles = PresetToggles;
        for (int i = 0; i < toggles.Length; i++)
        {
            // The toggle's index picks the stored value: the custom toggle, index 5, stores 99.
            // With no toggle on, nothing is stored and the restart note stays as it was.
            if (!IsOn(toggles[i])) continue;
            int value = PresetDescriptions[i].Value;
            Hub.SetGraphicsQuality(value);
            SetActive(graphicsRestartText, HardwareDetect.LevelOfPreset(value) != Runtime.Graphics.Quality.Current);
        }
        UpdateDescription();
    }

    /// <summary>The preset saved when the screen opened.</summary>
    public int OpenedWithPreset => currentIndex;

    private void UpdateDescription()
    {
        SetActive(graphicsCustomPanel, false);
        var toggles = PresetToggles;
        for (int i = 0; i < toggles.Length; i++)
            if (IsOn(toggles[i]) && graphicsDescText.IsAlive()) graphicsDescText!.text = PresetDescriptions[i].Description;
        if (IsOn(graphicsCustomToggle)) SetActive(graphicsCustomPanel, true);
        if (graphicsDescText.IsAlive()) graphicsDescText!.Object.SetActive(true);
    }

    /// <summary>
    /// Must run before customGraphicsInit is set, so the handlers can't write half-loaded toggles
    /// back to the hub. A stored anti-aliasing or MSAA number outside the cases leaves those
    /// toggles as they stand.
    /// </summary>
    private void LoadCustomSwitches()
    {
        var hub = Hub;
        switch (hub.GetCustomGraphicsParameter("AntiAliasing"))
        {
            case 2: SetOn(graphicsTAAToggle, true); break;
            case 1: SetOn(graphicsFXAAToggle, true); break;
            case 0: SetOn(graphicsNoneAAToggle, true); break;
            default: break;
        }
        switch (hub.GetCustomGraphicsParameter("MSAA"))
        {
            case 0: SetOn(graphicsMSAA0xToggle, true); break;
            case 2: SetOn(graphicsMSAA2xToggle, true); break;
            case 4: SetOn(graphicsMSAA4xToggle, true); break;
            case 8: SetOn(graphicsMSAA8xToggle, true); break;
            default: break;
        }
        SetOn(graphicsBloomToggle, hub.GetCustomGraphicsParameter("Bloom") == 1);
        SetOn(graphicsSSAOToggle, hub.GetCustomGraphicsParameter("SSAO") == 1);
        SetOn(graphicsHDRToggle, hub.GetCustomGraphicsParameter("HDR") == 1);
        SetOn(graphicsEyeAdaptToggle, hub.GetCustomGraphicsParameter("EyeAdapt") == 1);
    }

    public void OnAntiAliasing()
    {
        if (!customGraphicsInit) return;
        // The first toggle found on wins, in the order none, FXAA, TAA; with none of them on the
        // value is 0. The numbers must match the cases in LoadCustomSwitches.
        int value = IsOn(graphicsNoneAAToggle) ? 0 : IsOn(graphicsFXAAToggle) ? 1 : IsOn(graphicsTAAToggle) ? 2 : 0;
        HardwareDetect.SetGraphicsAntiAliasing(value);
        Hub.SetCustomGraphicsParameter("AntiAliasing", value);
    }

    public void OnMSAA()
    {
        if (!customGraphicsInit) return;
        int value = IsOn(graphicsMSAA0xToggle) ? 0 : IsOn(graphicsMSAA2xToggle) ? 2 : IsOn(graphicsMSAA4xToggle) ? 4 : IsOn(graphicsMSAA8xToggle) ? 8 : 0;
        HardwareDetect.SetGraphicsMSAA(value);
        Hub.SetCustomGraphicsParameter("MSAA", value);
    }

    public void OnMiscEffects()
    {
        if (!customGraphicsInit) return;
        // One handler serves four switches: it reads them together and writes each one, changed or
        // not, as 1 or 0. On loading, only 1 counts as on.
        bool bloom = IsOn(graphicsBloomToggle), ssao = IsOn(graphicsSSAOToggle), hdr = IsOn(graphicsHDRToggle), adapt = IsOn(graphicsEyeAdaptToggle);
        HardwareDetect.SetGraphicsBloom(bloom);
        Hub.SetCustomGraphicsParameter("Bloom", bloom ? 1 : 0);
        HardwareDetect.SetGraphicsSSAO(ssao);
        Hub.SetCustomGraphicsParameter("SSAO", ssao ? 1 : 0);
        HardwareDetect.SetGraphicsHDR(hdr);
        Hub.SetCustomGraphicsParameter("HDR", hdr ? 1 : 0);
        HardwareDetect.SetGraphicsEyeAdapt(adapt);
        Hub.SetCustomGraphicsParameter("EyeAdapt", adapt ? 1 : 0);
    }

    public void OnResetEffects()
    {
        if (!customGraphicsInit) return;
        // Moves the toggles only; the values are applied and stored when OnAntiAliasing, OnMSAA
        // and OnMiscEffects run.
        SetOn(graphicsFXAAToggle, true);
        SetOn(graphicsMSAA2xToggle, true);
        SetOn(graphicsBloomToggle, true);
        SetOn(graphicsSSAOToggle, true);
        SetOn(graphicsHDRToggle, true);
        SetOn(graphicsEyeAdaptToggle, false);
    }
}
