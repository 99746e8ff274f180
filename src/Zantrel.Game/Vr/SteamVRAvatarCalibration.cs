using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Vr;

/// <summary>
/// Fits the avatar to the person playing: measures the model's height once, takes the player's
/// height from the hub, calibrates it from the tracked head or nudges it a centimetre at a time,
/// shows it in centimetres and in feet and inches, and keeps it in the hub, from where the
/// body's stretch reads it; the avatar's arms are lengthened or shortened to the player's reach. Heights run along this object's up axis, in metres at life size.
/// </summary>
public sealed class SteamVRAvatarCalibration : Component
{
    /// <summary>What is added to the measured height of the head to make the height of the whole body, metres.</summary>
    public const float HEADHEIGHT = 0.24f;

    /// <summary>The heights the nudges and a calibration keep to, metres.</summary>
    public const float MinHeight = 0.8f, MaxHeight = 3f;

    public Text? heightText;

    /// <summary>
    /// The avatar's body solver: its root stands on the floor, its head bone tops the model, and
    /// its head target follows the tracked head, whose height above the root a calibration measures.
    /// </summary>
    public FullBodyIK? ik;

    [State] public bool calibrateFlag;
    [State] public float heightF = 1.68f;
    public float modelHeight = HEADHEIGHT + 1.548702f;

    protected override void Awake()
    {
        ik ??= GetInChildren<FullBodyIK>(includeInactive: true);
        heightF = GameManager.Instance.GetPlayerHeight();
        if (ik.IsAlive() && HumanBones.Find(ik!.Transform, HumanBone.Head) is { } head)
            modelHeight = Height(head.Position - ik.Transform.Position) + HEADHEIGHT;
        Stand(heightF);
        UpdateHeight(heightF);
    }

    protected override void LateUpdate()
    {
        if (!calibrateFlag) return;
        calibrateFlag = false;
        // Without a solver, or a head target for it to follow, there is nothing to measure from.
        if (!ik.IsAlive() || ik!.head.target is not { Object.Alive: true } head) return;
        // A headset held at or below the floor measures no less than the shortest height.
        heightF = Math.Clamp(Height(head.Position - ik.Transform.Position) + HEADHEIGHT, MinHeight, MaxHeight);
        Stand(heightF);
        UpdateHeight(heightF);
    }

    public void OnCalibrate() => calibrateFlag = true;

    public void OnCalibrateUp() => Nudge(0.01f);

    public void OnCalibrateDown() => Nudge(-0.01f);

    public float GetPlayerHeight() => heightF;

    public float GetModelHeight() => modelHeight;

    /// <summary>"168 cm" over "5' 6"": centimetres, and feet and inches rounded to the inch (halves to even).</summary>
    public static string Shown(float height)
    {
        int cm = (int)MathF.Round(height * 100f, MidpointRounding.ToEven);
        int inches = (int)MathF.Round(height / 0.0254f, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "{0} cm\n{1}' {2}\"", cm, inches / 12, inches % 12);
    }

    private void Nudge(float by)
    {
        heightF = Math.Clamp(heightF + by, MinHeight, MaxHeight);
        UpdateHeight(heightF);
    }

    /// <summary>How long the avatar's arms are made for a player of height <paramref name="h"/> on a model of <paramref name="model"/>.</summary>
    public static float ArmLength(float h, float model) => Math.Clamp(h * 1.03f / model, 0.9f, 1.5f);

    private void UpdateHeight(float h)
    {
        if (ik.IsAlive()) ik!.leftArmLengthMultiplier = ik.rightArmLengthMultiplier = ArmLength(h, modelHeight);
        if (heightText.IsAlive()) heightText!.text = Shown(h);
        GameManager.Instance.SetPlayerHeight(h);
    }

    /// <summary>
    /// Where the head stands for a player of this height, standing straight: a head lower than
    /// that crouches the figure. Only a measurement moves it; a nudge fits the figure, not the stance.
    /// </summary>
    private void Stand(float h)
    {
        if (ik.IsAlive()) ik!.headHeight = h - HEADHEIGHT;
    }

    /// <summary>An offset's height along this object's up axis, at life size.</summary>
    private float Height(Vector3 offset) => Transform.InverseTransformVector(offset).Y;
}
