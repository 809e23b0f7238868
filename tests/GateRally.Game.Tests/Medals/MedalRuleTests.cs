using GateRally.Game.Medals;

namespace GateRally.Game.Tests.Medals;

/// <summary>The one rule from author time to medal times, the medal a finish wins, and how the panel says it.</summary>
public sealed class MedalRuleTests
{
    [Theory]
    // author s, countdown s, gold, silver, bronze (s)
    [InlineData(40.0, 120, 42.0, 50.0, 60.0)]      // exact products stay exact: 40 × 1.05 is 42.0, not 42.1
    [InlineData(40.4, 120, 42.5, 50.5, 60.6)]      // 42.42 rounds up; 50.5 and 60.6 are exact
    [InlineData(30.97, 65, 32.6, 38.8, 46.5)]      // city level 1's author time
    [InlineData(100.0, 135, 105.0, 125.0, 135.0)]  // bronze's 150.0 capped at the countdown
    [InlineData(119.89, 160, 125.9, 149.9, 160.0)] // 179.9 capped
    [InlineData(129.0, 135, 135.0, 135.0, 135.0)]  // silver too: every finish in time wins
    [InlineData(200.0, 65, 65.0, 65.0, 65.0)]      // an author time beyond the countdown cannot ask for more
    [InlineData(0.01, 65, 0.1, 0.1, 0.1)]          // a tenth up from anything above 0
    public void TimesFor_RoundsUpToATenth_AndNeverPassesTheCountdown(double author, double limit, double gold, double silver, double bronze)
    {
        var times = MedalRule.TimesFor(author, limit);
        Assert.Equal(new MedalTimes((int)Math.Round(gold * 10), (int)Math.Round(silver * 10), (int)Math.Round(bronze * 10)), times);
    }

    [Theory]
    [InlineData(0.0, Medal.Gold)]
    [InlineData(42.0, Medal.Gold)]
    [InlineData(42.009, Medal.Gold)]     // shows 0:42.00, the gold time
    [InlineData(42.01, Medal.Silver)]
    [InlineData(2521 / 60.0, Medal.Silver)] // one fixed step over
    [InlineData(50.0, Medal.Silver)]
    [InlineData(50.01, Medal.Bronze)]
    [InlineData(60.0, Medal.Bronze)]
    [InlineData(60.01, Medal.None)]
    [InlineData(999.0, Medal.None)]
    public void Earned_MatchingOrBeatingAMedalTime_AsShown_WinsIt(double seconds, Medal expected)
    {
        Assert.Equal(expected, MedalRule.Earned(seconds, new MedalTimes(420, 500, 600)));
    }

    [Fact]
    public void Earned_WhereTheTimesMeetAtTheCountdown_TheBestOfThemWins()
    {
        var times = MedalRule.TimesFor(200, 65);
        Assert.Equal(Medal.Gold, MedalRule.Earned(65, times));
        Assert.Equal(Medal.None, MedalRule.Earned(65.01, times));
    }

    [Theory]
    [InlineData(Medal.Gold, "Gold!")]
    [InlineData(Medal.Silver, "Silver — gold at 0:52.3")]
    [InlineData(Medal.Bronze, "Bronze — silver at 1:00.0")]
    [InlineData(Medal.None, "No medal — bronze at 2:15.5")]
    public void PanelText_NamesTheMedalWon_AndTheNextOnesTime(Medal won, string expected)
    {
        Assert.Equal(expected, MedalRule.PanelText(won, new MedalTimes(523, 600, 1355)));
    }

    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(523, "0:52.3")]
    [InlineData(599, "0:59.9")]
    [InlineData(600, "1:00.0")]
    [InlineData(60000, "100:00.0")]
    public void Format_IsMinutesSecondsAndTenths(int tenths, string expected) => Assert.Equal(expected, MedalTimes.Format(tenths));
}
