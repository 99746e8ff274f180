using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Content;

public enum Direction { Down, Up, Left, Right }

/// <summary>A component with one field of each kind that content can set.</summary>
public sealed class Holder : Component
{
    public float length;
    /// <summary>Openings so far: kept up at run time, never set by content.</summary>
    [State] public int openings;
    public Direction direction;
    public Vector3 offset;
    public string label = "";
    public SceneObject? target;
    public Transform[] screws = [];
    public Material? material;
    public Curve? curve;
    public Mesh? mesh;
    public EventList onOpen = new();
    public HowFarEvents? onSwing;
    public int awakened;
    public float opened;

    protected override void Awake() => awakened++;

    public void Open(float how) => opened = how;

    public void Close() => opened = -1;
}

/// <summary>A kind of event list of a component's own, handed how far something opened.</summary>
[Serializable]
public sealed class HowFarEvents : EventList
{
    public void Invoke(float how) => Invoke<float>(how);
}
