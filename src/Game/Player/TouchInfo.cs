using System.Numerics;

namespace GetawayGrid.Game;

/// <summary>When and where a tracked touch began.</summary>
public readonly record struct TouchInfo(float startTime, Vector2 startPosition);
