namespace GetawayGrid.Engine;

/// <summary>Marks a public field as run-time state: level files may not set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonTunedAttribute : Attribute;
