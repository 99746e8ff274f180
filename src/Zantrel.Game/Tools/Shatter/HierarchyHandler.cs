using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Keeps a hierarchy of breakable objects together across a split: the piece nearest the old parent
/// goes back under it, former children go under the piece nearest them, and whatever is left loose
/// gets a body of its own. Needs the shatter component's "PreSplit" and "PostSplit" messages.
/// </summary>
public sealed class HierarchyHandler : Component
{
    public bool attachPieceToParent = true;
    public float maxPieceToParentDistance = 1f;
    public bool addRbToDetachedPieces = true;
    public bool attachChildrenToPieces = true;
    public float maxChildToPieceDistance = 1f;
    public bool addRbToDetachedChildren = true;
    [State] public Transform? parent;
    [State] public Transform[]? children;

    public void PreSplit(Plane[] planes)
    {
        _ = planes;
        if (Transform.Parent is { } p)
        {
            parent = p;
            Transform.SetParent(null);
        }
        children = [.. Transform.Children];
        foreach (var c in children) c.SetParent(null);
    }

    public void PostSplit(SceneObject[] newPieces)
    {
        var pieces = newPieces.Select(p => p is { Alive: true } ? p.Get<ShatterTool>() : null).ToArray();
        if (parent is { Object.Alive: true } && parent.Object.Get<ShatterTool>() is { } p)
        {
            ShatterTool? closest = attachPieceToParent ? FindClosestPiece(p, pieces, maxPieceToParentDistance) : null;
            closest?.Transform.SetParent(parent);
            if (addRbToDetachedPieces)
                foreach (var piece in pieces)
                    if (piece is { Alive: true } && piece != closest) piece.Object.GetOrAdd<Rigidbody>();
        }
        foreach (var c in children ?? [])
        {
            if (c is not { Object.Alive: true } || c.Object.Get<ShatterTool>() is not { } t) continue;
            var closest = FindClosestPiece(t, pieces, maxChildToPieceDistance);
            if (attachChildrenToPieces && closest != null) c.SetParent(closest.Transform);
            else if (addRbToDetachedChildren) c.Object.GetOrAdd<Rigidbody>();
        }
    }

    /// <summary>The piece whose shatter centre lies nearest the reference's, nearer than <paramref name="maxDistance"/>; the earlier on a tie.</summary>
    public static ShatterTool? FindClosestPiece(ShatterTool reference, ShatterTool?[] pieces, float maxDistance)
    {
        Vector3 r = reference.Center;
        ShatterTool? best = null;
        float bestDistance = 0f;
        foreach (var piece in pieces)
        {
            if (piece is not { Alive: true }) continue;
            float d = Vector3.DistanceSquared(r, piece.Center);
            if (d < maxDistance * maxDistance && (best == null || d < bestDistance))
            {
                best = piece;
                bestDistance = d;
            }
        }
        return best;
    }
}
