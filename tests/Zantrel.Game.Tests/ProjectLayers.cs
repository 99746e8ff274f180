using System.Runtime.CompilerServices;
using Zantrel.Engine.Content;
using Zantrel.Engine.Tests;

namespace Zantrel.Game.Tests;

/// <summary>
/// Every run of the game has the layers project.yaml declares; so does every test run here, so a
/// part's proxy or a bullet finds its layer as it does in play.
/// </summary>
internal static class ProjectLayers
{
    [ModuleInitializer]
    internal static void NameInEveryRun() =>
        TestRun.Prepare = runtime => new ContentLoader(runtime, Checkout.Content()).Project.Apply(runtime.Layers);
}
