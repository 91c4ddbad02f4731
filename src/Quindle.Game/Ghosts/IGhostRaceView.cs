namespace Quindle.Game.Ghosts;

/// <summary>What the ghost race reads of one race mode: when a race starts and how it ends, the place, the course.</summary>
public interface IGhostRaceView
{
    /// <summary>Races started so far in this scene (a restart on the same scene counts again).</summary>
    int Starts { get; }

    /// <summary>The current race was passed.</summary>
    bool Passed { get; }

    /// <summary>The current race was lost.</summary>
    bool Lost { get; }

    /// <summary>The player's place, 1 being first.</summary>
    int Rank { get; }

    /// <summary>The course being raced (only asked once a race has started: generated courses are built then).</summary>
    void DescribeCourse(ref CourseHash hash, out float length);

    void Attach();

    void Detach();
}
