using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// The controller buttons a level or a tool maps, with the action set they belong to. On the
/// canvas of a level's on-screen controls, a list left empty is filled at start with one button
/// for each arrow among them, pushed by the hand's stick that way, so a player in a headset drives
/// what the arrows drive.
/// </summary>
public sealed class SteamVRControlsOverride : Component
{
    public string actionSet = "";
    public SteamVRButtonTracker[] buttonTrackers = [];

    public SteamVRButtonTracker[] GetButtonTrackers() => buttonTrackers;

    protected override void Awake()
    {
        if (buttonTrackers.Length > 0) return;
        var made = new List<SteamVRButtonTracker>();
        foreach (var button in Object.GetAllInChildren<ControlUI>(includeInactive: true))
        {
            if (StickWay(button.buttonKeyCode) is not { } way) continue;
            made.Add(new SteamVRButtonTracker
            {
                buttonName = button.buttonName,
                direction = way,
                interactionType = button.click ? InteractionType.PressDown : InteractionType.Press,
                listeners = button.listeners,
            });
        }
        buttonTrackers = [.. made];
    }

    /// <summary>The way the stick is pushed for an arrow key; none for any other key.</summary>
    public static Vector2? StickWay(Key key) => key switch
    {
        Key.UpArrow => Vector2.UnitY,
        Key.DownArrow => -Vector2.UnitY,
        Key.LeftArrow => -Vector2.UnitX,
        Key.RightArrow => Vector2.UnitX,
        _ => null,
    };
}
