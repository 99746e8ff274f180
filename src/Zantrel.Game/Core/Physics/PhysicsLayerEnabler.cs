using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>
/// Switches collisions between one layer and a set of others, and back. The VR rig restores the
/// saved pairs while its camera capture is on and applies them again when it ends.
/// </summary>
public sealed class PhysicsLayerEnabler : Component
{
    public int firstLayer;
    /// <summary>Layer mask of the other layers.</summary>
    public int otherLayers;
    public bool enableCollision;

    /// <summary>Whether <see cref="firstLayer"/> collided with each layer when the component started.</summary>
    private readonly Dictionary<int, bool> oriLayers = [];

    protected override void Start()
    {
        Save();
        ApplyLayers();
    }

    private void Save()
    {
        foreach (int n in OtherLayers())
            oriLayers[n] = !Runtime.Physics.GetIgnoreLayerCollision(firstLayer, n);
    }

    public void ApplyLayers()
    {
        foreach (int n in OtherLayers())
            Runtime.Physics.IgnoreLayerCollision(firstLayer, n, !enableCollision);
    }

    /// <summary>Puts back the pairs as they were at start; a layer without a saved state is left alone.</summary>
    public void RestoreLayers()
    {
        foreach (int n in OtherLayers())
            if (oriLayers.TryGetValue(n, out bool collided)) Runtime.Physics.IgnoreLayerCollision(firstLayer, n, !collided);
    }

    private IEnumerable<int> OtherLayers()
    {
        for (int n = 0; n < 32; n++)
            if ((otherLayers & (1 << n)) != 0) yield return n;
    }
}
