namespace Zantrel.Game.Core.Annotations;

/// <summary>Marks a whole-number field as holding a layer number, so tools can offer the layers by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute;
