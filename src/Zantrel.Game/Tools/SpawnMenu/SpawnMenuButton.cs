using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Tools.SpawnMenu;

/// <summary>A button in the world: touching it (a tap or click) runs its calls, plays its sound and dips its face briefly.</summary>
public sealed class SpawnMenuButton : Component, IControl
{
    public EventList onPress = new();

    /// <summary>How far the face dips along its own -z, local units, and for how long, seconds.</summary>
    public float pressDepth = 0.02f;
    public float pressTime = 0.12f;

    private double pressedUntil = -1;
    private System.Numerics.Vector3 rest;
    private bool dipped;

    public void OnTouch()
    {
        Get<Engine.Audio.AudioSource>()?.Play();
        onPress.Invoke();
        if (!dipped)
        {
            rest = Transform.LocalPosition;
            Transform.LocalPosition = rest + System.Numerics.Vector3.UnitZ * pressDepth;
            dipped = true;
        }
        pressedUntil = Runtime.Clock.Now + pressTime;
    }

    protected override void Update()
    {
        if (!dipped || Runtime.Clock.Now < pressedUntil) return;
        Transform.LocalPosition = rest;
        dipped = false;
    }
}
