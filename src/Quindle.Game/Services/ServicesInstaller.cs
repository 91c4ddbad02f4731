using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Net;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>
/// Plugs the desktop's stand-ins for the phone SDKs and the game-server connection into a host. Call once per host,
/// before the first scene that builds the services object.
/// </summary>
public static class ServicesInstaller
{
    /// <param name="baseAddress">The game server's base address ("http://host:port/"), or null / "off" to send nothing.</param>
    public static ServicesInstallation Install(GameHost host, GameSettings settings, string? baseAddress, HttpFormPosterOptions? http = null)
    {
        var data = host.Options.DataDirectory;
        var off = string.IsNullOrEmpty(baseAddress) || baseAddress == "off";
        IFormPoster poster = off ? new OffFormPoster() : new HttpFormPoster(host.MainThread, http ?? new HttpFormPosterOptions { AnswerWithinFrame = host.Options.Headless });

        var network = new AdNetwork(host, settings.Adverts.Network);
        var tracker = new AttributionTracker(host, settings.Attribution.StandIn, data);
        var notifications = new LocalNotificationService(host, settings.Notifications.StandIn, data);

        host.Services.Add(settings);
        host.Services.Add(new GameServerLink(off ? null : baseAddress));
        host.Services.Add(poster);
        host.Services.Add(network);
        host.Services.Add(tracker);
        host.Services.Add(notifications);
        host.Services.Add(new NativeActivityBridge(host));
        host.Services.Add(new AnalyticsLog(host));
        return new ServicesInstallation(poster, network);
    }
}
