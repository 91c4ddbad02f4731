using System.Numerics;

namespace Quindle.Game.Ghosts;

/// <summary>
/// Records one run into buffers made once, so a frame of recording allocates nothing: a sample every
/// <see cref="Interval"/> seconds and every change of the animation state. A run longer than the buffers hold
/// stops being recorded and cannot be kept.
/// </summary>
public sealed class GhostRecorder
{
    /// <summary>Samples a second.</summary>
    public const float Rate = 15f;

    public const float Interval = 1f / Rate;

    private const float JumpDistance = 1f;
    private const float JumpSpeed = 80f;

    private readonly GhostSample[] _samples;
    private readonly GhostPoseChange[] _poses;
    private int _sampleCount;
    private int _poseCount;
    private int _lastState = int.MinValue;
    private GhostSample _previous;
    private bool _havePrevious;

    /// <param name="maxSeconds">The longest run kept.</param>
    public GhostRecorder(float maxSeconds = 600f)
    {
        _samples = new GhostSample[(int)(maxSeconds * Rate) + 2];
        _poses = new GhostPoseChange[4096];
    }

    public int SampleCount => _sampleCount;

    public int PoseCount => _poseCount;

    /// <summary>The run outgrew the buffers.</summary>
    public bool Overflowed { get; private set; }

    public void Begin()
    {
        _sampleCount = 0;
        _poseCount = 0;
        _lastState = int.MinValue;
        _havePrevious = false;
        Overflowed = false;
    }

    /// <summary>Takes the rider's pose at <paramref name="time"/> seconds since the start when a sample is due.</summary>
    public void Sample(float time, Vector3 position, Quaternion rotation, int state)
    {
        if (Overflowed)
        {
            return;
        }

        if (state != _lastState)
        {
            if (_poseCount == _poses.Length)
            {
                Overflowed = true;
                return;
            }

            _poses[_poseCount++] = new GhostPoseChange(time, state);
            _lastState = state;
        }

        var previous = _previous;
        var hadPrevious = _havePrevious;
        _previous = new GhostSample(time, position, rotation);
        _havePrevious = true;
        if (_sampleCount > 0 && hadPrevious && IsJump(previous, time, position))
        {
            // A rescue or a reset moves the rider at once: both ends of the jump are kept, so playback jumps too
            // instead of gliding through the air between them.
            if (_samples[_sampleCount - 1].Time < previous.Time)
            {
                Put(previous.Time, previous.Position, previous.Rotation);
            }

            Put(time, position, rotation);
            return;
        }

        if (_sampleCount > 0 && time - _samples[_sampleCount - 1].Time < Interval - 1e-4f)
        {
            return;
        }

        Put(time, position, rotation);
    }

    /// <summary>Faster than any rider rides: the rider was put somewhere else.</summary>
    private static bool IsJump(in GhostSample previous, float time, Vector3 position)
    {
        var moved = Vector3.Distance(previous.Position, position);
        return moved > MathF.Max(JumpDistance, JumpSpeed * (time - previous.Time));
    }

    /// <summary>The finished run: the pose at the finish is its last sample.</summary>
    public GhostTrack? Finish(float time, Vector3 position, Quaternion rotation, int rank, int levelId, uint courseHash, int seed, string version, string name)
    {
        if (!Overflowed && (_sampleCount == 0 || _samples[_sampleCount - 1].Time < time))
        {
            Put(time, position, rotation);
        }

        if (Overflowed || _sampleCount == 0)
        {
            return null;
        }

        return new GhostTrack
        {
            LevelId = levelId,
            CourseHash = courseHash,
            Seed = seed,
            GameVersion = version,
            PlayerName = name,
            FinishTime = time,
            Rank = rank,
            Samples = _samples.AsSpan(0, _sampleCount).ToArray(),
            Poses = _poses.AsSpan(0, _poseCount).ToArray(),
        };
    }

    private void Put(float time, Vector3 position, Quaternion rotation)
    {
        if (_sampleCount == _samples.Length)
        {
            Overflowed = true;
            return;
        }

        _samples[_sampleCount++] = new GhostSample(time, position, rotation);
    }
}
