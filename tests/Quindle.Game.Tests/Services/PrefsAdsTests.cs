/*
 * Pins down how PrefsAds caches values over the PreferenceStore handed to Use. Setting a property
 * writes through to the store, but a value once cached hides later direct writes to the store. The
 * cache is static, so the constructor resets it before each test.
 */
using Quindle.Game.Services;
using Quindle.Platform.Logging;
using Quindle.Platform.Storage;

namespace Quindle.Game.Tests.Services;

public sealed class PrefsAdsTests
{
    public PrefsAdsTests() => ServicesKit.ResetStatics();

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_a_set_value_is_served_from_the_cache()
    {
        var store = new PreferenceStore(null, new GameLog());
        PrefsAds.Use(store);
        Assert.Equal((string.Empty, string.Empty, 5, 4), (PrefsAds.UserID, PrefsAds.UserName, PrefsAds.LoseAdLevel, PrefsAds.WinAdLevel));

        PrefsAds.LoseAdLevel = 7;
        Assert.Equal(7, store.GetInt("LoseAdLevel"));
        // Writing past PrefsAds leaves its cached 7 in place, which shows the next read does not
        // go to the store.
        store.SetInt("LoseAdLevel", 9);
        Assert.Equal(7, PrefsAds.LoseAdLevel);
    }

    [Fact]
    public void A_stored_value_equal_to_the_sentinel_is_read_from_the_store_every_time()
    {
        var store = new PreferenceStore(null, new GameLog());
        store.SetString("UserID", "-1");
        PrefsAds.Use(store);

        Assert.Equal("-1", PrefsAds.UserID);
        // "-1" never counts as cached, so this change is seen; the read of "12" then fills the
        // cache, and the later "13" stays hidden.
        store.SetString("UserID", "12");
        Assert.Equal("12", PrefsAds.UserID);
        store.SetString("UserID", "13");
        Assert.Equal("12", PrefsAds.UserID);
    }

    [Fact]
    public void Another_game_store_starts_the_cache_afresh()
    {
        PrefsAds.Use(new PreferenceStore(null, new GameLog()));
        PrefsAds.UserID = "5";
        PrefsAds.Use(new PreferenceStore(null, new GameLog()));
        Assert.Equal(string.Empty, PrefsAds.UserID);
    }
}
