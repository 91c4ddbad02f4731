/*
 * Pins down the rules behind the advert timers with rows of values: how a load budget shrinks,
 * when it is spent and when the app-open advert may show.
 */
using Quindle.Game.Services;

namespace Quindle.Game.Tests.Services;

public sealed class AdvertPacingTests
{
    /// <summary>
    /// The result is not held at zero: 0.25 - 0.5 gives -0.25, so spent has to mean zero or less.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 0.5f, 29.5f)]
    [InlineData(30f, false, 0.5f, 30f)]
    [InlineData(0.25f, true, 0.5f, -0.25f)]
    public void A_load_budget_counts_down_only_while_loading(float left, bool loading, float deltaTime, float after)
    {
        Assert.Equal(after, AdvertPacing.BudgetLeft(left, loading, deltaTime));
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    public void A_budget_is_spent_at_zero(float left, bool spent)
    {
        Assert.Equal(spent, AdvertPacing.BudgetSpent(left));
    }

    /// <summary>
    /// Zero spends a load budget but leaves this window open; only a negative value shuts it.
    /// </summary>
    [Theory]
    [InlineData(true, 7f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(true, -0.01f, false)]
    [InlineData(false, 7f, false)]
    public void The_app_open_advert_may_show_once_and_only_within_its_window(bool notShownYet, float windowLeft, bool may)
    {
        Assert.Equal(may, AdvertPacing.AppOpenMayShow(notShownYet, windowLeft));
    }
}
