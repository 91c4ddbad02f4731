using System.Collections;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;

namespace Quindle.Game.Cameras;

/// <summary>Runs a callback once after a delay, as a timed sequence of the component given; never inside the call.</summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The component given to the latest <see cref="Schedule"/>.</summary>
    public static Component? behaviour;

    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        _behaviour.StartSequence(Run(delay, task));
    }

    internal static void ResetForTests() => behaviour = null;

    private static IEnumerator Run(float delay, Task task)
    {
        // A zero wait could resume in this very frame; one frame is the earliest the callback may run.
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        else
        {
            yield return null;
        }

        task();
    }
}
