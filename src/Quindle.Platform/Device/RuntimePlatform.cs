namespace Quindle.Platform.Device;

/// <summary>Which platform the game believes it runs on; on the desktop this is a setting.</summary>
public enum RuntimePlatform
{
    Android,
    IPhonePlayer,

    /// <summary>The desktop authoring environment.</summary>
    Editor,
}
