using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr.Input;

/// <summary>A short buzz of the holding hand, and a kick of its arm, each time the tool's launcher fires.</summary>
public sealed class SteamVRHapticFeedback : Component
{
    public const float Duration = 0.1f;
    public const float Frequency = 60f;

    public void OnLaunch()
    {
        if (GetInParent<VrPose>() is { } pose) Runtime.Vr.Haptics.Execute(0f, Duration, Frequency, 1f, pose.inputSource);
        if (Get<SteamVRTool>() is { } tool && HandTool.Holding(tool) is { } hand) hand.TellBody(MessageNames.OnRecoil);
    }
}
