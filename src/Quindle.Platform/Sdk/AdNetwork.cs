using System.Globalization;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Sdk;

/// <summary>
/// The advertising network stand-in for the desktop. It behaves like a phone SDK: loads answer after a delay with
/// loaded or failed-to-load, full-screen adverts cover the window and hold the game still until closed, and every
/// notification arrives on the main thread at a frame start, never inside the call that caused it.
/// </summary>
public sealed class AdNetwork
{
    private readonly Random _fill;
    // Keyed by the format's number: the runtime builds an enum key's comparer by reflection and compiles it then.
    private readonly Dictionary<int, int> _shownByFormat = new();
    private readonly Dictionary<string, int> _shownByUnit = new(StringComparer.Ordinal);
    private AdOverlay? _overlay;
    private RewardedVideoAd? _rewarded;

    public AdNetwork(GameHost host, AdNetworkOptions? options = null)
    {
        Host = host;
        Options = options ?? new AdNetworkOptions();
        _fill = new Random(Options.Seed);
        Clock = new StandInClock(host);
    }

    public GameHost Host { get; }

    public AdNetworkOptions Options { get; }

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public string? AppId { get; private set; }

    public int LoadsStarted { get; private set; }

    /// <summary>True while an interstitial or rewarded video covers the window.</summary>
    public bool FullScreenOpen => _overlay?.IsOpen ?? false;

    /// <summary>The open full-screen advert's view, if any (tests and screenshots reach its close button here).</summary>
    public AdOverlay? Overlay => _overlay;

    public IReadOnlyDictionary<string, int> ShownByUnit => _shownByUnit;

    internal StandInClock Clock { get; }

    /// <summary>The network's one shared rewarded-video object.</summary>
    public RewardedVideoAd RewardedVideo => _rewarded ??= new RewardedVideoAd(this);

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
        InitializeCount++;
        if (InitializeCount == 1)
        {
            Host.Log.Info("Advertising network stand-in initialised.");
        }
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public int ShownCount(AdFormat format) => _shownByFormat.TryGetValue((int)format, out var n) ? n : 0;

    public int ShownCount(string adUnitId) => _shownByUnit.TryGetValue(adUnitId, out var n) ? n : 0;

    internal void RecordShow(AdFormat format, string unitId)
    {
        _shownByFormat[(int)format] = ShownCount(format) + 1;
        _shownByUnit[unitId] = ShownCount(unitId) + 1;
    }

    /// <summary>Answers one load after the unit's delay: <paramref name="loaded"/> or <paramref name="failed"/> with a message.</summary>
    internal void ScheduleLoad(string unitId, Action loaded, Action<string> failed)
    {
        LoadsStarted++;
        if (string.IsNullOrWhiteSpace(unitId))
        {
            Clock.After(Options.DefaultUnit.LoadDelaySeconds, () => failed("Invalid ad unit id."));
            return;
        }

        if (!IsInitialized)
        {
            Clock.After(0f, () => failed("The advertising network is not initialised."));
            return;
        }

        var unit = Options.For(unitId);
        if (unit.NeverAnswers)
        {
            return;
        }

        // Drawn at request time so the outcome of a run does not depend on frame timing.
        var fills = _fill.NextDouble() < unit.FillChance;
        var message = unit.FailureMessage;
        Clock.After(unit.LoadDelaySeconds, () =>
        {
            if (fills)
            {
                loaded();
            }
            else
            {
                failed(message);
            }
        });
    }

    internal bool TryOpen(AdOverlay.Content content)
    {
        _overlay ??= AdOverlay.Create(this);
        if (_overlay.IsOpen)
        {
            Host.Log.Info("Advertising stand-in: another advert is already on screen.");
            return false;
        }

        _overlay.Open(content);
        return true;
    }

    internal static string Seconds(float s) => MathF.Ceiling(Math.Max(0f, s)).ToString(CultureInfo.InvariantCulture);

    internal static TextLabel Label(GameHost host, Scenes.GameObject parent, string name, string text, float fontSize, System.Numerics.Vector2 anchor, System.Numerics.Vector2 pos, System.Numerics.Vector2 size)
    {
        var o = host.CreateObject(name, parent);
        o.AddComponent<WidgetRect>().Anchor(anchor, pos, size, new System.Numerics.Vector2(0.5f, 0.5f));
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = fontSize;
        l.raycastTarget = false;
        return l;
    }
}
