using Quindle.Platform.Sdk;

namespace Quindle.Game.Settings;

/// <summary>Install-attribution set-up. The developer key is a setting and is never logged.</summary>
public sealed class AttributionSettings
{
    /// <summary>22 letters and digits; the default is a fake test key.</summary>
    public string DeveloperKey { get; set; } = "TestDeveloperKey000000";

    public string AppId { get; set; } = "com.plashdale.tevrino";

    /// <summary>Class name of the app's Android main activity, whose static "mInstance" receives the cost model.</summary>
    public string AndroidActivityClass { get; set; } = "com.plashdale.tevrino.MainActivity";

    /// <summary>How the desktop's stand-in answers (delay, conversion data).</summary>
    public AttributionOptions StandIn { get; set; } = new();
}
