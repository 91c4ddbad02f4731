namespace Quindle.Game.Core;

/// <summary>What the zipline race's components tell each other through <see cref="EventCenter"/>.</summary>
public enum GameEventType
{
    GameStart = 0,
    GamePass = 1,
    GameFail = 2,
    Restart = 3,
    NextLevel = 4,
}
