using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Annotations;

/// <summary>A note left on an object for whoever reads the scene next. It does nothing.</summary>
public sealed class Comment : Component
{
    /// <summary>The note.</summary>
    public string comment = "";
}
