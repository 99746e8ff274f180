using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tools.SpawnMenu;

/// <summary>
/// Fills a sandbox's tool bar with every tool the game has: each template in <see cref="folder"/>
/// whose object carries a tool is made under <see cref="holder"/> (the bar's inactive tool holder) and added to the bar's list,
/// in name order after the tools the scene already gave it. It runs as the level wakes, before the
/// bar warms its tools up.
/// </summary>
public sealed class ToolShelf : Component
{
    /// <summary>The template folder the tools live in.</summary>
    public string folder = "tools";

    /// <summary>Templates of that folder that are not tools, or are on the bar already.</summary>
    public string[] skip = [];

    public WeaponUI? bar;

    /// <summary>Where the tools are made; it should be inactive, so that they stay templates.</summary>
    public Transform? holder;

    protected override void Awake()
    {
        if (bar == null || !Runtime.HasSingle<ContentLoader>()) return;
        var loader = Runtime.Single<ContentLoader>(static () => throw new InvalidOperationException("No content is loaded."));
        var tools = new List<SteamVRTool>(bar.weaponList);
        string prefix = folder + "/";
        foreach (var name in loader.TemplateNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            if (skip.Contains(name) || tools.Any(t => t != null && t.Name.Equals(TemplateObjectName(name), StringComparison.OrdinalIgnoreCase))) continue;
            if (loader.Instantiate(name, holder ?? Transform) is not { } made) continue;
            if (made.Get<SteamVRTool>() is { } tool) tools.Add(tool);
            else Runtime.Destroy(made);
        }
        bar.weaponList = [.. tools];
    }

    private static string TemplateObjectName(string template) => template[(template.LastIndexOf('/') + 1)..];
}
