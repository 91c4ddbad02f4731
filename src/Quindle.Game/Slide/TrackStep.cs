
namespace Quindle.Game.Slide;

/// <summary>
/// One piece of a slide's path: a length of track that turns by <see cref="TurnDegrees"/> (positive to the right)
/// and takes <see cref="DropWeight"/> shares of the whole descent.
/// </summary>
public readonly record struct TrackStep(float Length, float TurnDegrees, float DropWeight);
