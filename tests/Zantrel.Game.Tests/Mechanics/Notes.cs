using Zantrel.Engine.Audio;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tests.Mechanics;

/// <summary>
/// Writes down what its object hears, into a list that several recorders may share so the order
/// across objects shows.
/// </summary>
internal sealed class Notes : Component
{
    public List<string> heard = [];
    public readonly List<Bomb> bombs = [];

    public void OnDetach() => heard.Add("detach " + Name);

    public void OnLinkedDisassemble(DisassembleState state) => heard.Add($"{Name} {state}");

    public void OnExplode(Bomb bomb)
    {
        bombs.Add(bomb);
        heard.Add($"explode {Name} active {Object.ActiveSelf}");
    }

    public void OnLinkedCrash(SceneObject struck) => heard.Add("crash " + struck.Name);

    public void OnParented(SceneObject o) => heard.Add("parented " + o.Name);

    public void OnUnparented(SceneObject o) => heard.Add("unparented " + o.Name);

    public void Ping() => heard.Add("ping " + Name);

    public static Notes On(SceneObject o, List<string>? shared = null)
    {
        var n = o.Add<Notes>();
        if (shared != null) n.heard = shared;
        return n;
    }
}

internal static class Mechanics
{
    /// <summary>The information lines logged so far.</summary>
    public static string[] Infos(TestRun run) =>
        [.. run.Runtime.Log.Recent().Where(e => e.Level == LogLevel.Info).Select(e => e.Message)];

    /// <summary>Half a second of silence.</summary>
    public static AudioClip Clip(string name = "clunk") => new(name, 48000, 1, new float[24000]);

    /// <summary>The live root objects of this name.</summary>
    public static int Count(TestRun run, string name) => run.Runtime.Scenes.AllRoots().Count(o => o.Alive && o.Name == name);
}
