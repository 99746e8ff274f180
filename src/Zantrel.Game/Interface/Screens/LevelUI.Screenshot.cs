using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Bridges;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// Screenshots: the HUD steps aside, a camera like the main one draws the view into a picture,
/// which is written to the cache folder and offered in the preview panel to keep.
/// </summary>
public sealed partial class LevelUI
{
    public const string ScreenshotFile = "Screenshot.png";

    /// <summary>Real seconds to wait for the picture before giving up.</summary>
    public float screenshotTimeout = 5f;

    /// <summary>Where the preview panel says the picture was kept.</summary>
    public Text? screenshotText;

    /// <summary>The last picture kept, or null.</summary>
    public string? SavedScreenshot { get; private set; }

    /// <summary>Screenshots are written here first; the run's data folder, or the system's temporary one.</summary>
    public string CacheFolder => Path.Combine(Runtime.Options.DataFolder ?? Path.GetTempPath(), "cache");

    private string ScreenshotPath => Path.Combine(CacheFolder, ScreenshotFile);

    public void OnScreenshot() => StartRoutine(Screenshot());

    /// <summary>
    /// Keeps the picture in the player's album. If the album cannot be written the player is told
    /// so and the preview stays open, so the picture is not lost and can be kept again or shared.
    /// </summary>
    public void OnScreenshotSave()
    {
        try
        {
            string? kept = PhotoAlbumUtils.SaveImageToPhotoAlbum(ScreenshotPath);
            if (kept == null)
            {
                Runtime.Log.Info("There is no picture album here; the screenshot stays at " + ScreenshotPath);
                HideNextFrame(screenShotPanel);
                return;
            }
            SavedScreenshot = kept;
            Runtime.Log.Info("Screenshot kept as " + kept);
            HideNextFrame(screenShotPanel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning("The screenshot could not be kept: " + e.Message);
            SetText(screenshotText, "Could not save: " + e.Message);
        }
    }

    /// <summary>Hands the picture to the platform's sharing; without one there is nothing to do.</summary>
    public void OnScreenshotShare()
    {
        if (!ShareAndroid.OpenAndroidShare($"Destroyed {levelName} in Zantrel 3D!", ScreenshotPath))
            Runtime.Log.Info($"Share: Destroyed {levelName} in Zantrel 3D! {ScreenshotPath}");
    }

    public void OnScreenshotExit() => HideNextFrame(screenShotPanel);

    public IEnumerator Screenshot()
    {
        Runtime.Log.Info("screen shot " + CacheFolder);
        yield return null;
        HideHud(true);
        yield return null;

        // The shutter clicks once; the routine removes the sound object early if the picture came quickly.
        var sound = OneShotSound.Play("Camera sound", cameraSound, Transform.Position, rolloff: AudioRolloffMode.Linear);
        bool written = false;
        string? failure = null;
        var capture = StartCapture();
        if (capture == null) failure = "there is no camera";
        else
        {
            try
            {
                Directory.CreateDirectory(CacheFolder);
                File.Delete(ScreenshotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
            }
        }
        double giveUpAt = Runtime.Clock.RealNow + screenshotTimeout;
        while (failure == null && !written)
        {
            yield return Wait.EndOfFrame;
            if (capture!.texture.LastImage is { } pixels)
            {
                try
                {
                    PngFile.Save(ScreenshotPath, capture.texture.width, capture.texture.height, pixels);
                    written = new FileInfo(ScreenshotPath).Length > 0;
                    if (written) ShowPreview(capture.texture.width, capture.texture.height, pixels);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = e.Message;
                }
            }
            else if (Runtime.Clock.RealNow > giveUpAt) failure = "no picture came";
        }
        capture?.camera.Object.Destroy();
        if (written) yield return Wait.RealSeconds(0.5f);

        if (sound.IsAlive()) sound!.Object.Destroy();
        HideHud(false);
        if (!written)
        {
            // Without a picture there is nothing to preview: say so, and give the player the level back.
            Runtime.Log.Warning("The screenshot was not taken: " + failure);
            yield break;
        }
        SetText(screenshotText, "Saved as " + ScreenshotPath);
        Show(screenShotPanel, true);
    }

    /// <summary>The name under which the interface knows the last screenshot's picture.</summary>
    public const string PreviewPicture = "Screenshot preview";

    /// <summary>Puts the picture into the preview panel, whole and opaque, however the view's alpha came out.</summary>
    private void ShowPreview(int width, int height, byte[] pixels)
    {
        if (screenShot?.Get<Image>() is not { } preview) return;
        var opaque = (byte[])pixels.Clone();
        for (int i = 3; i < opaque.Length; i += 4) opaque[i] = 255;
        Runtime.Ui.SetPicture(PreviewPicture, width, height, opaque);
        preview.picture = PreviewPicture;
        preview.fit = UiImageFit.Contain;
    }

    private sealed record Capture(Engine.Graphics.Camera camera, RenderTexture texture);

    /// <summary>A camera like the main one, drawing into a picture the size of the screen.</summary>
    private Capture? StartCapture()
    {
        if (Engine.Graphics.Camera.Main is not { } main) return null;
        var size = Runtime.Graphics.ScreenSize;
        var texture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), "Screenshot");
        var o = new SceneObject("Screenshot camera");
        o.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        var cam = o.Add<Engine.Graphics.Camera>();
        (cam.fieldOfView, cam.nearClip, cam.farClip, cam.clear, cam.backgroundColor, cam.cullingMask, cam.postProcessing) =
            (main.fieldOfView, main.nearClip, main.farClip, main.clear, main.backgroundColor, main.cullingMask, main.postProcessing);
        cam.depth = main.depth - 1;
        cam.targetTexture = texture;
        return new Capture(cam, texture);
    }

    /// <summary>Hides (or brings back) the HUD, the controls, the tool bar, the sandbox screen and the selection glow.</summary>
    private void HideHud(bool hide)
    {
        Show(scorePanel, !hide);
        Show(partsPanel, !hide && canComplete);
        Show(expanderButton, !hide);
        Show(bottomPanel, !hide);
        SetControls(!hide);
        SetToolBar(!hide);
        SetCanvas(SandboxUiPath, !hide);
        if (mouseOrbit.IsAlive()) mouseOrbit!.HighlightSelected(!hide);
    }
}
