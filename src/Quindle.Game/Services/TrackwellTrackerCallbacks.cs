using Quindle.Game.Settings;
using Quindle.Platform.Device;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Services;

/// <summary>
/// Receives the attribution service's callbacks by name. The install's conversion data is forwarded once per run to
/// the game server, and its cost model handed to the Android activity; every other callback is only logged.
/// </summary>
public sealed class TrackwellTrackerCallbacks : Component
{
    public bool isCallbacks = true;

    public TextLabel? callbacks;

    public void didReceiveConversionData(string conversionData)
    {
        printCallback("TrackwellTrackerCallbacks:: got conversion data = " + conversionData);
        if (!isCallbacks)
        {
            return;
        }

        isCallbacks = false;
        try
        {
            var client = GetComponent<UrlController>() ?? throw new InvalidOperationException("No game-server client on this object.");
            client.UploadGameMove("TrackwellTrackerCallbacks", "TrackwellData", conversionData);
            var data = JsonRecordReader.Read<TrackwellData>(conversionData);

            // Data without a cost model is reported with an empty one rather than skipped, so the server sees every install.
            var costModel = data.af_cost_model ?? string.Empty;
            client.UploadGameMove("TrackwellTrackerCallbacks", "af_cost_model", costModel);
            if (Host.Device.platform == RuntimePlatform.Android)
            {
                var activityClass = Host.Services.Require<GameSettings>().Attribution.AndroidActivityClass;
                Host.Services.Require<NativeActivityBridge>().CallOnStaticInstance(activityClass, "mInstance", "GetUerType", costModel);
            }

            Host.Log.Info("TrackwellTrackerCallbacks didReceiveConversionData over");
        }
        catch (Exception)
        {
            Host.Log.Error("TrackwellTrackerCallbacks Error");
            throw;
        }
    }

    public void didReceiveConversionDataWithError(string error) =>
        printCallback("TrackwellTrackerCallbacks:: got conversion data error = " + error);

    public void onAppOpenAttribution(string validateResult) =>
        printCallback("TrackwellTrackerCallbacks:: got onAppOpenAttribution  = " + validateResult);

    public void onAppOpenAttributionFailure(string error) =>
        printCallback("TrackwellTrackerCallbacks:: got onAppOpenAttributionFailure error = " + error);

    public void onInviteLinkGenerated(string link) =>
        printCallback("TrackwellTrackerCallbacks:: generated userInviteLink " + link);

    public void onOpenStoreLinkGenerated(string link) => Host.Device.OpenURL(link);

    public void printCallback(string str) => Host.Log.Info(str);

    protected override void Start() => Host.Log.Info("TrackwellTrackerCallbacks on Start");
}
