using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Game.Tools.Finder;

/// <summary>
/// The remote that sets off every remote bomb at once. Each object carrying it joins the run's list
/// of remote bombs; pressing the remote's switch tells every one still there to go off, and the
/// bombs' own filters turn that into their blast.
/// </summary>
public sealed class SteamVRRemoteDetonator : Component
{
    private bool registered;

    /// <summary>The objects registered in this run, in order.</summary>
    public List<SceneObject> remoteBombs => Runtime.Single<RemoteBombs>().objects;

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        if (!remoteBombs.Contains(Object)) remoteBombs.Add(Object);
    }

    public void OnDestroy() => remoteBombs.Remove(Object);

    /// <summary>The switch: pressed on, every remote bomb still there is told to go off.</summary>
    public void OnLinkedTouch(bool isOn)
    {
        if (!isOn) return;
        foreach (var bomb in remoteBombs.ToArray())
            if (bomb.Alive) bomb.Send(MessageNames.OnRemoteDetonator, true);
    }

    /// <summary>The run's remote bombs.</summary>
    public sealed class RemoteBombs
    {
        public readonly List<SceneObject> objects = [];
    }
}
