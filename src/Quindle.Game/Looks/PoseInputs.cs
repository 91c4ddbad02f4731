using Quindle.Platform.Animation;

namespace Quindle.Game.Looks;

/// <summary>
/// What a pose blends from each frame, the animator's state and the blend factor, kept while what they come from is
/// unchanged: most frames ask the very same question again.
/// </summary>
internal struct PoseInputs
{
    private Animator? _stateFrom;
    private int _stateChangeCount;
    private int _state;
    private bool _blendFactorSet;
    private float _blendDeltaTime;
    private float _blendTimeUsed;
    private float _blendFactor;

    /// <summary>The animator's "AnimState". Its parameters change only through its setters, which bump its change count.</summary>
    public int State(Animator from)
    {
        if (from != _stateFrom || from.ChangeCount != _stateChangeCount)
        {
            _state = from.GetInteger("AnimState");
            _stateFrom = from;
            _stateChangeCount = from.ChangeCount;
        }

        return _state;
    }

    /// <summary>How far a frame of <paramref name="deltaTime"/> blends towards the target, halving the gap every <paramref name="blendTime"/>.</summary>
    public float BlendFactor(float deltaTime, float blendTime)
    {
        if (!_blendFactorSet || !RememberedSlerp.SameBits(deltaTime, _blendDeltaTime) || !RememberedSlerp.SameBits(blendTime, _blendTimeUsed))
        {
            _blendFactor = 1f - MathF.Pow(0.5f, deltaTime / MathF.Max(0.001f, blendTime));
            _blendFactorSet = true;
            _blendDeltaTime = deltaTime;
            _blendTimeUsed = blendTime;
        }

        return _blendFactor;
    }
}
