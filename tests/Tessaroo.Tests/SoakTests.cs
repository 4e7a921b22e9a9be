using Tessaroo.Bench.Soak;

namespace Tessaroo.Tests;

/// <summary>Whole games through the commands, with frames from none to five-second stalls, every rule checked after every command.</summary>
public class SoakTests
{
    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 150)]
    public void Whole_games_played_through_the_commands_break_no_rule(int seed, int games)
    {
        var soak = new SoakGames(seed);
        for (var g = 0; g < games; g++)
        {
            soak.Play(g);
        }
        Assert.True(soak.Breaks.Count == 0, string.Join("\n", soak.Breaks.Take(10)));
        // The games reached what the checks are for: clears, bombs, boosters, chests, revives, the tutorial.
        var counts = soak.Counts;
        Assert.True(counts.Clears > 100 && counts.Bombs > 10 && counts.Boosters > 50 && counts.Chests > 100
            && counts.Revives > 50 && counts.TutorialGames > 0, counts.ToString());
    }

    [Fact]
    public void A_game_replayed_alone_plays_as_it_did_among_the_others()
    {
        var many = new SoakGames(5);
        for (var g = 0; g < 4; g++)
        {
            many.Play(g);
        }
        var before = many.Counts.ToString();
        var alone = new SoakGames(5);
        alone.Play(3);
        var fourth = new SoakGames(5);
        for (var g = 0; g < 3; g++)
        {
            fourth.Play(g);
        }
        // The fourth game's own share of the counts is the same as when it is played on its own.
        Assert.Equal(many.Counts.Commands - fourth.Counts.Commands, alone.Counts.Commands);
        Assert.Equal(many.Counts.Placed - fourth.Counts.Placed, alone.Counts.Placed);
        Assert.NotEqual("", before);
    }
}
