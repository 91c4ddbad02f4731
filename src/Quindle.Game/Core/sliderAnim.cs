namespace Quindle.Game.Core;

/// <summary>Values of the "AnimState" parameter of the water-slide characters, player and rivals alike.</summary>
public enum sliderAnim
{
    Slide = 0,
    Collision = 1,
    Fly = 2,
    Reduction = 3,
    Roll = 4,
}
