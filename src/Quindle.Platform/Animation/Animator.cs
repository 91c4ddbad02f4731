using Quindle.Platform.Scenes;

namespace Quindle.Platform.Animation;

/// <summary>
/// A character's state machine, driven by integer and boolean parameters. Characters read the parameters to pose
/// themselves; while disabled the pose stays where it is.
/// </summary>
public sealed class Animator : Component
{
    [NotCopied]
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    [NotCopied]
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Bumped on every parameter change, so a pose can tell when to blend to a new state.</summary>
    public int ChangeCount { get; private set; }

    public void SetInteger(string name, int value)
    {
        if (_ints.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        _ints[name] = value;
        ChangeCount++;
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        _bools[name] = value;
        ChangeCount++;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
