using Quindle.Platform;

namespace Quindle.Game;

/// <summary>A scripted player a mode offers for <c>--autoplay</c>: it drives the host's input instead of a person.</summary>
public interface IAutoplayer
{
    /// <summary>Called once before the first frame; usually puts its own scripted input on the host.</summary>
    void Begin(GameHost host);

    /// <summary>Called before every frame.</summary>
    void BeforeFrame(GameHost host);
}
