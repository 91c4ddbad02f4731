using Quindle.Desktop;
using Quindle.Platform;

namespace Quindle.App;

/// <summary>Something that measures a window run from inside it once the game has reached the point it wants.</summary>
public interface IWindowProbe
{
    /// <summary>Asked before every frame; true hands the run to <see cref="Measure"/>.</summary>
    bool Ready(GameHost host, DesktopWindow window);

    /// <summary>Measures; <paramref name="beforeFrame"/> is what the run does before stepping a frame (autoplay).</summary>
    void Measure(GameHost host, DesktopWindow window, Action beforeFrame);
}
